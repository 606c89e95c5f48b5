/*
 * Checks which components survive scene loads and which are made again. The test boots a world,
 * records eight components, loads the game scene, the main menu and the game scene again, then
 * looks the components up once more. Equal references and a count of one per type together rule
 * out both a replaced component and a leftover second copy.
 */
using Rapsheet.Services;

namespace Rapsheet.Tests.Services;

public class WholeRunObjectsTests
{
    /// <summary>
    /// Order matters here: the test reads index 3 as the ad gate and index 5 as the analytics
    /// manager. A component that is not found fails the test at once.
    /// </summary>
    private static Component[] WholeRun(World world) => new Component?[]
    {
        world.FindFirst<LevelsManager>(), world.FindFirst<SkinsManager>(), world.FindFirst<GameStatistics>(),
        world.FindFirst<AdGate>(), world.FindFirst<AdsManager>(), world.FindFirst<AnalyticsManager>(),
        world.FindFirst<SocialManager>(), world.FindFirst<MobileNotifications>(),
    }.Select(c => c ?? throw new Xunit.Sdk.XunitException("a whole-run object is missing")).ToArray();

    /// <summary>
    /// Compares the exact runtime type, so a subclass is not counted, and includes inactive objects
    /// so that a switched-off duplicate still shows.
    /// </summary>
    private static int CountOf(World world, Type type) =>
        world.FindAll<Component>(includeInactive: true).Count(c => c.GetType() == type);

    [Fact]
    public void The_whole_run_objects_are_made_once_at_start_up_and_kept_through_every_load()
    {
        var world = TestWorld.Booted();
        var first = WholeRun(world);

        world.Scenes.Load(GameScenes.Game);
        world.Run(2);
        // Held from the first game scene, to be compared with the instance present after the
        // second load of that scene.
        var firstBalance = BalanceManager.Instance;
        world.Scenes.Load(GameScenes.MainMenu);
        world.Run(2);
        world.Scenes.Load(GameScenes.Game);
        world.Run(2);

        Assert.Equal(first, WholeRun(world));
        foreach (var c in first)
        {
            Assert.True(c.Entity.IsKept && c.Entity.IsAlive, $"{c} was not kept");
            Assert.Equal(1, CountOf(world, c.GetType()));
        }
        Assert.Same(first[3], AdGate.Instance);
        Assert.Same(first[5], AnalyticsManager.Instance);
        Assert.True(world.Devices.Advertising.IsInitialized(AdGate.AdNetwork));
        Assert.True(world.Devices.Advertising.IsInitialized(AdsManager.AdNetwork));

        // The game scene's own objects are made afresh with every load.
        foreach (var type in new[] { typeof(BalanceManager), typeof(VibrationManager), typeof(GameSettings) })
            Assert.Equal(1, CountOf(world, type));
        Assert.NotSame(firstBalance, BalanceManager.Instance);
        Assert.False(BalanceManager.Instance!.Entity.IsKept);
        Assert.NotNull(BalanceManager.Instance.Get(new LevelSettings { LevelType = 2 }));
    }
}
