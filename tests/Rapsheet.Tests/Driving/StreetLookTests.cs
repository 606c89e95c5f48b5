using Rapsheet.Driving;
using Rapsheet.Engine.Rendering;

namespace Rapsheet.Tests.Driving;

/// <summary>The street's random look: items that show one of their children or none, and stretches repainted one item a frame.</summary>
public class StreetLookTests
{
    private const string Item = """
        { "name": "Slot",
          "components": [ { "type": "RandomItem", "Items": ["$A", "$B", "$C"], "IsMayNotExist": MAYBE, "chance": CHANCE } ],
          "children": [ { "name": "A" }, { "name": "B" }, { "name": "C" } ] }
        """;

    private static RandomItem Make(World world, bool mayNotExist, int chance)
    {
        world.Resources.Override("Test/Slot", Item.Replace("MAYBE", mayNotExist ? "true" : "false").Replace("CHANCE", chance.ToString()));
        return world.ActiveScene.Instantiate(world.Templates.Get("Test/Slot")).GetComponent<RandomItem>()!;
    }

    private static int Shown(RandomItem item) => item.Items.Count(t => t.Entity.ActiveSelf);

    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(true, 100, 1)]
    [InlineData(true, 0, 0)]
    public void An_item_shows_one_of_its_children_or_none_when_it_may_be_missing(bool mayNotExist, int chance, int shown)
    {
        var world = TestWorld.Create();
        var item = Make(world, mayNotExist, chance);
        var seen = new HashSet<string>();
        for (var i = 0; i < 60; i++)
        {
            Assert.Equal(shown == 1, item.Repaint());
            Assert.Equal(shown, Shown(item));
            Assert.Equal(shown == 1, item.IsExist());
            foreach (var t in item.Items) if (t.Entity.ActiveSelf) seen.Add(t.Entity.Name);
        }
        // Each alternative turns up.
        Assert.Equal(shown == 1 ? 3 : 0, seen.Count);
    }

    [Fact]
    public void An_item_without_alternatives_shows_nothing()
    {
        var world = TestWorld.Create();
        var item = world.ActiveScene.CreateEntity("Empty").AddComponent<RandomItem>();
        Assert.False(item.Repaint());
        Assert.False(item.IsExist());
    }

    /// <summary>A stretch gets its new look one item a frame; laid, parked and laid again, it keeps the look it has.</summary>
    [Fact]
    public void A_stretch_is_repainted_one_item_a_frame_and_keeps_its_look_when_recycled()
    {
        var drive = Drive.Open(3);
        var part = drive.City.PartsOnStreet.First();
        Assert.True(part.Items.Count > 40);
        part.Repaint();
        for (var left = part.Items.Count; left > 0; left--)
        {
            Assert.Equal(left, part.PendingRepaints);
            drive.Frame();
        }
        Assert.Equal(0, part.PendingRepaints);

        string Look() => string.Join(",", part.Items.Select(i => i.Items.Select((t, n) => t.Entity.ActiveSelf ? n : -1).Max()));
        var look = Look();
        // Drive on until this stretch has gone back to the parking place and come out again.
        drive.Until(() => !drive.City.PartsOnStreet.Contains(part), 30, "the stretch going back to the parking place");
        drive.Until(() => drive.City.PartsOnStreet.Contains(part), 30, "the stretch being laid again");
        // Long enough for a repaint to have gone through every item, had there been one.
        for (var i = 0; i <= part.Items.Count; i++) drive.Frame();
        Assert.Equal(look, Look());
    }

    /// <summary>
    /// The first frame shows the street whole as far as the camera sees, every item with a built look;
    /// the rest of the street and the traffic's pool are made before the car starts, and the looks no
    /// item shows are never built.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(13)]
    [InlineData(26)]
    public void The_street_in_sight_is_whole_on_the_first_frame_and_the_rest_is_made_before_the_car_starts(int level)
    {
        var drive = Drive.FirstFrame(level);
        var city = drive.City;
        var laid = city.PartsOnStreet.Select(p => p.Transform.Position.X).ToList();
        Assert.True(laid.Min() - 37.5f <= drive.Car.Transform.Position.X && laid.Max() + 37.5f >= FarthestGroundInSight(drive.World),
            $"stretches laid at {string.Join(", ", laid)}, the ground seen up to {FarthestGroundInSight(drive.World)}");
        AssertShownLooksBuilt(city.PartsOnStreet);
        Assert.False(city.IsPoolMade);

        drive.Until(() => city.IsPoolMade, 2, "the whole street being made");
        Assert.False(drive.Car.IsActivated);
        Assert.Equal((City.PARTS_AT_START, City.ENEMIES_COUNT), (city.PartsOnStreet.Count, city.Enemies.Count));
        var parts = drive.World.FindAll<CityPart>(includeInactive: true);
        Assert.Equal(City.PARTS_COUNT, parts.Count);
        AssertShownLooksBuilt(parts);
        Assert.Contains(parts.SelectMany(p => p.Items).SelectMany(i => i.Items), t => t.Entity.HasLaterContent);
    }

    private static void AssertShownLooksBuilt(IEnumerable<CityPart> parts)
    {
        foreach (var part in parts)
            foreach (var item in part.Items)
            {
                var shown = item.Items.Where(t => t.Entity.ActiveSelf).ToList();
                Assert.Equal(item.IsExist() ? 1 : 0, shown.Count);
                Assert.All(shown, t => Assert.False(t.Entity.HasLaterContent, $"{t.Entity.Name} shows empty"));
            }
    }

    /// <summary>Where the top edge of the main camera's view meets the ground, down the street (+x).</summary>
    private static float FarthestGroundInSight(World world)
    {
        var camera = Camera.Main(world)!;
        var pose = camera.Transform;
        var forward = pose.Forward;
        var topEdge = MathF.Asin(-forward.Y) - camera.FieldOfView / 2 * MathF.PI / 180;
        Assert.True(topEdge > 0, "the camera sees the horizon");
        var ahead = Vector2.Normalize(new Vector2(forward.X, forward.Z)).X;
        return pose.Position.X + pose.Position.Y / MathF.Tan(topEdge) * ahead;
    }

    /// <summary>A traffic car whose template shows no model is content gone wrong: it stays parked, out of the pool, and the log says which template.</summary>
    [Fact]
    public void A_traffic_car_that_shows_no_model_stays_out_of_the_pool()
    {
        using var log = Log.Capture();
        var drive = Drive.Open(3, before: world =>
        {
            var car = world.Resources.TryLoadText("Cars/TrafficCar")!.Text;
            world.Resources.Override("Cars/TrafficCar", car.Replace("\"Items\": [\"$Sedan\", \"$Taxi\", \"$Van\", \"$Hatchback\"]", "\"Items\": [], \"IsMayNotExist\": true, \"chance\": 0"));
        });
        Assert.Equal(0, drive.City.FreeCars);
        Assert.Contains(log.Errors, e => e.Contains("Cars/TrafficCar: a traffic car shows no model", StringComparison.Ordinal));
        drive.Until(() => drive.City.IsTraficStarted, 15, "the traffic's start");
        drive.Seconds(3);
        Assert.Empty(drive.ActiveCars);
    }
}
