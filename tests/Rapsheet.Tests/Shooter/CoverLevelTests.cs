/*
 * Plays the cover-shooter levels through the real game scene, with simulated input and no display.
 * The level list comes from the booted level table, so a new row of the Shooter type is tested
 * without a change here. Each run starts from in-memory preferences that select the level, then
 * steps frames until the level is decided. One theory expects a win from the automatic player, the
 * other a loss without firing, and the last test follows one level from first cover to game-over
 * panel.
 */
using Rapsheet.Autoplay;
using Rapsheet.Shooter;

namespace Rapsheet.Tests.Shooter;

/// <summary>The cover-shooter levels of the table, played headless in the real game scene.</summary>
public class CoverLevelTests
{
    public static IEnumerable<object[]> Levels()
    {
        // Called for its side effect: booting sets the LevelsManager instance that the next line
        // reads.
        TestWorld.Booted();
        foreach (var level in LevelsManager.Instance!.Table!.items.Where(l => l.Type == LevelSettings.LEVEL_TYPE.Shooter))
            yield return new object[] { level.Level };
    }

    public static IEnumerable<object[]> LevelsAndSeeds()
    {
        foreach (var level in Levels())
            foreach (var seed in new ulong[] { 1, 2, 3 })
                yield return new object[] { level[0], seed };
    }

    /// <summary>
    /// Level numbers start at 1 but the stored index starts at 0, so level 2 is saved as 1. The
    /// store is filled before booting, because the game scene picks its level from it.
    /// </summary>
    private static World OnLevel(int level, ulong seed)
    {
        var store = PrefsStore.InMemory();
        store.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, level - 1);
        var world = TestWorld.Create(store, seed);
        GameScenes.Boot(world, GameScenes.Game);
        return world;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void Every_cover_shooter_level_is_won_by_the_autoplay_player(int level, ulong seed)
    {
        var world = OnLevel(level, seed);
        var player = new AutoPlayer(_ => { });
        // Gives up after 240 × 60 = 14,400 frames. A run that times out leaves no report, and the
        // single-report assertion below then fails.
        for (var frame = 0; frame < 240 * 60 && player.Reports.Count == 0; frame++)
        {
            player.BeforeFrame(world);
            world.Tick(TestWorld.Frame);
        }
        var line = Assert.Single(player.Reports);
        Assert.Matches($@"^level {level} alias \d+ Shooter won \d+\.\ds hp \d+/\d+$", line);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_cover_shooter_level_is_lost_by_a_player_who_never_fires(int level)
    {
        var world = OnLevel(level, 1);
        world.Run(3);
        var played = Level.Instance;
        world.RunUntil(() =>
        {
            // The shop before a chain is closed with nothing taken; the finger never goes down.
            if (UI.Instance?.shopPanel is { IsShown: true } shop) shop.OnClose();
            return Level.Instance?.Decision != null;
        }, 400, "the level's end");
        // The same Level object must still be current; otherwise the decision could belong to a
        // reloaded level. A decision of 0 is a loss, while null means undecided.
        Assert.Same(played, Level.Instance);
        Assert.Equal(0, played!.Decision);
    }

    [Fact]
    public void In_the_bank_job_space_holds_fire_the_hint_goes_once_used_and_a_death_counts_one_loss_with_the_game_over_panel_four_seconds_later()
    {
        var world = OnLevel(2, 1);
        world.Run(3);
        var level = Level.Instance!;
        var hero = world.FindFirst<ShooterHero>()!;
        world.RunUntil(() => hero.GetThisPoint() is { IsShelter: true }, 20, "the hero's first cover");
        Assert.Equal(Rapsheet.Combat.Character.STATE.KNEELING_IDLE, hero.GetState());

        var tutorial = world.FindFirst<Tutorial>()!.Entity;
        Assert.True(tutorial.ActiveSelf);
        world.Input.Next.KeyDown(Rapsheet.Engine.Input.Key.Space);
        world.Run(2);
        Assert.True(hero.IsOpen() && hero.IsFiring());
        // Two seconds of fire, and the overlay that says how to shoot has done its work.
        world.Run(125);
        Assert.False(tutorial.ActiveSelf);
        world.Input.Next.KeyUp(Rapsheet.Engine.Input.Key.Space);
        world.Run(2);
        Assert.False(hero.IsOpen());

        hero.OnHit(10_000, Rapsheet.Combat.Weapon.WEAPON_TYPE.RIFLE);
        var died = world.Time.Time;
        var outro = (Outro__Dead__Level2)level.OutroDead!;
        world.RunUntil(() => UI.Instance!.gameOverPanel!.IsShown, 6, "the game-over panel");
        Assert.InRange(world.Time.Time - died, 3.95, 4.1);
        // Three more seconds let the outro finish and would expose a loss counted a second time.
        world.Run(180);
        Assert.True(outro.IsFinished());
        Assert.Equal(1, world.Prefs.GetInt(GameStatistics.STAT_LOSES));
        Assert.False(world.Prefs.HasKey(GameStatistics.STAT_WINS));
    }
}
