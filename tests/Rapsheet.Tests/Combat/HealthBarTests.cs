/*
 * Follows the health bars over fighters and the damage numbers that pop up beside them. A bar
 * reads its target's health at short intervals, so the tests change health, run a little over a
 * tenth of a second and then look at fill and colour. Bars of arena fighters come with the
 * fighter, while those of cover officers are spawned here and given their target by hand. Damage
 * numbers are pooled and drawn in order of appearance, which the last tests check across a reuse.
 */
using Rapsheet.Arena;
using Rapsheet.Combat;
using Rapsheet.Engine.Widgets;

namespace Rapsheet.Tests.Combat;

public class HealthBarTests
{
    /// <summary>
    /// Fails when the fighter has no bar or more than one, so each use also checks that there is
    /// exactly one.
    /// </summary>
    private static UI__HP BarOf(Arena arena, Character fighter) => arena.World.FindAll<UI__HP>().Single(b => b.target == fighter);

    [Fact]
    public void A_bar_shows_from_the_first_hurt_on_with_its_fill_and_colour_following_health()
    {
        // With a maximum of 100, the fill is simply the health over 100: a hit of 50 gives 0.5.
        var arena = Arena.Open(arena: new Dictionary<string, string> { ["HeroHP"] = "100" });
        var hero = arena.Hero(Vector3.Zero);
        var bar = BarOf(arena, hero);
        var background = bar.HPBarBackground!.Entity;
        arena.RunSeconds(0.5f);
        Assert.False(background.ActiveSelf);

        hero.OnHit(50, Weapon.WEAPON_TYPE.PISTOL);
        arena.RunSeconds(0.12f);
        Assert.True(background.ActiveSelf);
        Assert.Equal(new Vector3(0.5f, 1, 1), bar.HPBar!.LocalScale);
        Assert.Equal(UI__HP.WOUNDED, bar.HPBar.Entity.GetComponent<Image>()!.Color);

        // Down to 20, which changes the colour from wounded to critical.
        hero.OnHit(30, Weapon.WEAPON_TYPE.PISTOL);
        arena.RunSeconds(0.12f);
        Assert.Equal(UI__HP.CRITICAL, bar.HPBar.Entity.GetComponent<Image>()!.Color);

        hero.hp = 100;
        arena.RunSeconds(0.12f);
        // Back at full health the bar stays in view; only a fighter not yet hurt goes without one.
        Assert.True(background.ActiveSelf);
        Assert.Equal(Vector3.One, bar.HPBar.LocalScale);
        Assert.Equal(UI__HP.HEALTHY, bar.HPBar.Entity.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void A_bar_rides_at_height_two_point_four_the_arena_one_shifted_along_z_and_goes_with_its_fighter()
    {
        var arena = Arena.Open();
        var officer = arena.Officer(new Vector3(3, 0, -2));
        officer.Enabled = false;
        var arenaBar = BarOf(arena, officer);
        var cover = arena.ShooterOfficer(new Vector3(3, 0, -2));
        var coverBar = arena.Spawn("Templates/ShooterHpBar", Vector3.Zero).GetComponent<UI__HP>()!;
        coverBar.target = cover;
        arena.Run(1);
        // Both fighters stand at z = -2. The arena bar is moved by 0.4 to -1.6, and the cover bar
        // stays at -2.
        Assert.Equal(new Vector3(3, 2.4f, -1.6f), arenaBar.Transform.Position, new Vector3Tolerance(1e-4f));
        Assert.Equal(new Vector3(3, 2.4f, -2f), coverBar.Transform.Position, new Vector3Tolerance(1e-4f));

        officer.OnHit(1000, Weapon.WEAPON_TYPE.PISTOL);
        // This one dies outside the fight, when its bar is otherwise frozen, and the bar must go
        // all the same.
        cover.isActivated = false;
        cover.hp = 0;
        arena.Run(1);
        Assert.False(arenaBar.Entity.IsAlive);
        Assert.False(coverBar.Entity.IsAlive);
    }

    [Fact]
    public void A_bar_of_a_fighter_not_in_the_fight_yet_stays_frozen()
    {
        var arena = Arena.Open();
        var cover = arena.ShooterOfficer(new Vector3(0, 0, 5));
        cover.isActivated = false;
        var bar = arena.Spawn("Templates/ShooterHpBar", Vector3.Zero).GetComponent<UI__HP>()!;
        bar.target = cover;
        // Health changes while the bar is frozen; the fill must stay full until the officer joins
        // the fight, and then catch up to 0.4.
        cover.hp = 40;
        arena.RunSeconds(1f);
        Assert.False(bar.IsVisible);
        Assert.Equal(Vector3.One, bar.HPBar!.LocalScale);
        cover.isActivated = true;
        arena.RunSeconds(0.12f);
        Assert.Equal(new Vector3(0.4f, 1, 1), bar.HPBar.LocalScale);
    }

    [Fact]
    public void Damage_numbers_pop_and_fade_within_a_second_a_critical_one_larger_and_later_ones_on_top()
    {
        var arena = Arena.Open();
        var plain = DamagePopup.Create(new Vector3(0, 2, 0), 25, false)!;
        var critical = DamagePopup.Create(new Vector3(0, 2, 0), 50, true)!;
        var plainText = plain.GetComponentInChildren<Label>()!;
        var criticalText = critical.GetComponentInChildren<Label>()!;
        Assert.Equal("25", plainText.Text);
        Assert.Equal("50", criticalText.Text);
        // A critical number is a third larger than a plain one, 8 to 6.
        Assert.Equal(plainText.FontSize * 8 / 6, criticalText.FontSize, 0.01f);
        Assert.NotEqual(plainText.Color, criticalText.Color);

        var order = new List<WorldAnchor>();
        WorldAnchor.CollectInDrawOrder(arena.World, order);
        // Later in the list means drawn later, and so on top.
        Assert.True(order.IndexOf(critical.GetComponent<WorldAnchor>()!) > order.IndexOf(plain.GetComponent<WorldAnchor>()!));

        arena.RunSeconds(0.5f);
        Assert.True(plain.Transform.Position.Y > 2.5f);
        arena.RunSeconds(0.4f);
        Assert.True(plainText.Color.A < 0.5f);
        arena.RunSeconds(0.2f);
        Assert.False(plain.ActiveInHierarchy);
        Assert.False(critical.ActiveInHierarchy);
    }

    [Fact]
    public void A_number_back_from_the_pool_starts_afresh_and_draws_over_older_ones()
    {
        var arena = Arena.Open();
        var first = DamagePopup.Create(new Vector3(0, 2, 0), 50, true)!;
        var firstText = first.GetComponentInChildren<Label>()!;
        // The first number is critical, so its size is divided back to get the plain size expected
        // after the reuse.
        var plainSize = firstText.FontSize / DamagePopup.CRITICAL_SIZE_RATIO;
        arena.RunSeconds(0.9f);
        // Appears shortly before the first one ends, so it is still showing when that object is
        // used again.
        var older = DamagePopup.Create(new Vector3(0, 2, 0), 7, false)!;
        arena.RunSeconds(0.2f);
        Assert.False(first.ActiveInHierarchy);

        var again = DamagePopup.Create(new Vector3(0, 2, 0), 12, false)!;
        Assert.Same(first, again);
        arena.Run(1);
        var text = again.GetComponentInChildren<Label>()!;
        Assert.Equal("12", text.Text);
        Assert.Equal(plainSize, text.FontSize, 0.01f);
        // Size, opacity and height were all changed by the first life, so each has to be set back;
        // a leftover would show as large, faint or too high.
        Assert.Equal(1f, text.Color.A, 0.01f);
        Assert.Equal(2f, again.Transform.Position.Y, 0.1f);
        var order = new List<WorldAnchor>();
        WorldAnchor.CollectInDrawOrder(arena.World, order);
        // The reused object was made before the other one, yet must be drawn over it: the order
        // follows when a number is shown, not when its object was created.
        Assert.True(order.IndexOf(again.GetComponent<WorldAnchor>()!) > order.IndexOf(older.GetComponent<WorldAnchor>()!));

        // The second life must also run out within its second, so the timer has started afresh
        // too.
        arena.RunSeconds(1.1f);
        Assert.False(again.ActiveInHierarchy);
    }
}
