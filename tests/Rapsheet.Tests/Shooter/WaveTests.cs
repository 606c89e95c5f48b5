/*
 * Tests how a cover point releases its officers wave by wave and which one it offers the hero as a
 * target. OnHeroHere starts the first wave; after that a periodic check removes the dead and moves
 * the wave number on. Officers are killed by direct hits, and frames are counted exactly so that
 * assertions fall just before and just after a check.
 */
using Rapsheet.Combat;
using Rapsheet.Shooter;

namespace Rapsheet.Tests.Shooter;

public class WaveTests
{
    /// <summary>Frames of 1/60 s until a wave check: the first frame whose summed time is past 2 s.</summary>
    private const int CheckFrames = 121;

    [Fact]
    public void Waves_one_one_two_come_out_at_the_checks_after_each_wave_is_down_and_the_list_empties()
    {
        var g = CoverGround.Open();
        var a = g.Officer(new Vector3(-3, 0, 20), wave: 1);
        var b = g.Officer(new Vector3(0, 0, 20), wave: 1);
        var c = g.Officer(new Vector3(3, 0, 20), wave: 2);
        var point = g.Cover("Cover", Vector3.Zero, new Vector3(0, 0, 2), a, b, c);
        Assert.False(a.IsActivated());

        point.OnHeroHere();
        Assert.Equal((true, true, false), (a.IsActivated(), b.IsActivated(), c.IsActivated()));
        a.OnHit(1000, Weapon.WEAPON_TYPE.PISTOL);
        // One frame short of the check, with one officer of wave 1 still alive. Killing it here
        // puts its death just ahead of the check.
        g.Run(CheckFrames - 1);
        Assert.False(c.IsActivated());
        b.OnHit(1000, Weapon.WEAPON_TYPE.PISTOL);
        g.Run(1);
        // The first check drops the dead but one of wave 1 was alive a moment before: the check sees both dead.
        Assert.Equal(2, point.GetCurrentWaveNumber());
        Assert.True(c.IsActivated());
        Assert.Single(point.Enemies);

        c.OnHit(1000, Weapon.WEAPON_TYPE.PISTOL);
        g.Run(CheckFrames - 1);
        // The officer is dead but stays listed until the next check, so the point is not empty
        // yet.
        Assert.False(point.IsEmpty());
        g.Run(1);
        Assert.True(point.IsEmpty());
        // The number moves one past the last wave, from 2 to 3, and then stays there because the
        // list is empty.
        Assert.Equal(3, point.GetCurrentWaveNumber());
        g.RunSeconds(5);
        Assert.Equal(3, point.GetCurrentWaveNumber());
    }

    [Fact]
    public void An_empty_wave_number_is_passed_over_one_check_later()
    {
        var g = CoverGround.Open();
        var first = g.Officer(new Vector3(0, 0, 20), wave: 1);
        var third = g.Officer(new Vector3(3, 0, 20), wave: 3);
        var point = g.Cover("Cover", Vector3.Zero, new Vector3(0, 0, 2), first, third);
        point.OnHeroHere();
        first.OnHit(1000, Weapon.WEAPON_TYPE.PISTOL);

        // Each check advances the number by one at most. The first goes from 1 to 2, where nobody
        // waits, and the second from 2 to 3, which releases the last officer.
        g.Run(CheckFrames);
        Assert.Equal(2, point.GetCurrentWaveNumber());
        Assert.False(third.IsActivated());
        g.Run(CheckFrames - 1);
        Assert.False(third.IsActivated());
        g.Run(1);
        Assert.Equal(3, point.GetCurrentWaveNumber());
        Assert.True(third.IsActivated());
    }

    [Theory]
    // which of two living officers of the wave stand open: the one the hero aims at
    [InlineData(false, true, 1)]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 0)]
    public void The_hero_aims_at_the_first_open_officer_of_the_wave_else_the_first_living_one(bool firstOpen, bool secondOpen, int chosen)
    {
        var g = CoverGround.Open();
        var officers = new[] { g.Officer(new Vector3(0, 0, 20)), g.Officer(new Vector3(3, 0, 20)) };
        var later = g.Officer(new Vector3(6, 0, 20), wave: 2);
        var point = g.Cover("Cover", Vector3.Zero, new Vector3(0, 0, 2), officers[0], officers[1], later);
        // Before the hero arrives no wave is active, so there is no target.
        Assert.Null(point.GetEnemy());
        point.OnHeroHere();
        // An open officer of wave 2 is the decoy: it must not be chosen, even when both officers
        // of wave 1 are crouching. The flags are set directly and no frame is run, so the
        // officers' own timers cannot change them.
        later.isOpen = true;
        officers[0].isOpen = firstOpen;
        officers[1].isOpen = secondOpen;
        Assert.Same(officers[chosen], point.GetEnemy());

        officers[chosen].OnHit(1000, Weapon.WEAPON_TYPE.PISTOL);
        // With the chosen officer dead the other is the target, open or not; 1 − chosen turns 0
        // into 1 and 1 into 0.
        Assert.Same(officers[1 - chosen], point.GetEnemy());
        officers[1 - chosen].OnHit(1000, Weapon.WEAPON_TYPE.PISTOL);
        // Never one of a wave still to come.
        Assert.Null(point.GetEnemy());
    }
}
