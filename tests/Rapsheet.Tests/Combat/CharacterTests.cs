/*
 * Covers what fighters share: how damage becomes lost health, what the boosts do, and what follows
 * a death. Boosts are set as counts in the level's buff list and take effect only after some game
 * time, so those tests run the arena before looking. Death is checked through its traces, namely
 * health, state, colliders, analytics lines, blood and vibration, each of which must appear once
 * for a fighter. The two private types at the end of their tests stand in for the phone.
 */
using Rapsheet.Combat;
using Rapsheet.Engine.Devices;
using Rapsheet.Figures;

namespace Rapsheet.Tests.Combat;

public class CharacterTests
{
    /// <summary>
    /// The row of 15 tells truncation from rounding: 15 / 2 is 7.5 and takes 7, where rounding
    /// would take 8. A hit of 1 halved comes to 0.5 and costs nothing.
    /// </summary>
    [Theory]
    // fighter kind, damage, damage divisor: health taken
    [InlineData("hero", 25, 2f, 12)]
    [InlineData("hero", 15, 2f, 7)]
    [InlineData("hero", 1, 2f, 0)]
    [InlineData("officer", 25, 2f, 12)]
    [InlineData("officer", 1, 2f, 0)]
    [InlineData("cover", 15, 2f, 7)]
    [InlineData("cover", 25, 1f, 25)]
    public void Damage_is_divided_by_the_boost_and_truncated(string kind, int damage, float divisor, int taken)
    {
        var arena = Arena.Open();
        Character fighter = kind switch
        {
            "hero" => arena.Hero(Vector3.Zero),
            "officer" => arena.Officer(new Vector3(0, 0, 30)),
            _ => arena.ShooterOfficer(new Vector3(30, 0, 0)),
        };
        // The kinds start with different health, so it is set to the same figure for all rows.
        fighter.hp = 100;
        fighter.damageBuff = divisor;
        fighter.OnHit(damage, Weapon.WEAPON_TYPE.PISTOL);
        Assert.Equal(100 - taken, fighter.hp);
    }

    [Fact]
    public void The_health_boost_waits_for_half_health_then_heals_once_within_a_fifth_of_a_second()
    {
        // A maximum of 100 puts the half at exactly 50: 51 must not trigger the boost and 50 must.
        var arena = Arena.Open(arena: new Dictionary<string, string> { ["HeroHP"] = "100" });
        var hero = arena.Hero(Vector3.Zero);
        var buffs = Level.Instance!.GetBuffs();
        buffs[0] = 1;

        hero.hp = 51;
        arena.RunSeconds(0.5f);
        Assert.Equal(51, hero.hp);

        hero.hp = 50;
        arena.World.RunUntil(() => hero.hp == 100, 0.21f, "the heal");
        // The heal uses up the boost, so the later drop to 20 finds none left and stays.
        Assert.Equal(0, buffs[0]);
        hero.hp = 20;
        arena.RunSeconds(0.5f);
        Assert.Equal(20, hero.hp);
    }

    [Fact]
    public void The_rifle_and_armour_boosts_make_the_rifle_endless_and_halve_the_damage_taken()
    {
        var arena = Arena.Open();
        var hero = arena.Hero(Vector3.Zero);
        Assert.False(hero.Weapons[1].IsInfinity());
        var buffs = Level.Instance!.GetBuffs();
        buffs[1] = 1;
        buffs[2] = 1;
        arena.RunSeconds(0.25f);
        Assert.True(hero.Weapons[1].IsInfinity());
        // This is a divisor, so 2 means half the damage.
        Assert.Equal(2f, hero.damageBuff);
    }

    /// <summary>
    /// Makes the devices report Android for the vibration test, which pairs it with the recording
    /// bridge.
    /// </summary>
    private sealed class Android : IPlatform
    {
        public bool IsAndroid => true;
    }

    [Fact]
    public void A_hit_on_a_dead_fighter_changes_nothing_so_each_death_is_reported_once()
    {
        var arena = Arena.Open();
        var analytics = (JsonLinesAnalytics)arena.World.Devices.Analytics;
        var hero = arena.Hero(Vector3.Zero);
        var officer = arena.Officer(new Vector3(0, 0, 30));

        // The first hit takes 5 to -5, as a fighter's health is not stopped at zero. Had either
        // later hit counted, it would read -15 or lower. Both ways of dealing damage are tried,
        // OnHit and Hit.
        hero.hp = 5;
        hero.OnHit(10, Weapon.WEAPON_TYPE.PISTOL);
        hero.OnHit(10, Weapon.WEAPON_TYPE.PISTOL);
        hero.Hit(10, Weapon.WEAPON_TYPE.EXPLOSION);
        officer.OnHit(500, Weapon.WEAPON_TYPE.RIFLE);
        officer.OnHit(500, Weapon.WEAPON_TYPE.RIFLE);

        Assert.Equal(-5, hero.hp);
        Assert.Equal(75 - 500, officer.hp);
        Assert.Equal(Character.STATE.DEAD, hero.GetState());
        Assert.False(hero.cc!.Enabled);
        Assert.False(officer.cc!.Enabled);
        Assert.Single(analytics.Lines, l => l.Contains("\"hero_dead\""));
        // Past the blood delay, so a second pool from a repeated death would be counted too.
        arena.RunSeconds(3.3f);
        Assert.Equal(2, arena.World.FindAll<Blood>().Count);
        Assert.True(Level.Instance!.IsEnded);
    }

    [Fact]
    public void A_death_plays_one_of_five_deaths_and_leaves_a_spreading_pool_of_blood_under_the_figure_after_three_seconds()
    {
        // The fixed seed makes the random choice of death the same on each run.
        var arena = Arena.Open(seed: 7);
        var officer = arena.Officer(new Vector3(3, 0, 4), yaw: 30);
        officer.OnHit(1000, Weapon.WEAPON_TYPE.PISTOL);
        var figure = officer.Transform.GetChild(0);
        var animator = officer.animator!;
        Assert.True(animator.ApplyRootMotion);
        // The choice may not have reached the pose controller yet, so 0 is still accepted here;
        // one frame later it must be 1 to 5.
        Assert.InRange(animator.GetComponent<HumanoidPoseController>()!.DeathType, 0, 5);
        arena.Run(1);
        Assert.InRange(animator.GetComponent<HumanoidPoseController>()!.DeathType, 1, 5);

        arena.RunSeconds(3.05f);
        Assert.Null(officer.GetBlood());
        arena.RunSeconds(0.1f);
        var blood = officer.GetBlood()!;
        // The blood hangs on the figure and not on the officer, since root motion may carry the
        // falling figure away from where the officer stood.
        Assert.Same(figure, blood.Transform.Parent);
        Assert.Equal(new Vector3(0, 0.9f, 0), blood.Transform.LocalPosition);
        var pool = blood.Transform.Find("Pool")!;
        Assert.InRange(pool.Position.Y - figure.Position.Y, 0.0f, 0.05f);

        arena.RunSeconds(4f);
        Assert.True(blood.GetComponent<Blood>()!.isFinished);
        // The spread ends at a scale of 0.2, with a little room for the last step going over.
        Assert.InRange(blood.Transform.LocalScale.X, 0.2f, 0.2011f);
        Assert.Equal(blood.Transform.LocalScale.X, blood.Transform.LocalScale.Y);
    }

    [Fact]
    public void A_hit_hero_vibrates_by_the_weapon_and_its_death_vibrates_longest()
    {
        var arena = Arena.Open();
        var pulses = new List<long>();
        arena.World.Devices.Platform = new Android();
        arena.World.Devices.VibratorBridge = new RecordingBridge(pulses);
        var hero = arena.Hero(Vector3.Zero);
        hero.OnHit(1, Weapon.WEAPON_TYPE.PISTOL);
        hero.OnHit(1, Weapon.WEAPON_TYPE.RIFLE);
        hero.OnHit(1000, Weapon.WEAPON_TYPE.PISTOL);
        // The fatal pistol hit gives 50 alone, not 5 followed by 50.
        Assert.Equal(new long[] { 5, 10, 50 }, pulses);
    }

    /// <summary>
    /// Plays both the bridge and the vibrator it hands out, returning itself for any service name.
    /// Only single pulses are recorded; patterns are ignored and would not show in the list.
    /// </summary>
    private sealed class RecordingBridge : IVibratorBridge, IVibrator
    {
        private readonly List<long> pulses;
        public RecordingBridge(List<long> pulses) => this.pulses = pulses;
        public IVibrator? GetSystemService(string name) => this;
        public void Vibrate(long milliseconds) => pulses.Add(milliseconds);
        public void Vibrate(long[] pattern, int repeat) { }
    }
}
