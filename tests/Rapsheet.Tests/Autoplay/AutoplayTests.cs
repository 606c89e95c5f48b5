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

    /// <summary>A game opened on level <paramref name="level"/> (1 = the first) with the autoplay player at its controls.</summary>
    private static (World World, AutoPlayer Player, PrefsStore Store) OnLevel(int level, ulong seed = 1, AutoplayStyle style = AutoplayStyle.Fighter)
    {
        var store = PrefsStore.InMemory();
        store.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, level - 1);
        var world = TestWorld.Create(store, seed);
        GameScenes.Boot(world, GameScenes.Game);
        return (world, new AutoPlayer(_ => { }, style), store);
    }

    /// <summary>The player plays frame by frame until <paramref name="done"/> holds or the seconds run out.</summary>
    private static void Play(World world, AutoPlayer player, float seconds, Func<bool> done, Action? eachFrame = null)
    {
        for (var frame = 0; frame < seconds * 60 && !done(); frame++)
        {
            player.BeforeFrame(world);
            world.Tick(TestWorld.Frame);
            eachFrame?.Invoke();
        }
    }

    [Theory]
    [MemberData(nameof(ArenaLevels))]
    public void Every_arena_level_is_won_by_the_autoplay_player(int level, ulong seed)
    {
        var (world, player, _) = OnLevel(level, seed);
        // The line gives the health the hero had when the exit was reached, not after the end step's delay.
        var hpAtExit = -1;
        Play(world, player, 180, () => player.Reports.Count > 0,
            () => { if (hpAtExit < 0 && world.FindFirst<Level>() is { Decision: not null } l) hpAtExit = l.GetHero()!.GetHP(); });
        var line = Assert.Single(player.Reports);
        Assert.Matches($@"^level {level} alias \d+ Archero won \d+\.\ds hp {hpAtExit}/\d+$", line);
    }

    [Fact]
    public void The_runner_walks_on_while_officers_are_in_its_line_of_fire()
    {
        // The campaign's last arena level: officers cross the way there, if anywhere.
        TestWorld.Booted();
        var level = LevelsManager.Instance!.Table!.items.Last(l => l.Type == LevelSettings.LEVEL_TYPE.Archero).Level;
        var (world, player, _) = OnLevel(level, style: AutoplayStyle.Runner);
        Assert.True(player.IsRunner);
        int inSight = 0, stood = 0;
        for (var frame = 0; frame < 180 * 60 && player.Reports.Count == 0; frame++)
        {
            player.BeforeFrame(world);
            var hero = world.FindFirst<ArcheroHero>();
            if (hero != null && world.FindFirst<Level>() is { IsHeroActivated: true, Decision: null } && !hero.IsDead()
                && world.FindAll<ArcheroEnemy>().Any(hero.CheckEnemy))
            {
                inSight++;
                if (world.Input.Next.LeftStick == Vector2.Zero) stood++;
            }
            world.Tick(TestWorld.Frame);
        }
        Assert.Single(player.Reports);
        Assert.True(inSight > 0, "no officer ever came into the line of fire: the level proves nothing");
        Assert.Equal(0, stood);
    }

    [Fact]
    public void The_autoplay_player_takes_the_shop_cards_and_goes_on_to_the_next_level()
    {
        // Level 4 opens a chain with the shop: the player takes the cards, wins and moves on in the chain.
        var (world, player, store) = OnLevel(4);
        var bought = 0;
        Play(world, player, 120, () => world.FindEntity("Level005") != null,
            () => bought = Math.Max(bought, Level.Instance?.GetBuffs().Count(b => b != 0) ?? 0));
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
        // Level 30, the last, ends its chain: winning it opens it again.
        var (world, player, _) = OnLevel(30);
        Play(world, player, 150, () => player.Finished);
        Assert.True(player.Finished);
        Assert.Equal(2, player.Reports.Count);
        Assert.StartsWith("level 30 alias 30 Shooter won", player.Reports[0]);
        Assert.Equal("the campaign is played through", player.Reports[1]);
        var said = player.Reports.ToArray();

        var last = Level.Instance;
        Play(world, player, 10, () => false);
        // Nothing is pressed any more: the level stays as it is.
        Assert.Same(last, Level.Instance);
        Assert.Equal(said, player.Reports);
    }

    [Theory]
    [InlineData(1e20f)]
    [InlineData(float.MaxValue)]
    public void An_absurdly_large_collider_in_the_arena_breaks_neither_the_path_search_nor_play(float scale)
    {
        var (world, player, _) = OnLevel(1);
        world.Run(2);
        Assert.NotNull(Level.Instance);
        // A floor slab scaled past all sense, put in before the player first looks at the arena.
        var slab = world.ActiveScene.CreateEntity("Slab", Level.Instance!.Transform);
        slab.Layer = Const.LAYER_WALLS;
        slab.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        slab.Transform.LocalScale = new Vector3(scale, 1, scale);
        slab.AddComponent<Engine.Physics.BoxCollider>();
        using var log = Log.Capture();
        Play(world, player, 20, () => false);
        Assert.DoesNotContain(log.Errors, e => e.Contains("failed:"));
        Assert.True(Level.Instance.GetHero()!.GetHP() > 0);
    }
}
