/*
 * Checks the HUD over a played level: which panels each level type gets, and how the racing panel,
 * weapon buttons, shop and boost indicators follow the calls made on them. Each test starts a
 * level through FlowFixture.Play, reaches the HUD through the static UI.Instance and steps frames
 * at 60 a second to pass the delays. Calls go either straight to a panel or through Level and
 * Game, which have to reach both the hero and the HUD.
 */
using Rapsheet.Tests.Flow;

namespace Rapsheet.Tests.Hud;

public class HudTests
{
    /// <summary>
    /// Read anew at each use, because every Play builds a new world with its own UI and a stored
    /// reference would point at the HUD of an earlier test.
    /// </summary>
    private static UI Hud => UI.Instance!;

    [Theory]
    // type, shop: weapon buttons, boost indicators, racing panel, touch area, joystick
    [InlineData(1, false, true, true, false, false, true)]
    [InlineData(2, false, true, true, false, true, false)]
    [InlineData(3, false, false, false, true, true, false)]
    [InlineData(1, true, false, true, false, false, true)]
    [InlineData(3, true, false, false, true, true, false)]
    public void The_hud_is_arranged_for_the_level_type(int type, bool shop, bool weapons, bool buffs, bool racing, bool pointer, bool joystick)
    {
        FlowFixture.Play(0, (type, shop, true, !shop, true));
        // The joystick's area and stick must agree, so one expected value stands in two places.
        // The last two values say that neither end-of-level panel is up when play starts.
        Assert.Equal(
            (weapons, buffs, racing, pointer, joystick, joystick, shop, false, false),
            (Hud.weaponPanel!.IsShown, Hud.buffsPanel!.IsShown, Hud.racingPanel!.IsShown, Hud.pointerPanel!.IsShown,
             Hud.JoystickRightArea!.ActiveSelf, Hud.JoystickRightStick!.ActiveSelf, Hud.shopPanel!.IsShown,
             Hud.gameOverPanel!.IsShown, Hud.missionCompletedPanel!.IsShown));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    [InlineData(3)]   // a drive's controls are its panel; the touch area stays
    public void Hiding_the_game_controls_hides_the_panels_of_play_of_the_level_type(int type)
    {
        FlowFixture.Play(0, (type, false, true, true, true));
        var panels = new Panel[] { Hud.weaponPanel!, Hud.buffsPanel!, Hud.racingPanel! };
        var shown = panels.Select(p => p.IsShown).ToArray();
        Hud.SetVisible4AllGameUI(false);
        // The second hide must not remember the already hidden panels as the state to bring back,
        // or showing the controls again would bring back nothing.
        Hud.SetVisible4AllGameUI(false);
        Assert.All(panels, p => Assert.False(p.IsShown));
        // The touch area is not among the panels hidden: types 2 and 3 have it and keep it, and
        // type 1 did not have it to begin with.
        Assert.Equal(type != 1, Hud.pointerPanel!.IsShown);
        Hud.SetVisible4AllGameUI(true);
        Assert.Equal(shown, panels.Select(p => p.IsShown));
        // Without at least one panel shown at the start, the comparison above would pass on a HUD
        // that shows nothing.
        Assert.Contains(true, shown);
    }

    [Theory]
    [InlineData(3, "III")]
    [InlineData(5, "III")]
    [InlineData(1, "Ixx")]
    [InlineData(0, "xxx")]
    [InlineData(-2, "xxx")]
    public void The_racing_panel_shows_each_hit_point_lost_or_intact(int value, string expected)
    {
        FlowFixture.Play(0, (3, false, true, true, true));
        var panel = Hud.racingPanel!;
        // Each hit point has two pictures, child 0 for lost and child 1 for intact, and exactly
        // one may be active. Both or neither gives '?', which matches no expected text.
        string Looks() => string.Concat(panel.HPBar.Select(h =>
            h.GetChild(1).Entity.ActiveSelf && !h.GetChild(0).Entity.ActiveSelf ? 'I' :
            !h.GetChild(1).Entity.ActiveSelf && h.GetChild(0).Entity.ActiveSelf ? 'x' : '?'));
        // Values outside 0 to 3 act like the nearest end: 5 shows all three intact and -2 all
        // three lost. With 1, only the first stays intact.
        Hud.HPUpdate(value);
        Assert.Equal(expected, Looks());
        Hud.HPReset();
        Assert.Equal("III", Looks());
        Hud.ProgressUpdate(42.5f);
        Assert.Equal(42.5f, panel.ProgressBar!.Value);
        Hud.ProgressReset();
        Assert.Equal(0f, panel.ProgressBar.Value);
    }

    [Fact]
    public void A_weapon_button_shows_its_shots_its_gauge_and_whether_its_weapon_is_in_hand()
    {
        var world = FlowFixture.Play(0, (2, false, true, true, true));
        // Slot 1 holds no weapon yet, so it must take no taps, its icon must be fully transparent
        // and its shot count hidden.
        var button = Hud.GetUIWeapons()[1];
        var widget = button.GetComponent<Rapsheet.Engine.Widgets.Button>()!;
        Assert.False(widget.Interactable);
        Assert.Equal(0f, button.Icon!.Color.A);
        Assert.False(button.Bullets!.Entity.ActiveSelf);

        button.SetIcon("icons/rifle");
        button.SetWeaponIndex(3);
        Assert.True(widget.Interactable);
        // The count reads "--" until a shot reports a number. Zero is a real count and shows as
        // "0", and ResetSize brings the dashes back.
        Assert.Equal(("icons/rifle", "--"), (button.Icon.Picture, button.Bullets.Text));
        button.OnShot(12);
        Assert.Equal("12", button.Bullets.Text);
        button.OnShot(0);
        Assert.Equal("0", button.Bullets.Text);
        button.ResetSize();
        Assert.Equal("--", button.Bullets.Text);
        button.Active();
        Assert.Equal(1f, button.Border!.Color.A);
        button.Deactive();
        Assert.Equal(0.3f, button.Border.Color.A, 3);
        button.OnProgressValue(0.5f);
        // The gauge is drawn by scaling its bar in height only, so half progress is a Y scale of
        // 0.5.
        Assert.Equal(new Vector3(1, 0.5f, 1), button.ProgressBar!.LocalScale);

        // A tap asks for the button's own weapon, whatever the binding passes.
        Game.Instance!.AddWeapon(3);
        world.Run(1);
        button.OnClick(0);
        Assert.Contains("SetWeapon 3", world.Hero().Calls);
    }

    [Fact]
    public void The_shop_offers_three_different_boosts_shows_its_close_button_after_3_s_and_closes_after_the_third_card()
    {
        var world = FlowFixture.Play(0, (1, true, true, false, true));
        var shop = Hud.shopPanel!;
        var offered = shop.Offered;
        Assert.Equal(3, offered.Distinct().Count());
        // The offer comes in a shuffled order, so it is sorted before it is compared with the
        // indices of the active cards, which are found in rising order.
        Assert.Equal(offered.Order(), Enumerable.Range(0, 5).Where(i => shop.Cards[i].ActiveSelf));
        Assert.False(shop.BtnClose!.ActiveSelf);
        // 170 frames are about 2.83 s and 185 about 3.08 s, so the two checks close in on the 3 s
        // mark from both sides.
        world.Run(170);
        Assert.False(shop.BtnClose.ActiveSelf);
        world.Run(15);
        Assert.True(shop.BtnClose.ActiveSelf);

        var level = Level.Instance!;
        level.OnBuy(offered[0]);
        // A frame after each purchase lets the shop take the bought card away before the next
        // look.
        world.Run(1);
        level.OnBuy(offered[1]);
        world.Run(1);
        Assert.True(shop.IsShown);
        Assert.False(shop.Cards[offered[0]].ActiveSelf || shop.Cards[offered[1]].ActiveSelf);
        Assert.True(shop.Cards[offered[2]].ActiveSelf);
        // The hero is held back as long as the shop is open and is activated only once the third
        // purchase has closed it.
        Assert.Null(world.Hero().ActivatedAt);
        level.OnBuy(offered[2]);
        world.Run(3);
        Assert.False(shop.IsShown);
        Assert.True(Hud.weaponPanel!.IsShown);
        Assert.NotNull(world.Hero().ActivatedAt);
    }

    [Fact]
    public void An_indicator_flashes_its_colour_at_0_2_and_0_6_s_and_white_at_0_4_and_0_8_s()
    {
        var world = FlowFixture.Play(0, (2, false, true, true, true));
        var panel = Hud.buffsPanel!;
        var image = panel.Buffs[1].GetComponentInChildren<Rapsheet.Engine.Widgets.Image>(includeInactive: true)!;
        Assert.False(panel.Buffs[1].ActiveSelf);
        Assert.Equal(Color.White, image.Color);
        var flash = panel.BlinkColor;
        // If the flash colour were white too, no change of colour could be seen and the timing
        // below would have nothing to measure.
        Assert.NotEqual(Color.White, flash);

        var start = world.Time.Time;
        Hud.UseBuff(1);
        var seen = new List<(double, Color)>();
        var last = image.Color;
        for (var i = 0; i < 60; i++)
        {
            world.Tick(TestWorld.Frame);
            // Only changes are recorded, each with its time since the call; the assignment inside
            // the tuple makes the new colour the one the next frame is compared with.
            if (image.Color != last) seen.Add((world.Time.Time - start, last = image.Color));
        }
        Assert.Equal(new[] { flash, Color.White, flash, Color.White }, seen.Select(s => s.Item2));
        // Times fall on whole frames, so they are rounded to the nearest 0.2 s: a change seen at
        // 0.217 s gives 1.08, rounds to 1 and counts as 0.2.
        Assert.Equal(new[] { 0.2, 0.4, 0.6, 0.8 }, seen.Select(s => Math.Round(s.Item1 * 5) / 5));
    }

    [Fact]
    public void A_repaint_during_a_flash_waits_a_second_and_otherwise_happens_after_the_call()
    {
        var world = FlowFixture.Play(0, (2, false, true, true, true));
        var panel = Hud.buffsPanel!;
        panel.Repaint(new[] { 1, 0, 0, 0, 0 });
        // Repaint does not touch the indicators inside the call; the new state shows up one frame
        // later.
        Assert.False(panel.Buffs[0].ActiveSelf);
        world.Run(1);
        Assert.True(panel.Buffs[0].ActiveSelf);

        panel.UseBuff(0);
        panel.Repaint(new[] { 0, 0, 0, 0, 0 });
        // 55 frames are about 0.92 s, so the flash still holds the repaint back; at 65 frames,
        // about 1.08 s, it has gone through and the indicator is off.
        world.Run(55);
        Assert.True(panel.Buffs[0].ActiveSelf);
        world.Run(10);
        Assert.False(panel.Buffs[0].ActiveSelf);
    }

    [Fact]
    public void Boosts_the_hero_owns_are_used_and_ended_through_the_level()
    {
        var world = FlowFixture.Play(0, (2, false, true, true, true));
        var level = Level.Instance!;
        level.UseBuff(2);      // not owned: no flash
        world.Run(60);
        level.OnBuy(2);
        world.Run(2);
        Assert.True(Hud.buffsPanel!.Buffs[2].ActiveSelf);
        // Ending the boost has to reach both sides: the level's count for it drops to 0 and its
        // indicator is switched off.
        level.OnBuffEnded(2);
        world.Run(2);
        Assert.Equal(0, level.GetBuffs()[2]);
        Assert.False(Hud.buffsPanel.Buffs[2].ActiveSelf);
    }
}
