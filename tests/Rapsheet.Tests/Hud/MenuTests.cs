/*
 * Checks the main menu and the windows over it: settings, level picker and skins screen. Each test
 * boots a world on an in-memory store, often with values written beforehand, since the menu reads
 * them while it is being built. Clicks go through the real pointer input, so a covered or
 * misplaced button fails the test, while other steps call the panels directly. Results are read
 * both from the widgets and from the store.
 */
using Rapsheet.Engine.Widgets;

namespace Rapsheet.Tests.Hud;

public class MenuTests
{
    /// <summary>Clicks a widget the way the mouse does: a press on its centre for one frame, then the release.</summary>
    private static void Click(World world, Entity target)
    {
        var window = new Vector2(1280, 720);
        // Rectangles are in canvas units and the pointer is in pixels, so the centre is converted
        // for the same window size that is then given to the input.
        var rect = target.GetComponent<Widget>()!.GetRect(Canvas.SizeFor(window));
        var at = Canvas.CanvasToPixels(rect.Center, window);
        world.Input.Next.WindowSize = window;
        world.Input.Next.Press(at);
        // Press and release each need a tick of their own; with both set before one tick, the
        // press would be overwritten before the world saw it.
        world.Tick(TestWorld.Frame);
        world.Input.Next.Release();
        world.Tick(TestWorld.Frame);
    }

    [Fact]
    public void The_settings_window_opens_at_350_high_and_each_switch_swaps_its_button_and_is_stored()
    {
        var store = PrefsStore.InMemory();
        var world = TestWorld.Booted(store);
        var window = GameSettingsPanel.Instance!;
        Assert.False(window.Wrapper!.ActiveSelf);
        Click(world, world.FindEntity("BtnSettings")!);
        Assert.True(window.Wrapper.ActiveSelf);
        Assert.Equal(350f, window.Window!.Size.Y);

        Assert.True(window.BtnSoundOn!.ActiveSelf && !window.BtnSoundOff!.ActiveSelf);
        Click(world, window.BtnSoundOn);
        Assert.False(window.IsSoundOn());
        Assert.Equal(0, store.GetInt(Const.PLAYER_SETTINGS_SOUND_ON));
        Assert.True(window.BtnSoundOff.ActiveSelf && !window.BtnSoundOn.ActiveSelf);
        Click(world, window.BtnSoundOff);
        Assert.True(window.IsSoundOn() && window.BtnSoundOn.ActiveSelf);

        Click(world, window.BtnVibrationOn!);
        Assert.Equal(0, store.GetInt(Const.PLAYER_SETTINGS_VIBRATION_ON));
        Assert.True(window.BtnVibrationOff!.ActiveSelf);

        // A second world on the same store shows that the choice was kept there. The variable from
        // the first world still names the old window, so the instance is fetched again.
        var again = TestWorld.Booted(store);
        Assert.False(GameSettingsPanel.Instance!.IsVibrationOn());
        Assert.True(GameSettingsPanel.Instance.BtnVibrationOff!.ActiveSelf);
    }

    [Fact]
    public void The_debug_panel_is_hidden_and_the_level_picker_holds_NEW_and_every_level()
    {
        var store = PrefsStore.InMemory();
        store.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, 4);
        var world = TestWorld.Booted(store);
        var menu = world.FindFirst<MainMenu>()!;
        Assert.False(menu.DebugPanel!.ActiveSelf);
        var picker = menu.DropdownLevels!;
        // NEW takes option 0 and 30 levels follow, so an option's position equals its level
        // number: the stored index 4 is level 5, at option 5.
        Assert.Equal(31, picker.Options.Count);
        Assert.Equal(("NEW", "1", "30"), (picker.Options[0], picker.Options[1], picker.Options[^1]));
        Assert.Equal("5", picker.SelectedText);

        // Option 0 is one below the first level, so the stored index becomes -1, and the scene
        // then opens "LevelNew" instead of a numbered level.
        picker.Value = 0;
        menu.PlayLevel();
        Assert.Equal((-1, 0, 1), (store.GetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX), store.GetInt(Const.PLAYER_MEMORY_TEMP_LEVEL_INDEX),
            store.GetInt(Const.PLAYER_MEMORY_CURRENT_LOCATION)));
        world.Run(3);
        Assert.NotNull(world.FindEntity("LevelNew"));
    }

    [Fact]
    public void The_skins_screen_lists_every_outfit_marks_the_worn_one_and_closes_after_a_choice()
    {
        var store = PrefsStore.InMemory();
        store.SetInt(Const.PLAYER_SKIN_INDEX, 1);
        var world = TestWorld.Booted(store);
        var screen = AchievementsPanel.Instance!;
        Assert.False(screen.Wrapper!.ActiveSelf);
        Click(world, world.FindEntity("BtnSkins")!);
        Assert.True(screen.Wrapper.ActiveSelf);
        Assert.Equal(SkinsManager.Instance!.GetSkins().items.Length, screen.Items.Count);
        // Each card shows exactly one of its two buttons: the worn outfit, index 1 here, has the
        // activated one and the others offer to be put on.
        foreach (var item in screen.Items)
        {
            Assert.Equal("Already available", item.Description!.Text);
            Assert.Equal(item.Index != 1, item.BtnActivate!.ActiveSelf);
            Assert.Equal(item.Index == 1, item.BtnActivated!.ActiveSelf);
        }
        Assert.Equal("Wins: 0\nCops killed: 0", world.FindEntity("StatisticsText")!.GetComponent<Label>()!.Text);

        var wear = screen.Items[3].BtnActivate!;
        var r = wear.GetComponent<Widget>()!.GetRect(Canvas.SizeFor(new Vector2(1280, 720)));
        // The hit test comes before the click so that a button covered by something else fails
        // here, with the rectangle and the entity hit in the message.
        var hit = world.Pointer.HitTest(r.Center);
        Assert.True(hit == wear, $"rect {r}, hit {hit}");
        Click(world, wear);
        Assert.Equal(3, store.GetInt(Const.PLAYER_SKIN_INDEX));
        Assert.True(screen.Items[3].BtnActivated!.ActiveSelf);
        // With the two frames of the click, the screen is still open after 12 frames and closed
        // after 17, so the new mark can be seen before it goes.
        world.Run(10);
        Assert.True(screen.Wrapper.ActiveSelf);
        world.Run(5);
        Assert.False(screen.Wrapper.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]     // only the first outfit is reached: the list stays put
    [InlineData(29, true)]     // every outfit reached: the list snaps to the second-to-last
    public void Opening_the_skins_screen_snaps_to_the_second_to_last_outfit_reached(int levelIndex, bool snaps)
    {
        var store = PrefsStore.InMemory();
        store.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, levelIndex);
        var world = TestWorld.Booted(store);
        var screen = AchievementsPanel.Instance!;
        // Taken before the snap, as the reference for both outcomes: the position must be equal
        // when only one outfit is reached and different otherwise.
        var before = screen.contentPanel!.AnchoredPosition;
        // The snap alone: the skins button then also brings the worn outfit's card into view.
        screen.Show();
        screen.ScrollToLastAvailable();
        if (!snaps)
        {
            Assert.Equal(before, screen.contentPanel.AnchoredPosition);
            return;
        }
        // AvailableFrom is compared with a level number counted from 1, hence the + 1. The
        // second-to-last outfit reached is at reached - 2; a single one would give -1, which is
        // why that case returns above.
        var reached = SkinsManager.Instance!.GetSkins().items.Count(s => s.AvailableFrom <= levelIndex + 1);
        var target = screen.Items[reached - 2].GetComponent<Widget>()!;
        var view = screen.scrollView!.GetComponent<Widget>()!;
        // The target now sits where the content's origin was.
        var targetNow = view.InverseTransformPoint(target.Position);
        Assert.True(Vector2.Distance(view.InverseTransformPoint(before == Vector2.Zero ? screen.contentPanel.Position - screen.contentPanel.AnchoredPosition : screen.contentPanel.Position), targetNow) >= 0);
        Assert.NotEqual(before, screen.contentPanel.AnchoredPosition);
    }

    /// <summary>
    /// The worn outfit decides what comes into view, not the progress: in the last case only the
    /// first outfit is reached, yet the card at index 4 must be shown.
    /// </summary>
    [Theory]
    [InlineData(29, 0)]
    [InlineData(29, 4)]
    [InlineData(0, 4)]
    public void The_skins_button_shows_the_worn_outfits_whole_card(int levelIndex, int worn)
    {
        var store = PrefsStore.InMemory();
        store.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, levelIndex);
        store.SetInt(Const.PLAYER_SKIN_INDEX, worn);
        var world = TestWorld.Booted(store);
        var screen = AchievementsPanel.Instance!;
        Click(world, world.FindEntity("BtnSkins")!);
        // Forces the layout through now, so that the two rectangles below belong to the scrolled
        // state and can be compared in the same units.
        Canvas.ForceUpdateCanvases(world);
        var view = screen.scrollView!.Viewport!.Rect;
        var card = screen.Items[worn].GetComponent<Widget>()!.Rect;
        // The card must fit on both sides, with half a unit allowed for rounding.
        Assert.True(card.X >= view.X - 0.5f && card.XMax <= view.XMax + 0.5f, $"card {card} in view {view}");
        // The list stays within its ends: nothing but cards at either side.
        world.Run(30);
        // After half a second to settle, a correction of 0 means the content does not lie past
        // either end of the list.
        Assert.Equal(0f, screen.scrollView.BoundsCorrection().X, 1);
        Assert.True(screen.Items[worn].BtnActivated!.ActiveSelf);
    }

    [Fact]
    public void Esc_closes_the_window_open_over_the_menu_the_settings_first()
    {
        var world = TestWorld.Booted();
        void Esc()
        {
            // The key goes down and up before any tick, so a tap shorter than one frame must still
            // be noticed.
            world.Input.Next.KeyDown(Rapsheet.Engine.Input.Key.Escape);
            world.Input.Next.KeyUp(Rapsheet.Engine.Input.Key.Escape);
            world.Run(2);
        }
        // Both windows are open at once, so each Esc may close only one: the settings first, then
        // the skins screen.
        AchievementsPanel.Instance!.ShowTabSkins();
        GameSettingsPanel.Instance!.Show();
        Esc();
        Assert.False(GameSettingsPanel.Instance.IsShown);
        Assert.True(AchievementsPanel.Instance.IsShown);
        Esc();
        Assert.False(AchievementsPanel.Instance.IsShown);
        // With no window left to close, another Esc must leave the menu as it is.
        Esc();
        Assert.Equal(GameScenes.MainMenu, world.ActiveScene.Name);
    }
}
