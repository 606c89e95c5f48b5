using Rapsheet.Autoplay;

namespace Rapsheet.Tests.Autoplay;

public class AutoplayTests
{
    public static IEnumerable<object[]> ArenaLevels()
    {
        var world = TestWorld.Booted();
        var table = LevelsManager.Instance!.Table!.items;
        foreach (var level in table.Where(l => l.Type == LevelSettings.LEVEL_TYPE.Archero))
            foreach (var seed in new ulong[] { 1, 2, 3 })
                yield return new object[] { level.Level, seed };
    }

    /// <summary>Plays the current level with the autoplay player until it is decided; the reported line.</summary>
    private static (string? Line, AutoPlayer Player) PlayLevel(int level, ulong seed, float maxSeconds)
    {
        var store = PrefsStore.InMemory();
        store.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, level - 1);
        var world = TestWorld.Create(store, seed);
        GameScenes.Boot(world, GameScenes.Game);
        var player = new AutoPlayer(_ => { });
        for (var frame = 0; frame < maxSeconds * 60 && player.Reports.Count == 0; frame++)
        {
            player.BeforeFrame(world);
            world.Tick(TestWorld.Frame);
        }
        return (player.Reports.FirstOrDefault(), player);
    }

    [Theory]
    [MemberData(nameof(ArenaLevels))]
    public void Every_arena_level_is_won_by_the_autoplay_player(int level, ulong seed)
    {
        var (line, _) = PlayLevel(level, seed, 180);
        Assert.NotNull(line);
        Assert.Matches($@"^level {level} alias \d+ Archero won \d+\.\ds$", line!);
    }

    [Fact]
    public void The_autoplay_player_takes_the_shop_cards_and_goes_on_to_the_next_level()
    {
        // Level 4 opens a chain with the shop: the player takes the cards, wins and moves on in the chain.
        var store = PrefsStore.InMemory();
        store.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, 3);
        var world = TestWorld.Create(store, 1);
        GameScenes.Boot(world, GameScenes.Game);
        var player = new AutoPlayer(_ => { });
        var bought = 0;
        for (var frame = 0; frame < 120 * 60 && world.FindEntity("Level005") == null; frame++)
        {
            player.BeforeFrame(world);
            world.Tick(TestWorld.Frame);
            bought = Math.Max(bought, Level.Instance?.GetBuffs().Count(b => b != 0) ?? 0);
        }
        Assert.Equal(3, bought);
        Assert.Single(player.Reports);
        Assert.StartsWith("level 4 alias 4 Archero won", player.Reports[0]);
        Assert.NotNull(world.FindEntity("Level005"));
        Assert.Equal(3, store.GetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX));
        Assert.Equal(4, store.GetInt(Const.PLAYER_MEMORY_TEMP_LEVEL_INDEX));
    }

    [Fact]
    public void Back_on_the_tables_last_level_after_finishing_it_the_player_says_so_and_stops()
    {
        // Level 30, the last, is a cover-shooter level: it is skipped, and skipping it opens it again.
        var store = PrefsStore.InMemory();
        store.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, 29);
        var world = TestWorld.Create(store, 1);
        GameScenes.Boot(world, GameScenes.Game);
        var player = new AutoPlayer(_ => { });
        for (var frame = 0; frame < 30 * 60 && !player.Finished; frame++)
        {
            player.BeforeFrame(world);
            world.Tick(TestWorld.Frame);
        }
        var said = new[] { "level 30 alias 30 Shooter skipped: its mode is still to come", "the campaign is played through" };
        Assert.True(player.Finished);
        Assert.Equal(said, player.Reports);

        var last = Level.Instance;
        for (var frame = 0; frame < 10 * 60; frame++)
        {
            player.BeforeFrame(world);
            world.Tick(TestWorld.Frame);
        }
        // Nothing is pressed any more: the level stays as it is.
        Assert.Same(last, Level.Instance);
        Assert.Equal(said, player.Reports);
    }
}

public class JobNoticeTests
{
    [Fact]
    public void A_level_whose_mode_is_still_to_come_offers_a_skip_that_moves_the_restart_point_on()
    {
        var store = PrefsStore.InMemory();
        store.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, 1);   // level 2, a cover-shooter level
        var world = TestWorld.Create(store);
        GameScenes.Boot(world, GameScenes.Game);
        world.Run(3);
        var skip = world.FindEntity("BtnSkipJob")!.GetComponent<Rapsheet.Engine.Widgets.Button>()!;
        skip.Click();
        world.Run(3);
        Assert.Equal(2, store.GetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX));
        Assert.NotNull(world.FindEntity("Level003"));
    }
}
