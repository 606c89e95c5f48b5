/*
 * Checks magazines, recharging, weapon switching and delayed throws on the weapons of an arena
 * hero. HeroWith overrides balance numbers by name and disables the hero, so the only shots are
 * those a test orders through Shot or Fire. Recharge and throw delays pass only while the arena
 * runs, which is why several shots in a row can happen at one moment.
 */
using Rapsheet.Combat;

namespace Rapsheet.Tests.Combat;

public class WeaponTests
{
    /// <summary>The arena hero with some rifle and grenade numbers changed, standing still (its own firing off).</summary>
    private static (Arena, Rapsheet.Arena.ArcheroHero) HeroWith(params (string Name, string Value)[] numbers)
    {
        // Numbers that are not listed keep their usual values. Giving a name twice throws, because
        // the pairs become dictionary keys.
        var arena = Arena.Open(arena: numbers.ToDictionary(n => n.Name, n => n.Value));
        var hero = arena.Hero(Vector3.Zero);
        hero.Enabled = false;
        return (arena, hero);
    }

    [Fact]
    public void A_magazine_of_three_fires_three_times_and_the_last_shot_starts_the_recharge()
    {
        var (arena, hero) = HeroWith(("HeroRifleSize", "3"), ("HeroRifleRechargeTime", "2"));
        var rifle = hero.Weapons[1];
        var target = arena.Dummy(new Vector3(0, 0, 30));

        Assert.True(rifle.Shot(target));
        Assert.True(rifle.Shot(target));
        Assert.True(rifle.IsAvailable());
        // The third shot does leave the barrel, yet Shot returns false: the result says whether
        // the weapon can go on firing, not whether a bullet flew. The call after it returns false
        // too but adds no bullet, so the count stays at 3.
        Assert.False(rifle.Shot(target));
        Assert.Equal(2f, rifle.GetRechargeTimer());
        Assert.False(rifle.IsAvailable());
        Assert.False(rifle.Shot(target));
        Assert.Equal(3, rifle.GetBullets().Count);
        Assert.Equal(3, rifle.audioObject!.audioSources[0].PlayCount);
    }

    [Fact]
    public void A_recharge_of_two_seconds_shows_half_after_one_and_refills_with_one_reload_sound_for_a_hero_only()
    {
        var (arena, hero) = HeroWith(("HeroRifleSize", "1"), ("HeroRifleRechargeTime", "2"), ("EnemyRifleSize", "1"), ("EnemyRifleRechargeTime", "2"));
        // The officer gets the same one-shot rifle and two-second recharge, so the missing reload
        // sound can only come from who holds it.
        var officer = arena.Officer(new Vector3(40, 0, 0), weapon: 1);
        officer.Enabled = false;
        var rifle = hero.Weapons[1];
        var button = arena.Button();
        rifle.SetUIReflection(button, 1);
        var target = arena.Dummy(new Vector3(0, 0, 30));

        rifle.Shot(target);
        officer.Weapons[1].Shot(target);
        Assert.Equal("0", button.Bullets!.Text);
        arena.RunSeconds(1);
        // The bar shows the part of the recharge still to come: 1 s left of 2 s is 0.5, and it
        // reaches 0 when the magazine is full.
        Assert.Equal(0.5f, button.ProgressBar!.LocalScale.Y, 0.02f);
        arena.RunSeconds(1.05f);
        Assert.Equal(1, rifle.GetValue());
        Assert.True(rifle.IsAvailable());
        Assert.Equal(0f, button.ProgressBar.LocalScale.Y);
        Assert.Equal("1", button.Bullets.Text);
        Assert.Equal(1, rifle.audioObject!.audioSources[1].PlayCount);
        Assert.Equal(1, officer.Weapons[1].GetValue());
        Assert.Equal(0, officer.Weapons[1].audioObject!.audioSources[1].PlayCount);
    }

    [Fact]
    public void A_magazine_size_of_zero_is_endless_and_never_shows_a_count()
    {
        var (arena, hero) = HeroWith(("HeroPistolSize", "0"));
        var pistol = hero.Weapons[0];
        var button = arena.Button();
        pistol.SetUIReflection(button, 0);
        var target = arena.Dummy(new Vector3(0, 0, 30));

        Assert.True(pistol.IsInfinity());
        // All 25 shots are fired with no time passing, so no recharge could hide between them.
        for (var i = 0; i < 25; i++) Assert.True(pistol.Shot(target));
        Assert.Equal(0f, pistol.GetRechargeTimer());
        Assert.Equal("--", button.Bullets!.Text);
    }

    [Fact]
    public void Taking_a_recharging_weapon_keeps_the_one_in_hand_until_its_failed_shot_brings_weapon_zero_back()
    {
        var (arena, hero) = HeroWith(("HeroRifleSize", "1"), ("HeroRifleRechargeTime", "5"));
        var target = arena.Dummy(new Vector3(0, 0, 30));
        var (pistol, rifle) = (hero.Weapons[0], hero.Weapons[1]);
        hero.SetWeapon(1);
        hero.Fire(target);                       // the magazine's only shot: back to the pistol
        Assert.Equal(0, hero.CurrentWeaponIndex);
        Assert.Same(pistol, hero.CurrentWeapon);

        // The rifle is still recharging, so the request takes effect only in part: CurrentWeapon
        // becomes the rifle while the index and the visible model stay with the pistol. Code that
        // reads one of them must not assume the other agrees.
        hero.SetWeapon(1);
        Assert.Equal(0, hero.CurrentWeaponIndex);
        Assert.Same(rifle, hero.CurrentWeapon);
        Assert.True(pistol.Model!.ActiveSelf);
        Assert.False(rifle.Model!.ActiveSelf);

        var before = pistol.GetBullets().Count;
        // This shot goes to the empty rifle and fails, which hands the pistol back. Neither weapon
        // gains a bullet, so the pull that switches back costs a shot.
        hero.Fire(target);
        Assert.Same(pistol, hero.CurrentWeapon);
        Assert.Single(rifle.GetBullets());
        Assert.Equal(before, pistol.GetBullets().Count);
    }

    [Theory]
    // magazine, cancel the last order: throws that leave the hand
    [InlineData(2, false, 2)]
    [InlineData(2, true, 1)]
    [InlineData(1, false, 1)]
    public void Two_throws_ordered_within_the_throw_delay_and_only_the_later_one_can_be_cancelled(int magazine, bool cancel, int throws)
    {
        // The 30 s recharge outlasts the test, so GetValue shows what was spent and is never
        // refilled.
        var (arena, hero) = HeroWith(("HeroGrenadeSize", magazine.ToString()), ("HeroGrenadeRechargeTime", "30"));
        var grenade = (ThrowWeapon)hero.Weapons[3];
        var target = arena.Dummy(new Vector3(0, 0, 8));
        hero.SetWeapon(3);

        Assert.True(grenade.Shot(target));
        arena.RunSeconds(0.3f);
        // Accepted even with a magazine of 1, because the first grenade has not left the hand yet;
        // that order then comes to nothing, as the third case expects.
        Assert.True(grenade.Shot(target));
        if (cancel) grenade.DelayBulletCancel();
        // The first order is now 0.65 s old and nothing has left the hand; 0.1 s later exactly one
        // throw has. The second order, given 0.3 s after the first, leaves that much later.
        arena.RunSeconds(0.35f);
        Assert.Empty(arena.World.FindAll<ThrowBullet>());
        arena.RunSeconds(0.1f);
        Assert.Single(arena.World.FindAll<ThrowBullet>());
        Assert.False(grenade.Model!.ActiveSelf);
        arena.RunSeconds(0.8f);
        // Throws are counted by their sound, which still holds when a thrown grenade has already
        // gone from the scene.
        Assert.Equal(throws, grenade.audioObject!.audioSources[0].PlayCount);
        // A cancelled order costs no grenade: with 2 in the magazine and one cancelled, 2 - 1 = 1
        // is left.
        Assert.Equal(magazine - throws, grenade.GetValue());
        // 0.7 s after the first throw the hero is back on its pistol.
        arena.RunSeconds(1f);
        Assert.Equal(0, hero.CurrentWeaponIndex);
        Assert.True(hero.Weapons[0].Model!.ActiveSelf);
    }
}
