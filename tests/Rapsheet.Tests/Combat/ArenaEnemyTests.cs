/*
 * Pins down how an arena officer sees, shoots and patrols, using a real hero and officer on the
 * small combat ground. Sight tests switch both fighters off and call the check directly, so
 * geometry alone decides; firing and patrol tests leave the officer running and advance the world
 * frame by frame. Spawning a fighter already runs one frame, so an officer may have fired or
 * reached a point before the test's next line.
 */
using Rapsheet.Arena;
using Rapsheet.Combat;

namespace Rapsheet.Tests.Combat;

public class ArenaEnemyTests
{
    /// <summary>An officer at the origin facing +z and a hero placed relative to it, both standing still.</summary>
    private static (Arena, ArcheroEnemy, ArcheroHero) Facing(Vector3 heroAt)
    {
        var arena = Arena.Open();
        var hero = arena.Hero(heroAt);
        // Disabled only after its first frame, so the hero is started but no longer acts.
        hero.Enabled = false;
        var officer = arena.Officer(Vector3.Zero);
        officer.Enabled = false;
        // The officer's own first frame may have turned it, so the heading is set back to +z
        // before any angle is measured.
        officer.Transform.Rotation = Quaternion.Identity;
        return (arena, officer, hero);
    }

    /// <summary>
    /// Zero degrees is straight ahead on +z and 90 is +x, so At(180, 1.5) lies 1.5 units behind the
    /// officer.
    /// </summary>
    private static Vector3 At(float degrees, float distance) =>
        new(MathF.Sin(degrees * MathX.Deg2Rad) * distance, 0, MathF.Cos(degrees * MathX.Deg2Rad) * distance);

    [Theory]
    // angle off the officer's forward axis, distance (it sees 9 units within 55 degrees): seen
    [InlineData(0f, 9f, true)]
    [InlineData(0f, 9.05f, false)]
    [InlineData(54.9f, 5f, true)]
    [InlineData(55.1f, 5f, false)]
    [InlineData(180f, 1.5f, false)]
    public void An_officer_sees_the_hero_within_its_sight_distance_and_field_of_view(float degrees, float distance, bool seen)
    {
        var (_, officer, _) = Facing(At(degrees, distance));
        Assert.Equal(seen, officer.CheckTarget());
    }

    [Fact]
    public void An_officer_never_sees_a_dead_hero_nor_one_behind_a_wall()
    {
        var (arena, officer, hero) = Facing(new Vector3(0, 0, 5));
        arena.Wall(new Vector3(0, 1.5f, 2.5f), new Vector3(3, 3, 0.3f));
        Assert.False(officer.CheckTarget());
        // A second ground without the wall, so only the hero's death can hide it. The first
        // officer is checked before this, as the game's managers are static and serve one world at
        // a time.
        var (_, officer2, hero2) = Facing(new Vector3(0, 0, 5));
        hero2.hp = 0;
        Assert.False(officer2.CheckTarget());
    }

    [Fact]
    public void A_hero_behind_an_officers_back_is_unseen_until_a_hit_turns_the_officer_round()
    {
        // About 2.06 units away, well within sight distance, but some 166 degrees off the forward
        // axis.
        var (_, officer, _) = Facing(new Vector3(0.5f, 0, -2));
        Assert.False(officer.CheckTarget());
        officer.OnHit(10, Weapon.WEAPON_TYPE.PISTOL);
        // No frame runs after the hit, so the turn has to happen inside OnHit itself.
        Assert.True(officer.CheckTarget());
    }

    [Theory]
    // distance (attack distance 8, sight 9): fires
    [InlineData(7.5f, true)]
    [InlineData(8.5f, false)]
    public void An_officer_fires_from_the_first_frame_it_sees_the_hero_in_range_and_only_watches_beyond(float distance, bool fires)
    {
        var arena = Arena.Open();
        var hero = arena.Hero(new Vector3(0, 0, distance));
        hero.Enabled = false;
        var officer = arena.Officer(Vector3.Zero);
        // Only the spawning frame has run, so a bullet here means the officer fired without any
        // delay on first sight.
        Assert.Equal(fires ? 1 : 0, officer.Weapons[0].GetBullets().Count);
        arena.RunSeconds(1.5f);
        Assert.Equal(fires ? Character.STATE.FIRING : Character.STATE.IDLE, officer.GetState());
        // One shot at once and a second within the 1.5 seconds.
        Assert.Equal(fires ? 2 : 0, officer.Weapons[0].audioObject!.audioSources[0].PlayCount);
        Assert.True(MathX.Angle(officer.Transform.Forward, Vector3.UnitZ) < 0.5f);
    }

    [Fact]
    public void A_patrol_wait_does_not_run_down_while_the_officer_sees_the_hero()
    {
        var arena = Arena.Open();
        var hero = arena.Hero(new Vector3(30, 0, 30));
        hero.Enabled = false;
        // The marker at z = 10 makes the waiting officer face +z, which is where the hero will
        // step into view.
        var wait = arena.Point("Wait", new Vector3(0, 0, 2), patrolDelay: 2, shelter: true, facing: new Vector3(0, 0, 10));
        var next = arena.Point("Next", new Vector3(4, 0, 2), transit: true);
        wait.NextPoint = next;
        next.NextPoint = wait;
        var officer = arena.Officer(Vector3.Zero, firstPoint: wait);
        arena.World.RunUntil(() => officer.GetThisPoint() == wait, 2, "the arrival");
        var arrived = arena.Now;
        Assert.Equal(Character.STATE.IDLE, officer.GetState());
        Assert.True(MathX.Angle(officer.Transform.Forward, Vector3.UnitZ) < 0.5f);

        arena.RunSeconds(0.5f);
        // From the wait point at z = 2 this is 8.8 units: inside the sight of 9, beyond the attack
        // distance of 8.
        hero.Transform.Position = new Vector3(0, 0, 10.8f);    // seen, out of range
        arena.Run(1);
        var left = officer.GetDelayTimer();
        arena.RunSeconds(1f);
        Assert.Equal(left, officer.GetDelayTimer());
        Assert.Null(officer.GetNextPoint());
        hero.Transform.Position = new Vector3(30, 0, 30);
        arena.World.RunUntil(() => officer.GetNextPoint() == next, 3, "the walk on");
        // The 2 second wait plus the 61 frames of watching, about 3.02 seconds, shows that the
        // timer paused and did not restart.
        Assert.InRange(arena.Now - arrived, 3.0, 3.1);
        Assert.Equal(Character.STATE.RUNNING, officer.GetState());
    }

    [Fact]
    public void An_end_point_stops_the_patrol_for_good_and_a_transit_point_passes_on_at_once()
    {
        var arena = Arena.Open();
        // Only 0.2 units away, near enough to count as reached, so the officer takes the point
        // without moving.
        var end = arena.Point("End", new Vector3(0, 0, 0.2f));
        var pass = arena.Point("Pass", new Vector3(6, 0, 0), transit: true);
        var beyond = arena.Point("Beyond", new Vector3(6, 0, 3));
        pass.NextPoint = beyond;
        var stopper = arena.Officer(Vector3.Zero, firstPoint: end);
        Assert.Same(end, stopper.GetThisPoint());
        Assert.Equal(Vector3.Zero, stopper.Transform.Position);
        var walker = arena.Officer(new Vector3(6, 0, -3), firstPoint: pass);
        arena.RunSeconds(4f);
        Assert.Same(end, stopper.GetThisPoint());
        Assert.Null(stopper.GetNextPoint());
        Assert.Equal(Character.STATE.IDLE, stopper.GetState());
        Assert.Same(beyond, walker.GetThisPoint());
        // The walker covers the six units from z = -3 through the transit point to z = 3; the
        // range allows for stopping slightly short or past.
        Assert.InRange(walker.Transform.Position.Z, 2.8f, 3.2f);
    }

    [Fact]
    public void A_transit_point_without_a_next_point_is_reported_and_the_officer_stays()
    {
        var arena = Arena.Open();
        var dead = arena.Point("DeadEnd", new Vector3(0, 0, 0.1f), transit: true);
        // Capture starts before the officer is spawned, because its first frame can already log
        // the error.
        using var log = Log.Capture();
        var officer = arena.Officer(Vector3.Zero, firstPoint: dead);
        arena.Run(10);
        Assert.Same(dead, officer.GetThisPoint());
        // The error repeats every frame while the officer is stuck, hence at least ten.
        Assert.True(log.Count(ArcheroEnemy.NO_NEXT_POINT_ERROR, LogLevel.Error) >= 10);
        Assert.Equal(Vector3.Zero, officer.Transform.Position);
    }
}
