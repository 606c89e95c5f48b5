/*
 * Tests how a fighter moves between route points and what it does on arrival. The first and last
 * tests drive the movement methods by hand on an officer that was never activated, which isolates
 * a single step. The middle one activates an officer and lets it run to a shelter, wait there and
 * leave.
 */
using Rapsheet.Combat;
using Rapsheet.Shooter;

namespace Rapsheet.Tests.Shooter;

public class RouteTests
{
    [Theory]
    // distance to the next point: whether the fighter has arrived after one frame
    [InlineData(0.2f, true)]
    [InlineData(0.21f, false)]
    public void A_point_two_tenths_away_is_reached_and_a_hair_farther_takes_one_more_step(float distance, bool arrived)
    {
        var g = CoverGround.Open();
        var target = g.Arena.Point("Target", new Vector3(distance, 0, 0));
        var officer = g.Officer(Vector3.Zero);
        // Setting the target and state directly lets one CheckMove call be the whole movement
        // under test.
        officer.nextPoint = target;
        officer.ChangeState(Character.STATE.RUNNING);

        Assert.True(officer.CheckMove());
        // At 0.2 the officer counts as arrived and stays at x = 0 rather than being moved onto the
        // point. At 0.21 it takes a step and has not yet arrived.
        Assert.Equal(arrived, officer.GetThisPoint() == target);
        // One running step is the officer's speed times the frame.
        Assert.Equal(arrived ? 0f : officer.GetMoveSpeed() * TestWorld.Frame, officer.Transform.Position.X, 0.001f);
    }

    [Fact]
    public void An_officer_at_a_shelter_point_crouches_facing_its_marker_and_runs_on_five_seconds_later()
    {
        var g = CoverGround.Open();
        var next = g.Arena.Point("Next", new Vector3(-6, 0, 10));
        var cover = g.Arena.Point("Cover", new Vector3(0, 0, 10), shelter: true, facing: new Vector3(0, 0, 0));
        cover.IsEnemy = next.IsEnemy = true;
        cover.NextPoint = next;
        cover.DelayToNextPoint = 5;
        var officer = g.Officer(new Vector3(0, 0, 14), firstPoint: cover);
        officer.HIDE_DELAY = 3;
        officer.Activate();

        g.Arena.World.RunUntil(() => officer.GetThisPoint() == cover, 3, "the arrival");
        Assert.Equal(Character.STATE.KNEELING_IDLE, officer.GetState());
        Assert.False(officer.IsOpen());
        Assert.Equal(3f, officer.hideTimer, 0.02f);
        // Facing the marker at the origin: its forward axis points along −z.
        Assert.True(Vector3.Dot(officer.Transform.Forward, -Vector3.UnitZ) > 0.99f);

        // Checks at 4.9 s and 5.1 s bracket the 5 s delay of the point. No next point is set until
        // the delay ends, even though the 3 s hide runs out earlier.
        g.RunSeconds(4.9f);
        Assert.Null(officer.GetNextPoint());
        g.RunSeconds(0.2f);
        Assert.Same(next, officer.GetNextPoint());
        Assert.Equal(Character.STATE.RUNNING, officer.GetState());
    }

    [Fact]
    public void A_point_that_is_not_a_shelter_keeps_the_fighter_running()
    {
        var g = CoverGround.Open();
        var officer = g.Officer(Vector3.Zero);
        officer.ChangeState(Character.STATE.RUNNING);
        // Arriving at a plain point leaves the state alone; the crouch belongs to shelter points.
        officer.SetThisPoint(g.Arena.Point("Plain", Vector3.Zero));
        Assert.Equal(Character.STATE.RUNNING, officer.GetState());
    }
}
