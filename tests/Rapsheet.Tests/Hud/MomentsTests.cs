/*
 * Plays levels from small scripted tables, ends them by hand or by the built-in player, and checks
 * what the player is told: the banner's title and line, the closing screen, and the keys left in
 * the store. FlowFixture.Play starts a world from a table row, and the tests then act through the
 * Instance singletons, which answer for the world started last. A new world must therefore be
 * started before its level is ended. What is shown appears only once the world has run on, so each
 * ending is followed by frames or by a wait.
 */
using Rapsheet.Engine.Widgets;
using Rapsheet.Tests.Flow;

namespace Rapsheet.Tests.Hud;

public class MomentsTests
{
    private static LevelBanner Banner(World world) => world.FindFirst<LevelBanner>()!;

    [Theory]
    // type, last in chain, result: the banner's title (null: no banner)
    [InlineData(1, false, 1, LevelBanner.TITLE_WON)]
    [InlineData(1, true, 1, LevelBanner.TITLE_CHAIN)]
    [InlineData(3, false, 1, LevelBanner.TITLE_WON)]
    [InlineData(1, false, 0, null)]
    public void A_won_level_shows_its_banner_at_once_and_a_chain_end_says_so(int type, bool last, int result, string? title)
    {
        // The second row keeps the level under test from being the table's last, which would lead
        // to the closing screen. Only the first row's third value, the end of a chain, varies.
        var world = FlowFixture.Play(0, (type, false, last, true, true), (type, false, true, true, true));
        world.Run(200);   // past a drive's 2 s start: its clock runs from the car's start
        GameStatistics.Instance!.AddStat(GameStatistics.STAT_COPS_KILLED);
        GameStatistics.Instance.AddStat(GameStatistics.STAT_COPS_KILLED);
        if (result == 1) Level.Instance!.OnLevelEnd(1); else Level.Instance!.OnHeroDead();
        world.Run(1);

        var banner = Banner(world);
        Assert.Equal(title != null, banner.IsShown);
        // After a loss the banner exists but stays hidden, so there is no text to compare.
        if (title == null) return;
        Assert.Equal(title, banner.Title!.Text);
        // The same 200 frames read 0:01 for type 3 and 0:03 for type 1, because a drive's time
        // leaves out the 2 s before its car starts.
        Assert.StartsWith(type == 3 ? "Time 0:01 · 2 cops taken down" : "Time 0:03 · 2 cops taken down", banner.Line!.Text);
        Assert.Equal(last, banner.Line.Text.Contains("next job"));
    }

    [Fact]
    public void A_won_drive_shows_its_banner_when_the_clock_runs_out_before_the_streets_wind_down()
    {
        var drive = Rapsheet.Tests.Driving.Drive.Open(3, player: new Rapsheet.Autoplay.AutoPlayer(_ => { }));
        drive.Until(() => drive.City.IsFinished, 40, "the drive's end");
        drive.Frame();
        // The level is still undecided here, so the banner must have come from the city's finish
        // and not from the decision that follows it.
        Assert.Null(drive.Level.Decision);
        var banner = Banner(drive.World);
        Assert.True(banner.IsShown);
        Assert.Equal(LevelBanner.TITLE_CHAIN, banner.Title!.Text);   // level 3 closes the first chain
    }

    /// <summary>
    /// Seconds are cut, not rounded (65.9 gives 1:05), and padded to two digits, while minutes are
    /// not. The count has its own wording for none and for one, and a chain end adds a second line.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, false, "Time 0:00 · no cops hurt")]
    [InlineData(65.9f, 1, false, "Time 1:05 · 1 cop taken down")]
    [InlineData(600f, 12, true, "Time 10:00 · 12 cops taken down\nThe next job starts from here.")]
    public void The_banner_line_reads_minutes_seconds_and_the_count(float seconds, int cops, bool chainEnd, string expected) =>
        Assert.Equal(expected, LevelBanner.Describe(seconds, cops, chainEnd));

    [Fact]
    public void Winning_the_campaigns_last_level_shows_the_closing_screen_and_play_again_replays_it()
    {
        var store = PrefsStore.InMemory();
        var world = FlowFixture.Play(1, store, (1, true, true, true, true), (1, true, true, true, true));
        Level.Instance!.OnLevelEnd(1);
        var closing = ClosingScreen.Instance!;
        world.RunUntil(() => closing.IsShown, 8, "the closing screen");
        Assert.False(UI.Instance!.missionCompletedPanel!.IsShown);
        Assert.Equal("Jobs won: 1\nJobs lost: 0\nCops taken down: 0", closing.Statistics!.Text);

        var window = new Vector2(1280, 720);
        // The button is laid out for this window size, so the input must report the same size for
        // the pixel to land on it.
        var rect = world.FindEntity("BtnPlayAgain")!.GetComponent<Widget>()!.GetRect(Canvas.SizeFor(window));
        world.Input.Next.WindowSize = window;
        world.Input.Next.Press(Canvas.CanvasToPixels(rect.Center, window));
        world.Input.Next.Release();
        world.RunUntil(() => world.FindEntity("TestLevel2") is { } l && l != null && Level.Instance!.GetGameDuration() > 0, 3, "the last level again");
        // The index stays at 1, the second of two rows: the replay neither goes back to 0 nor runs
        // past the table.
        Assert.Equal(1, store.GetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX));

        // Not the table's last level: the chain's own panel, as before.
        var earlier = FlowFixture.Play(0, (1, true, true, true, true), (1, true, true, true, true));
        // Level.Instance now belongs to the second world, so this ends its first level.
        Level.Instance!.OnLevelEnd(1);
        earlier.RunUntil(() => UI.Instance!.missionCompletedPanel!.IsShown, 8, "the mission-completed panel");
        Assert.False(ClosingScreen.Instance!.IsShown);
    }

    [Fact]
    public void Pausing_and_the_moments_write_no_key_outside_the_stores_table()
    {
        var known = new HashSet<string>
        {
            Const.PLAYER_MEMORY_CURRENT_LOCATION, Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, Const.PLAYER_MEMORY_TEMP_LEVEL_INDEX,
            Const.PLAYER_SETTINGS_SOUND_ON, Const.PLAYER_SETTINGS_VIBRATION_ON, Const.PLAYER_SKIN_INDEX,
            GameStatistics.STAT_WINS, GameStatistics.STAT_LOSES, GameStatistics.STAT_COPS_KILLED,
        };
        var store = PrefsStore.InMemory();
        var world = FlowFixture.Play(1, store, (1, true, false, true, true), (1, false, true, true, true));
        PausePanel.Instance!.Pause();
        PausePanel.Instance.OnSettings();
        world.Run(5);
        // A switch is really changed, so that the settings have something to write before the keys
        // are checked.
        PausePanel.Instance.Settings!.SetSoundOn(false);
        PausePanel.Instance.Resume();
        Level.Instance!.OnLevelEnd(1);
        world.RunUntil(() => ClosingScreen.Instance is { IsShown: true }, 8, "the closing screen");
        // Checks one way only: a known key may be absent, but a key not listed above fails the
        // test.
        Assert.DoesNotContain(store.Values.Keys, k => !known.Contains(k));
    }
}
