/*
 * Checks the events AnalyticsManager sends, down to the names, types and order of their
 * parameters. One test plays a short level and reads the JSON lines from disk, another calls the
 * logging methods directly and reads the lines held by the service, and the last makes the
 * dependency check fail. That check is a task started during boot, so tests that look at its
 * outcome await DependencyCheck first, with a time limit that turns a hang into a failure.
 */
using System.Text.Json;
using Rapsheet.Engine.Devices;
using Rapsheet.Services;

namespace Rapsheet.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it can be kept after the document goes
    /// out of scope.
    /// </summary>
    private static List<JsonElement> ReadEvents(string file) =>
        File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// GetDouble reads whole and fractional numbers alike, so the type string is what tells an
    /// int64 parameter from a double.
    /// </summary>
    private static (string Name, string Type, double Value)[] Parameters(JsonElement e) =>
        e.GetProperty("parameters").EnumerateArray()
            .Select(p => (p.GetProperty("name").GetString()!, p.GetProperty("type").GetString()!, p.GetProperty("value").GetDouble()))
            .ToArray();

    [Fact]
    public async Task A_short_played_level_leaves_its_start_and_end_in_the_analytics_file()
    {
        using var dir = new TempDataDir();
        var prefs = PrefsStore.InMemory();
        // The stored index counts from zero: 1 selects Levels/002, which the events report as
        // level 2.
        prefs.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, 1);
        var world = ServiceWorlds.WithDataDir(dir.Path, prefs);
        world.Resources.Override("Levels/002", Rapsheet.Tests.Flow.FlowFixture.HeroLevel);
        world.IntoGame();
        var analytics = AnalyticsManager.Instance!;
        await analytics.DependencyCheck!.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.NotNull(analytics.App);

        // Level 2 is a cover-shooter level: its hero starts at once; the level is won after 95 frames.
        var hero = world.FindFirst<Rapsheet.Tests.Flow.FakeHero>()!;
        // Set after level_start has gone out; that event still shows 100, the health at the moment
        // the level began.
        hero.Hp = 120;
        world.Run(95);
        // Negative on purpose: level_end is expected to carry -4 as it stands, not raised to zero.
        hero.Hp = -4;
        hero.Weapon = 1;
        Rapsheet.Flow.Level.Instance!.OnLevelEnd(1);
        world.Run(2);

        var events = ReadEvents(dir.File("analytics.jsonl"));
        Assert.Equal(new[] { "level_start", "level_end" }, events.Select(e => e.GetProperty("event").GetString()));
        Assert.All(events, e => DateTime.Parse(e.GetProperty("time").GetString()!, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(new[] { ("level", "int64", 2.0), ("hero_hp", "int64", 100.0), ("hero_weapon_index", "int64", 0.0) }, Parameters(events[0]));
        var end = Parameters(events[1]);
        Assert.Equal(new[] { ("level", "int64", 2.0), ("hero_hp", "int64", -4.0), ("hero_weapon_index", "int64", 1.0) }, end[..3]);
        Assert.Equal(("game_duration", "double"), (end[3].Name, end[3].Type));
        // At 60 frames a second 95 frames last about 1.58 seconds, and the upper bound allows five
        // frames more. The next assertion rules out a duration rounded to whole seconds.
        Assert.InRange(end[3].Value, 95.0 / 60, 100.0 / 60);
        Assert.NotEqual(Math.Floor(end[3].Value), end[3].Value);
    }

    [Fact]
    public void The_other_events_carry_the_level_and_their_own_parameters_in_order()
    {
        var world = TestWorld.Booted();
        var service = (JsonLinesAnalytics)world.Devices.Analytics;
        var analytics = AnalyticsManager.Instance!;

        // The durations are exact in binary, so widening them from float to double leaves them
        // equal to the expected literals.
        analytics.LogEventHeroDead(1, 12.25f);
        analytics.LogEventHeroBuyBuff(3);
        analytics.LogEventHeroRespawn(3.5f);
        analytics.LogEventSkipLevel(40.75f);

        var events = service.Lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(new[] { "hero_dead", "hero_buy_buff", "hero_respawn", "level_skip" }, events.Select(e => e.GetProperty("event").GetString()));
        Assert.Equal(new[] { ("level", "int64", 1.0), ("hero_weapon_index", "int64", 1.0), ("game_duration", "double", 12.25) }, Parameters(events[0]));
        Assert.Equal(new[] { ("level", "int64", 1.0), ("buff_index", "int64", 3.0) }, Parameters(events[1]));
        Assert.Equal(new[] { ("level", "int64", 1.0), ("game_duration", "double", 3.5) }, Parameters(events[2]));
        Assert.Equal(new[] { ("level", "int64", 1.0), ("game_duration", "double", 40.75) }, Parameters(events[3]));
    }

    private sealed class FailingCheck : IAnalytics
    {
        public readonly JsonLinesAnalytics Inner = new(null);
        /// <summary>
        /// The failure arrives from a pool thread, not within the call, while events pass through
        /// to Inner, where they can be counted.
        /// </summary>
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => DependencyStatus.UnavailablePermission);
        public AnalyticsApp DefaultInstance => Inner.DefaultInstance;
        public void LogEvent(string name, params AnalyticsParameter[] parameters) => Inner.LogEvent(name, parameters);
    }

    [Fact]
    public async Task A_failed_dependency_check_is_logged_with_its_status_and_events_still_go_out()
    {
        var world = TestWorld.Create();
        var service = new FailingCheck();
        // Has to be replaced before Boot, which creates the manager and starts the check.
        world.Devices.Analytics = service;
        using var log = Log.Capture();
        GameScenes.Boot(world);

        var analytics = AnalyticsManager.Instance!;
        // Logged before the check is awaited, so the event does not depend on the check having
        // succeeded.
        analytics.LogEventHeroBuyBuff(0);
        await analytics.DependencyCheck!.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Null(analytics.App);
        Assert.Single(log.Errors, e => e.Contains("analytics") && e.Contains("UnavailablePermission"));
        Assert.Single(service.Inner.Lines);
    }
}
