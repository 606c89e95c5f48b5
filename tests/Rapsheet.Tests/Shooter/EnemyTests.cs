/*
 * Tests the officer's behaviour in a fight: ducking under fire, critical hits, weapon fallback,
 * start delay, loss of shelter, the hero's death and kill counting. Each test opens its own
 * ground, spawns officers through it and calls Activate to bring them into the fight. Hits are
 * applied directly through OnHit, and frames are then run because many reactions come in the
 * officer's update rather than in the call itself. Balance values are replaced by name where a
 * test needs known numbers.
 */
using Rapsheet.Combat;
using Rapsheet.Shooter;

namespace Rapsheet.Tests.Shooter;

public class EnemyTests
{
    /// <summary>An officer in the fight, standing open for a long while, with no hero to fire at.</summary>
    private static (CoverGround, ShooterEnemy) Up(IDictionary<string, string>? balance = null)
    {
        var g = CoverGround.Open(balance);
        var officer = g.Officer(new Vector3(0, 0, 10));
        // Lengthened so that the officer does not duck on its own schedule while a test is
        // watching for another cause.
        officer.OPEN_DELAY = 10;
        officer.Activate();
        g.Run(2);
        Assert.True(officer.IsOpen());
        return (g, officer);
    }

    [Theory]
    // seconds between a hit of 20 and a hit of 15, with 30 making the officer duck: whether it ducks
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void A_quick_burst_of_hits_makes_the_officer_duck_for_a_full_hide(float apart, bool ducks)
    {
        // The hits add up to 20 + 15 = 35, past the limit of 30. At 0.25 s apart they count as one
        // burst; at 0.6 s the first is forgotten and 15 alone is too little. Health falls to 100 −
        // 35 = 65 either way.
        var (g, officer) = Up(new Dictionary<string, string> { ["EnemyDamageToPain"] = "30", ["EnemyHP"] = "100" });
        officer.OnHit(20, Weapon.WEAPON_TYPE.PISTOL);
        g.RunSeconds(apart);
        officer.OnHit(15, Weapon.WEAPON_TYPE.PISTOL);
        // The hit only adds to the burst; ducking follows on the next frame.
        Assert.True(officer.IsOpen());
        g.Run(1);
        Assert.Equal(!ducks, officer.IsOpen());
        // The tolerance of 0.02 s covers the one frame of about 0.017 s that may already have run
        // off the timer.
        if (ducks) Assert.Equal(officer.HIDE_DELAY, officer.hideTimer, 0.02f);
        Assert.Equal(65, officer.GetHP());
    }

    [Fact]
    public void A_fighter_to_the_death_counts_no_bursts_and_never_ducks()
    {
        var (g, officer) = Up(new Dictionary<string, string> { ["EnemyDamageToPain"] = "30", ["EnemyHP"] = "100" });
        officer.IsFightToDeath = true;
        officer.OnHit(20, Weapon.WEAPON_TYPE.PISTOL);
        officer.OnHit(15, Weapon.WEAPON_TYPE.PISTOL);
        // Longer than the 10 s open delay set in Up, so this rules out the ordinary timed duck as
        // well as one caused by pain.
        g.RunSeconds(15);
        Assert.True(officer.IsOpen());
        Assert.Equal(0, officer.GetDamageSession());
    }

    [Fact]
    public void A_critical_hit_of_twenty_shows_forty_and_takes_forty()
    {
        var (_, officer) = Up();
        // Overrides the chance of 0 that the ground gives its officers, which makes the doubling
        // from 20 to 40 certain.
        officer.criticalChance = 100;
        officer.OnHit(20, Weapon.WEAPON_TYPE.PISTOL);
        Assert.Equal(officer.HP_MAX - 40, officer.GetHP());
        var popup = officer.World.FindFirst<DamagePopup>()!;
        Assert.Equal("40", popup.Text!.Text);
        Assert.Equal(officer.Transform.Position.Y + 2, popup.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void A_rifle_run_dry_falls_back_to_the_pistol_at_once_and_comes_back_a_second_after_its_recharge()
    {
        var g = CoverGround.Open(new Dictionary<string, string> { ["EnemyRifleSize"] = "3", ["EnemyRifleRechargeTime"] = "2" });
        var officer = g.Officer(new Vector3(0, 0, 10), weapon: 1);
        officer.IsTest = true;
        officer.Activate();
        g.Run(1);
        var target = g.Arena.Dummy(new Vector3(0, 0, 30));
        // Three shots empty the magazine of 3. The switch to the pistol is checked with no frame
        // run in between, so it has to happen inside Fire.
        for (var i = 0; i < 3; i++) officer.Fire(target);
        Assert.Equal(0, officer.GetCurrentWeaponIndex());

        // The recharge takes 2 s and the return one more, so the rifle is due at 3 s. The checks
        // at 2.9 s and 3.05 s sit on either side of that.
        g.RunSeconds(2.9f);
        Assert.Equal(0, officer.GetCurrentWeaponIndex());
        g.RunSeconds(0.15f);
        Assert.Equal(1, officer.GetCurrentWeaponIndex());
        Assert.True(officer.Weapons[1].Model!.ActiveSelf);
    }

    [Fact]
    public void The_start_delay_holds_the_first_hide_until_it_runs_out()
    {
        // Delay 5 from the first frame, activated at 2 s, at its shelter point at 3 s: up again at 5 + 3 s.
        var g = CoverGround.Open();
        var cover = g.Arena.Point("Cover", new Vector3(0, 0, 10 + 3.5f), shelter: true, facing: new Vector3(0, 0, 0));
        cover.IsEnemy = true;
        // The delays go in through the callback because the ground runs the officer's first frame
        // before returning it, and the start delay counts from there.
        var officer = g.Officer(new Vector3(0, 0, 10), firstPoint: cover, setUp: o => (o.StartHideDelay, o.HIDE_DELAY) = (5, 3));
        var born = g.Arena.Now;
        g.RunSeconds(2);
        officer.Activate();
        g.World.RunUntil(() => officer.GetThisPoint() == cover, 1.2f, "the arrival");
        Assert.InRange(g.Arena.Now - born, 2.9, 3.1);
        Assert.False(officer.IsOpen());

        g.World.RunUntil(() => officer.IsReady(), 2.5f, "the end of the start delay");
        Assert.InRange(g.Arena.Now - born, 4.95, 5.05);
        // The hide timer is still full at 5 s, so the wait at the shelter did not use it up.
        // Standing up therefore comes at 5 + 3 = 8 s, not at 3 + 3 = 6 s.
        Assert.Equal(3f, officer.hideTimer, 0.02f);
        g.World.RunUntil(() => officer.IsOpen(), 3.1f, "standing up");
        Assert.InRange(g.Arena.Now - born, 7.95, 8.1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_officer_whose_shelter_blows_up_runs_to_its_help_point_or_stands_and_fights_to_the_death(bool helpPoint)
    {
        var g = CoverGround.Open();
        var shelter = g.Arena.Spawn("Shelters/ConcreteBarrier", new Vector3(0, 0, 9)).GetComponent<Shelter>()!;
        var cover = g.Arena.Point("Cover", new Vector3(0, 0, 10), shelter: true, facing: new Vector3(0, 0, 0));
        var help = g.Arena.Point("Help", new Vector3(5, 0, 14));
        cover.IsEnemy = help.IsEnemy = true;
        // This link is how the officer at the point learns that its shelter is gone.
        cover.ShelterObject = shelter;
        if (helpPoint) cover.HelpPoint = help;
        var officer = g.Officer(new Vector3(0, 0, 10), firstPoint: cover);
        officer.Activate();
        g.Run(3);
        Assert.False(officer.IsOpen());

        shelter.Hit(10_000);
        g.Run(1);
        if (helpPoint)
        {
            Assert.Same(help, officer.GetNextPoint());
            g.World.RunUntil(() => officer.GetThisPoint() == help, 3, "the run to the help point");
        }
        else
        {
            Assert.True(officer.IsFightToDeath);
            Assert.True(officer.IsOpen());
            // Ten seconds on its feet show that the officer has stopped returning to a crouch, as
            // there is no longer anything to hide behind.
            g.RunSeconds(10);
            Assert.True(officer.IsOpen());
        }
    }

    [Fact]
    public void When_the_hero_dies_an_officer_standing_up_crouches_and_stays_down()
    {
        var g = CoverGround.Open();
        var hero = g.Hero(Vector3.Zero);
        var officer = g.Officer(new Vector3(0, 0, 10));
        officer.Activate();
        g.Run(2);
        Assert.True(officer.IsOpen());
        // The officer reacts to the death on its next frame. The eight seconds that follow check
        // that its hide does not run out into standing up again.
        hero.OnHit(10_000, Weapon.WEAPON_TYPE.PISTOL);
        g.Run(1);
        Assert.False(officer.IsOpen());
        g.RunSeconds(8);
        Assert.False(officer.IsOpen());
    }

    [Fact]
    public void A_cop_killed_counts_once_and_an_officer_whose_wave_never_came_is_not_in_the_fight()
    {
        var g = CoverGround.Open();
        var officer = g.Officer(new Vector3(0, 0, 10));
        var waiting = g.Officer(new Vector3(2, 0, 10), wave: 2);
        officer.Activate();
        g.Run(1);
        officer.OnHit(10_000, Weapon.WEAPON_TYPE.PISTOL);
        // Further hits on a dead officer, bullet or explosion, must not raise the count. The
        // stored preference and the statistics object have to agree on 1.
        officer.OnHit(10_000, Weapon.WEAPON_TYPE.PISTOL);
        officer.Hit(100, Weapon.WEAPON_TYPE.EXPLOSION);
        Assert.Equal(1, g.World.Prefs.GetInt(GameStatistics.STAT_COPS_KILLED));
        Assert.Equal(1, GameStatistics.Instance!.GetCopsKilled());

        // Unseen and not solid until its wave: nothing it does shows, nothing stops on it.
        Assert.False(waiting.renderer!.Enabled);
        Assert.False(waiting.cc!.Enabled);
        Assert.False(waiting.Weapons[0].Model!.ActiveSelf);
    }
}
