using Rapsheet.Autoplay;
using Rapsheet.Driving;

namespace Rapsheet.Tests.Driving;

public class TrafficTests
{
    /// <summary>One level of the table per difficulty, with the gap and chance that difficulty gives the traffic.</summary>
    public static TheoryData<int, int, float, int> Difficulties => new()
    {
        { 3, 0, 40, 50 },
        { 10, 1, 30, 60 },
        { 13, 2, 30, 70 },
        { 20, 3, 20, 80 },
        { 26, 4, 20, 100 },
    };

    /// <summary>
    /// Every spawn roll of a whole drive, watched from outside: rolls come every half second once the
    /// hero has passed x = 150; a car is placed the difficulty's gap (plus what failed rolls added)
    /// beyond the farther of the hero and the farthest car, or 100 further with no car about; nothing
    /// is placed while the farthest car is more than 100 ahead; a failed roll adds the gap.
    /// </summary>
    [Theory]
    [MemberData(nameof(Difficulties))]
    public void Traffic_is_placed_by_the_rules_of_the_levels_difficulty(int levelNumber, int difficulty, float gap, int chance)
    {
        var drive = Drive.Open(levelNumber, player: new AutoPlayer(_ => { }));
        var city = drive.City;
        Assert.Equal(difficulty, city.CurrentTrafficLevel);
        Assert.Equal(gap, city.TrafficDistance);

        int rolls = 0, placed = 0, failed = 0, held = 0, placedAfterFailures = 0, lastRoll = -1, frame = 0;
        while (!city.IsFinished)
        {
            var heroX = drive.Car.Transform.Position.X;
            var first = city.GetXFirstEnemy();
            var delta = city.DeltaSpawnX;
            var timer = city.EnemySpawnTimer;
            var started = city.IsTraficStarted;
            var before = drive.ActiveCars.ToHashSet();
            drive.Frame();
            frame++;
            if (city.IsFinished) break;

            var fresh = drive.ActiveCars.Where(e => !before.Contains(e)).ToList();
            if (!started)
            {
                Assert.Empty(fresh);
                if (city.IsTraficStarted) Assert.True(heroX > 150, $"traffic began with the hero at x = {heroX}");
                continue;
            }
            if (city.EnemySpawnTimer >= timer)
            {
                Assert.Empty(fresh);
                continue;
            }

            rolls++;
            if (lastRoll >= 0) Assert.InRange(frame - lastRoll, 30, 31);
            lastRoll = frame;
            if (fresh.Count == 1)
            {
                placed++;
                if (delta > 0) placedAfterFailures++;
                Assert.True(first - heroX <= 100, "a car was placed while the farthest was more than 100 ahead");
                var from = first != 0 ? MathF.Max(first, heroX) : heroX + 100;
                var car = fresh[0].Transform.Position;
                // The new car has already driven this frame's step.
                Assert.InRange(car.X - (from + gap + delta), 0, 0.7f);
                Assert.Equal(City.LANE_Z, MathF.Abs(car.Z), 3);
                Assert.Equal(0, city.DeltaSpawnX);
            }
            else if (city.DeltaSpawnX == delta + gap) failed++;
            else
            {
                Assert.True(first - heroX > 100 || city.FreeCars == 0, "a roll placed nothing and added nothing with room ahead");
                Assert.Equal(delta, city.DeltaSpawnX);
                held++;
            }
        }

        Assert.InRange(rolls, 30, 50);
        Assert.True(placed > 0);
        // At every roll a car: the traffic fills up until the farthest car is too far ahead, and waits.
        if (chance == 100) Assert.True(failed == 0 && held > 0, $"{failed} failed rolls, {held} held back");
        else Assert.True(failed > 0 && placed + held > 0);
        if (difficulty == 0) Assert.True(placedAfterFailures > 0, "no car was placed after a failed roll");
    }
    /// <summary>
    /// The pool's cars hum from their making, but only the ones on the street are heard: a whole pool
    /// humming at the parking spot once summed to a roar far past full scale on the speakers.
    /// </summary>
    [Fact]
    public void Only_cars_on_the_street_are_heard_and_none_louder_than_close_by()
    {
        var drive = Drive.Open(26, player: new AutoPlayer(_ => { }));
        for (var second = 0; second < 20; second++)
        {
            drive.Seconds(1);
            var heard = 0f;
            foreach (var car in drive.World.FindAll<RacingEnemy>(includeInactive: true))
            {
                var engine = car.GetComponent<AudioObject>()!.audioSources[0];
                if (!engine.IsPlaying) continue;
                if (!car.IsActivated()) Assert.Equal(0f, engine.Volume);
                heard += engine.Volume;
            }
            Assert.InRange(heard, 0f, 1.5f);
        }
    }
}
