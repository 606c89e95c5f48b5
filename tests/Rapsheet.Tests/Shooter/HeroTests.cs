/*
 * Tests the hero at a cover point: firing while the pointer is held, moving on when a cover is
 * cleared, vibration on hits and the choice of outfit. AtCover builds the usual scene of one hero,
 * one officer and one cover. Pointer calls stand for the player's finger, and shots are read from
 * the pistol's sound. Vibration is observed by swapping the world's device objects for small
 * recording fakes.
 */
using Rapsheet.Combat;
using Rapsheet.Engine.Devices;
using Rapsheet.Shooter;

namespace Rapsheet.Tests.Shooter;

public class HeroTests
{
    private sealed class Android : IPlatform
    {
        public bool IsAndroid => true;
    }

    /// <summary>
    /// Acts as both the bridge and the vibrator it hands out, so each single pulse lands in one
    /// list in order. Pattern vibrations are not recorded.
    /// </summary>
    private sealed class Pulses : IVibratorBridge, IVibrator
    {
        public readonly List<long> All = new();
        public IVibrator? GetSystemService(string name) => this;
        public void Vibrate(long milliseconds) => All.Add(milliseconds);
        public void Vibrate(long[] pattern, int repeat) { }
    }

    /// <summary>
    /// Counts shots by how often the first weapon's sound source has played. Tests compare against
    /// an earlier reading instead of assuming a start at zero.
    /// </summary>
    private static int Shots(ShooterHero hero) => hero.Weapons[0].audioObject!.audioSources[0].PlayCount;

    /// <summary>The hero activated at a cover point with one officer there, who cannot be hurt and never fires.</summary>
    private static (CoverGround, ShooterHero, ShooterEnemy, LevelPoint) AtCover(IDictionary<string, string>? balance = null)
    {
        var g = CoverGround.Open(balance);
        var officer = g.Officer(new Vector3(0, 0, 15));
        officer.IsImmortal = officer.IsTest = true;
        var cover = g.Cover("Cover", Vector3.Zero, new Vector3(0, 0, 2), officer);
        var hero = g.Hero(Vector3.Zero, cover);
        hero.Activate();
        g.Run(2);
        Assert.Same(cover, hero.GetThisPoint());
        return (g, hero, officer, cover);
    }

    [Fact]
    public void With_the_finger_held_the_pistol_fires_on_the_next_frame_then_every_half_second_and_a_lift_ducks()
    {
        // A delay of 0.5 s is 30 frames. The first shot falls on frame 1 and the second near frame
        // 31, between the checks at 29 and 33. By frame 129 those near 61, 91 and 121 make five.
        var (g, hero, _, _) = AtCover(new Dictionary<string, string> { ["HeroPistolDelay"] = "0.5" });
        Assert.Equal(Character.STATE.KNEELING_IDLE, hero.GetState());
        var before = Shots(hero);

        hero.OnPointerDown();
        Assert.Equal(Character.STATE.FIRING, hero.GetState());
        g.Run(1);
        Assert.Equal(before + 1, Shots(hero));
        g.Run(28);
        Assert.Equal(before + 1, Shots(hero));
        g.Run(4);
        Assert.Equal(before + 2, Shots(hero));
        g.RunSeconds(1.6f);
        Assert.Equal(before + 5, Shots(hero));

        hero.OnPointerUp();
        // Checked without running a frame, so lifting the finger must change the state within the
        // call.
        Assert.Equal(Character.STATE.KNEELING_IDLE, hero.GetState());
        g.RunSeconds(2);
        Assert.Equal(before + 5, Shots(hero));
    }

    [Fact]
    public void A_finger_held_while_the_last_officer_falls_runs_the_hero_on_crouched_and_it_waits_for_a_new_press()
    {
        var g = CoverGround.Open();
        var first = g.Officer(new Vector3(0, 0, 15));
        var second = g.Officer(new Vector3(-8, 0, 15));
        first.IsTest = second.IsTest = true;
        var b = g.Cover("B", new Vector3(-8, 0, 0), new Vector3(-8, 0, 2), second);
        var a = g.Cover("A", Vector3.Zero, new Vector3(0, 0, 2), first);
        a.NextPoint = b;
        var hero = g.Hero(Vector3.Zero, a);
        hero.Activate();
        g.Run(2);

        hero.OnPointerDown();
        g.World.RunUntil(() => first.IsDead(), 5, "the first officer's death");
        // The cover point notices the death only at its periodic check, about every 2 s, hence the
        // limit of 2.2 s.
        g.World.RunUntil(() => hero.GetNextPoint() == b, 2.2f, "the run to the next cover");
        hero.OnPointerDown();   // while running: nothing
        g.World.RunUntil(() => hero.GetThisPoint() == b, 3, "the arrival");
        g.Run(1);
        // Neither the finger still held from the first cover nor the press made while running may
        // carry over. Firing resumes only with the press after arrival.
        Assert.Equal(Character.STATE.KNEELING_IDLE, hero.GetState());
        Assert.False(hero.IsFiring());
        var shots = Shots(hero);
        g.RunSeconds(1);
        Assert.Equal(shots, Shots(hero));
        hero.OnPointerDown();
        g.Run(1);
        Assert.Equal(shots + 1, Shots(hero));
    }

    [Fact]
    public void A_pistol_hit_a_rifle_hit_and_a_killing_hit_vibrate_their_own_way_and_the_death_loses_the_level()
    {
        var (g, hero, _, _) = AtCover();
        var pulses = new Pulses();
        // Swapped in once the hero is at its cover, so the list holds just the pulses caused by
        // the hits below.
        g.World.Devices.Platform = new Android();
        g.World.Devices.VibratorBridge = pulses;

        hero.OnHit(6, Weapon.WEAPON_TYPE.PISTOL);
        hero.OnHit(4, Weapon.WEAPON_TYPE.RIFLE);
        Assert.Equal(new long[] { 5, 10 }, pulses.All);
        Assert.Null(Level.Instance!.Decision);

        hero.OnHit(1000, Weapon.WEAPON_TYPE.RIFLE);
        // The killing rifle hit adds two pulses of 50 in place of the usual 10. A later hit on the
        // dead hero adds none, so the count stays at 4.
        Assert.Equal(new long[] { 5, 10, 50, 50 }, pulses.All);
        Assert.Equal(0, Level.Instance.Decision);
        hero.OnHit(10, Weapon.WEAPON_TYPE.PISTOL);
        Assert.Equal(4, pulses.All.Count);
    }

    [Fact]
    public void The_hero_wears_the_chosen_outfit_and_only_that_one()
    {
        var g = CoverGround.Open();
        // Must come before the hero is spawned, because the outfit is expected to be in place
        // after the hero's first frame.
        SkinsManager.Instance!.SetCurrentSkinIndex(2);
        var hero = g.Hero(Vector3.Zero);
        var outfits = hero.Geometry!.Transform.Children;
        Assert.True(outfits.Count >= 3);
        for (var i = 0; i < outfits.Count; i++) Assert.Equal(i == 2, outfits[i].Entity.ActiveSelf);
    }
}
