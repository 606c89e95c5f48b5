/*
 * Pauses a running level by every trigger the tests know, and checks that game time, waiting
 * routines and sounds stand still and then go on from where they were. Input is queued on
 * world.Input.Next and has no effect until the world runs, so Trigger and Click both end by
 * running frames. The other tests cover the order in which Esc closes things, leaving for the
 * menu, and the cases in which no pause may happen.
 */
using Rapsheet.Engine.Audio;
using Rapsheet.Engine.Input;
using Rapsheet.Engine.Widgets;
using Rapsheet.Tests.Flow;

namespace Rapsheet.Tests.Hud;

public class PauseTests
{
    /// <summary>
    /// Read afresh at each use, so it follows the world started last when a test starts two.
    /// </summary>
    private static PausePanel Pause => PausePanel.Instance!;

    /// <summary>A click the way a quick mouse makes it: press and release between two frames.</summary>
    private static void Click(World world, string entity)
    {
        var window = new Vector2(1280, 720);
        var target = world.FindEntity(entity) ?? throw new Xunit.Sdk.XunitException($"no {entity} on screen");
        var rect = target.GetComponent<Widget>()!.GetRect(Canvas.SizeFor(window));
        world.Input.Next.WindowSize = window;
        // The centre is in canvas units, which depend on the window's size, and the pointer works
        // in pixels, hence the conversion with the same window.
        world.Input.Next.Press(Canvas.CanvasToPixels(rect.Center, window));
        world.Input.Next.Release();
        world.Run(3, TestWorld.Frame);
    }

    /// <summary>
    /// The name must be one of the four cases; any other does nothing and runs no frame.
    /// </summary>
    private static void Trigger(World world, string how)
    {
        var next = world.Input.Next;
        switch (how)
        {
            case "esc": next.KeyDown(Key.Escape); next.KeyUp(Key.Escape); world.Run(2, TestWorld.Frame); break;
            // The button is held over two frames, and the pause must survive that: a held Start
            // counts as one press, not as pause and resume.
            case "start": next.ButtonDown(GamepadButton.Start); world.Run(2, TestWorld.Frame); next.ButtonUp(GamepadButton.Start); world.Run(1, TestWorld.Frame); break;
            // The focus comes back before the checks, so they also show that regaining it does not
            // resume the game.
            case "focus": next.HasFocus = false; world.Run(2, TestWorld.Frame); next.HasFocus = true; world.Run(1, TestWorld.Frame); break;
            case "home": Click(world, "BtnLeave"); break;
        }
    }

    [Theory]
    [InlineData("esc")]
    [InlineData("start")]
    [InlineData("focus")]
    [InlineData("home")]
    public void A_pause_stops_the_clock_routines_and_sounds_until_resumed(string how)
    {
        // A drive waits 2 s before its car starts: that wait is a routine on game time.
        var world = FlowFixture.Play(0, (3, false, true, true, true));
        var siren = world.ActiveScene.CreateEntity("Siren").AddComponent<AudioSource>();
        siren.Clip = "siren";
        siren.Loop = true;
        siren.Play();
        // Short of the 2 s wait, so the car's start is still pending when the pause comes.
        world.Run(30);
        Trigger(world, how);

        Assert.True(Pause.IsPaused && Pause.IsShown);
        Assert.Equal(GameScenes.Game, world.ActiveScene.Name);
        var clock = world.Time.Time;
        // Longer than what was left of the wait: a routine that ignored the pause would have
        // started the car by now.
        world.Run(300);
        Assert.Equal(clock, world.Time.Time);
        Assert.Null(world.Hero().ActivatedAt);
        Assert.True(siren.IsPaused);

        Click(world, "BtnResume");
        Assert.False(Pause.IsPaused || Pause.IsShown);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.True(siren.IsPlaying);
        world.RunUntil(() => world.Hero().ActivatedAt != null, 3, "the car's start");
        // Measured in game time, so the 300 paused frames must not count; the car starts at about
        // 2 s as if there had been no pause.
        Assert.InRange(world.Hero().ActivatedAt!.Value, 2.0, 2.1);
    }

    [Fact]
    public void The_settings_open_over_the_panel_esc_closes_them_first_and_menu_leaves_with_the_clock_running()
    {
        var store = PrefsStore.InMemory();
        var world = FlowFixture.Play(0, store, (1, false, true, true, true));
        Trigger(world, "esc");
        Click(world, "BtnPauseSettings");
        var settings = Pause.Settings!;
        Assert.True(settings.IsShown);

        // The switch made here reaches the scene's own settings holder, which vibration reads.
        Click(world, "BtnVibrationOn");
        // Vibration is on by default, and clicking the button shown for "on" turns it off, hence
        // 0.
        Assert.Equal(0, store.GetInt(Const.PLAYER_SETTINGS_VIBRATION_ON));
        Assert.All(world.FindAll<GameSettings>(), s => Assert.False(s.IsVibrationOn()));

        Trigger(world, "esc");
        Assert.False(settings.IsShown);
        Assert.True(Pause.IsPaused);
        Trigger(world, "esc");
        Assert.False(Pause.IsPaused);

        // The last Esc resumed the game, so it has to be paused again before the panel's menu
        // button can be clicked.
        Trigger(world, "esc");
        Click(world, "BtnPauseMenu");
        world.Run(2);
        Assert.Equal(GameScenes.MainMenu, world.ActiveScene.Name);
        // The clock belongs to the world and outlives the scene, so a scale left at 0 would freeze
        // the menu too.
        Assert.Equal(1f, world.Time.TimeScale);
    }

    [Fact]
    public void A_decided_level_does_not_pause_nor_does_the_built_in_players_on_a_focus_loss()
    {
        var world = FlowFixture.Play(0, (1, false, true, true, true));
        Level.Instance!.OnLevelEnd(1);
        Trigger(world, "esc");
        Trigger(world, "focus");
        Assert.False(Pause.IsPaused);
        Assert.Equal(1f, world.Time.TimeScale);

        // The built-in player's window may lose the focus without a pause.
        var played = FlowFixture.Play(0, (1, false, true, true, true));
        // Set after the level has started and before the focus goes, so the option has to be
        // looked up while the game runs.
        played.LaunchOptions["autoplay"] = "1";
        Trigger(played, "focus");
        Assert.False(Pause.IsPaused);
    }
}
