using Rapsheet.Autoplay;
using Rapsheet.Driving;

namespace Rapsheet.Tests.Driving;

/// <summary>A driving level of the table, opened headless, with the street's parts at hand; frames at 60 a second.</summary>
internal sealed class Drive
{
    private Drive(World world, AutoPlayer? player)
    {
        World = world;
        Player = player;
        City = world.FindFirst<City>()!;
        Car = world.FindFirst<RacingHero>()!;
    }

    public World World { get; }
    public AutoPlayer? Player { get; }
    public City City { get; }
    public RacingHero Car { get; }
    public Level Level => Level.Instance!;

    /// <summary>Level <paramref name="level"/> of the table (1 = the first), once its street and traffic pool are all made (the frames before the car starts).</summary>
    public static Drive Open(int level, ulong seed = 1, AutoPlayer? player = null, Action<World>? before = null) =>
        Open(level, seed, player, before, wholePool: true);

    /// <summary>Level <paramref name="level"/> of the table after the first frame only, as the player first sees it.</summary>
    public static Drive FirstFrame(int level, ulong seed = 1) => Open(level, seed, null, null, wholePool: false);

    private static Drive Open(int level, ulong seed, AutoPlayer? player, Action<World>? before, bool wholePool)
    {
        var store = PrefsStore.InMemory();
        store.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, level - 1);
        var world = TestWorld.Create(store, seed);
        before?.Invoke(world);
        GameScenes.Boot(world, GameScenes.Game);
        world.RunUntil(() => Level.Instance != null && world.FindFirst<City>() is { PartsOnStreet.Count: > 0 } city && (city.IsPoolMade || !wholePool), 120, "the street being built");
        Assert.Equal(LevelSettings.LEVEL_TYPE.Racing, Level.Instance!.GetSettings().Type);
        return new Drive(world, player);
    }

    public void Frame()
    {
        Player?.BeforeFrame(World);
        World.Tick(TestWorld.Frame);
    }

    public void Seconds(float seconds)
    {
        for (var i = 0; i < seconds * 60; i++) Frame();
    }

    /// <summary>Frames until <paramref name="condition"/> holds; fails the test when it does not within the time.</summary>
    public void Until(Func<bool> condition, float seconds, string what)
    {
        for (var i = 0; i < seconds * 60; i++)
        {
            if (condition()) return;
            Frame();
        }
        if (!condition()) throw new Xunit.Sdk.XunitException($"{what} did not happen within {seconds} s of play");
    }

    /// <summary>Drives on until the car is under way at full speed (the start delay and 8 s of speeding up).</summary>
    public void ToTopSpeed() => Until(() => Car.MoveSpeed >= Const.HERO_RACING_SPEED, 12, "the car reaching top speed");

    /// <summary>Puts a traffic car from the pool on the street at <paramref name="x"/> ahead of the hero's car, in its lane.</summary>
    public RacingEnemy CarAhead(float x, float? z = null)
    {
        var before = new HashSet<RacingEnemy>(City.Enemies.Where(e => e.IsActivated()));
        var p = Car.Transform.Position;
        City.AddEnemy(new Vector3(p.X + x, 0, z ?? p.Z));
        return City.Enemies.Single(e => e.IsActivated() && !before.Contains(e));
    }

    public IEnumerable<RacingEnemy> ActiveCars => City.Enemies.Where(e => e.IsActivated());
}
