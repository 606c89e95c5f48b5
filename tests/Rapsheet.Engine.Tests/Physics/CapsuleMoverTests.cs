/*
 * Drives CapsuleMover.Move by hand, frame by frame, in small scenes of boxes, capsules and other
 * movers, and checks the position, flags, grounded state and hits heard by HookRecorder. Run
 * repeats the move with a constant downward push, so a mover on a floor presses on it every frame.
 * Expected positions are worked from the obstacle's face, less the mover's radius and the skin
 * gap. Where a test names no size, the mover counts as 0.5 in radius and 2 in height.
 */
using System.Numerics;
using Rapsheet.Engine.Physics;
using Xunit;

namespace Rapsheet.Engine.Tests.Physics;

public class CapsuleMoverTests
{
    private const float Dt = 1f / 60f;
    private const float Gravity = -9.8f;
    /// <summary>
    /// The gap the mover keeps from what stops it. The expected positions are worked with it, so it
    /// must match the mover's own value.
    /// </summary>
    private const float Skin = 0.02f;

    /// <summary>Moves like the game's fighters: a horizontal velocity and the constant push down.</summary>
    private static CollisionFlags Run(CapsuleMover mover, Vector3 velocity, int frames)
    {
        // Only the last frame's flags are returned. The push is a fixed speed, not a growing one:
        // 9.8 / 60, about 0.163 down per frame, and velocity.Y is ignored.
        var flags = CollisionFlags.None;
        for (var i = 0; i < frames; i++) flags = mover.Move(new Vector3(velocity.X, Gravity, velocity.Z) * Dt);
        return flags;
    }

    [Fact]
    public void It_stands_on_a_floor_and_walks_on_it_at_full_speed()
    {
        var f = new PhysicsFixture();
        var floor = f.Floor();
        var mover = f.Mover("Hero", new Vector3(0, 1, 0), radius: 0.4f, height: 1.8f);
        var heard = mover.Entity.AddComponent<HookRecorder>();

        // The fall from 1 takes about six frames; the rest show that the mover stays put, one skin
        // above the floor.
        Run(mover, Vector3.Zero, 60);
        Assert.Equal(Skin, mover.Transform.Position.Y, 3);
        Assert.True(mover.IsGrounded);

        // Forgets the hits of the landing, so the 60 counted below are one floor hit for each
        // walking frame.
        heard.Hits.Clear();
        var flags = Run(mover, new Vector3(3, 0, 0), 60);
        Assert.Equal(CollisionFlags.Below, flags);
        VectorAssert.Near(new Vector3(3, Skin, 0), mover.Transform.Position);
        Assert.Equal(60, heard.Hits.Count);
        Assert.All(heard.Hits, h => Assert.Same(floor, h.Collider));
        VectorAssert.Near(Vector3.UnitY, heard.Hits[^1].Normal);
        // The floor was touched where that last move began.
        VectorAssert.Near(new Vector3(3 - 0.05f, 0, 0), heard.Hits[^1].Point);
    }

    [Fact]
    public void On_a_slope_it_stands_still_and_walks_up_at_its_pace()
    {
        var f = new PhysicsFixture();
        // A ramp rising 20° toward +x, its top face through the origin.
        var ramp = f.Box("Ramp", Vector3.Zero, new Vector3(40, 1, 10));
        ramp.Transform.EulerAngles = new Vector3(0, 0, 20);
        // Lowering the box by half its thickness puts the pivot on the top face, so the turn
        // leaves that face passing through the origin.
        ramp.Center = new Vector3(0, -0.5f, 0);
        var mover = f.Mover("Hero", new Vector3(0, 0.5f, 0));

        Run(mover, Vector3.Zero, 120);
        // Two seconds to settle, then two more under the same push: any creep down the slope would
        // show as a difference.
        var standing = mover.Transform.Position;
        Run(mover, Vector3.Zero, 120);
        VectorAssert.Near(standing, mover.Transform.Position);
        Assert.True(mover.IsGrounded);

        Run(mover, new Vector3(3, 0, 0), 60);
        // Pace is measured on the level: x gains the full 3 and y gains 3 * tan 20°, about 1.09,
        // so the path along the ramp is longer than 3.
        Assert.Equal(standing.X + 3, mover.Transform.Position.X, 2);
        Assert.Equal(standing.Y + 3 * MathF.Tan(20 * MathF.PI / 180), mover.Transform.Position.Y, 2);
        Run(mover, new Vector3(-3, 0, 0), 60);
        VectorAssert.Near(standing, mover.Transform.Position, 0.01f);
    }

    [Fact]
    public void Running_into_a_wall_at_45_degrees_slides_along_it_and_reports_the_wall()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var wall = f.Box("Wall", new Vector3(2.5f, 1, 0), new Vector3(1, 4, 40), layer: 9);
        var mover = f.Mover("Hero", Vector3.Zero);
        var heard = mover.Entity.AddComponent<HookRecorder>();

        var flags = Run(mover, new Vector3(6, 0, 6), 60);

        // The wall takes the x part of the move; the z part goes on in full. Standing right on the
        // floor from the start, the mover keeps no gap under it.
        VectorAssert.Near(new Vector3(2 - 0.5f - Skin, 0, 6), mover.Transform.Position);
        // The last frame alone must report both, since the mover still presses on the wall and the
        // floor while it slides.
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, flags);
        // The first hit is used because it comes from the approach. The wall's near face is at 2.5
        // - 0.5 = 2, and the touch lies within the mover's height of 2.
        var touch = heard.Hits.First(h => h.Collider == wall);
        VectorAssert.Near(new Vector3(-1, 0, 0), touch.Normal);
        Assert.Equal(2f, touch.Point.X, 3);
        Assert.InRange(touch.Point.Y, 0f, 2f);
        // The direction reported is that of the whole move asked for, downward push included, not
        // of the slide that follows.
        VectorAssert.Near(Vector3.Normalize(new Vector3(6, Gravity, 6)), touch.MoveDirection);
    }

    [Fact]
    public void Running_into_a_corner_stops_there()
    {
        var f = new PhysicsFixture();
        f.Floor();
        f.Box("East", new Vector3(2.5f, 1, 0), new Vector3(1, 4, 40));
        f.Box("North", new Vector3(0, 1, 2.5f), new Vector3(40, 4, 1));
        var mover = f.Mover("Hero", Vector3.Zero);

        // Both walls are reached in under half a second, at unequal speeds, so the mover slides
        // along one before the other stops it.
        Run(mover, new Vector3(5, 0, 4), 120);
        var corner = new Vector3(2 - 0.5f - Skin, 0, 2 - 0.5f - Skin);
        VectorAssert.Near(corner, mover.Transform.Position);
        // Pressing on for ten more frames must not make it jitter or squeeze through.
        Run(mover, new Vector3(5, 0, 4), 10);
        VectorAssert.Near(corner, mover.Transform.Position);
    }

    /// <summary>
    /// The start offsets shift where the frame steps fall against the obstacle, so that passing
    /// does not hang on one lucky alignment.
    /// </summary>
    [Theory]
    [InlineData("wall", 0f)]
    [InlineData("wall", 0.3f)]
    [InlineData("wall", 0.61f)]
    [InlineData("turned wall", 0.17f)]
    [InlineData("pillar", 0.05f)]
    [InlineData("mover", 0.4f)]
    public void A_fast_mover_does_not_pass_through_thin_obstacles(string obstacle, float start)
    {
        var f = new PhysicsFixture();
        f.Floor(200);
        Transform blocker;
        switch (obstacle)
        {
            case "wall" or "turned wall":
                var wall = f.Box("Wall", new Vector3(5, 1, 0), new Vector3(0.2f, 4, 60));
                if (obstacle == "turned wall") wall.Transform.EulerAngles = new Vector3(0, 30, 0);
                blocker = wall.Transform;
                break;
            case "pillar":
                var pillar = f.Entity("Pillar", new Vector3(5, 1, 0)).AddComponent<CapsuleCollider>();
                pillar.Radius = 0.1f;
                pillar.Height = 4;
                blocker = pillar.Transform;
                break;
            default:
                blocker = f.Mover("Other", new Vector3(5, 0, 0), radius: 0.1f).Transform;
                break;
        }
        var mover = f.Mover("Car", new Vector3(start, 0, 0));

        // 40 units a second at 60 frames a second: two thirds of a unit per frame, more than three
        // times the obstacle's thickness. Half a second is enough to get there and press on.
        Run(mover, new Vector3(40, 0, 0), 30);

        // In the obstacle's own frame (x across it): the mover's centre is on the near side, held
        // off by its radius and skin.
        var across = blocker.InverseTransformPoint(mover.Transform.Position + Vector3.UnitY).X;
        // Each obstacle is 0.1 thick from its centre, so the mover rests at -(0.1 + 0.5 + 0.02) =
        // -0.62. A positive value would mean it got through.
        Assert.InRange(across, -(0.1f + 0.5f + Skin) - 0.005f, -(0.1f + 0.5f + Skin) + 0.005f);
    }

    [Fact]
    public void A_switched_off_mover_is_passed_through_and_itself_moves_through_everything()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var dead = f.Mover("Dead", new Vector3(3, 0, 0));
        var walker = f.Mover("Walker", Vector3.Zero);

        Run(walker, new Vector3(3, 0, 0), 60);
        // Two radii of 0.5 and the skin keep the centres apart: 3 - 1 - 0.02 = 1.98.
        Assert.Equal(2f - Skin, walker.Transform.Position.X, 3);

        dead.Enabled = false;
        Run(walker, new Vector3(3, 0, 0), 60);
        // With nothing in the way the walker gains the full 3 units and passes the other mover's
        // place at x = 3.
        Assert.Equal(5f - Skin, walker.Transform.Position.X, 3);

        // Switched off, it ignores floors and walls alike.
        var flags = dead.Move(new Vector3(0, -1, 0));
        Assert.Equal(CollisionFlags.None, flags);
        Assert.False(dead.IsGrounded);
        Assert.Equal(-1f, dead.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_written_position_teleports_and_the_next_move_pushes_out_of_what_it_landed_in()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var crate = f.Box("Crate", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var mover = f.Mover("Hero", new Vector3(-5, 0, 0));
        var heard = mover.Entity.AddComponent<HookRecorder>();

        // The crate's side is at -1 and the mover reaches -1.3 + 0.5 = -0.8, so it lands 0.2 deep.
        // Writing the position resolves nothing; that waits for the next Move.
        mover.Transform.Position = new Vector3(-1.3f, Skin, 0);
        VectorAssert.Near(new Vector3(-1.3f, Skin, 0), mover.Transform.Position);
        mover.Move(new Vector3(0, Gravity * Dt, 0));

        Assert.Equal(-1.5f - Skin, mover.Transform.Position.X, 3);
        // Single also checks that the push out is reported once, not once per pass.
        var push = heard.Hits.Single(h => h.Collider == crate);
        VectorAssert.Near(new Vector3(-1, 0, 0), push.Normal);
    }

    [Fact]
    public void Its_own_colliders_and_triggers_do_not_block_it_and_ceilings_are_felt()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var mover = f.Mover("Fighter", Vector3.Zero);
        var volume = mover.Entity.AddComponent<BoxCollider>();
        volume.Size = new Vector3(1, 2, 1);
        volume.Center = new Vector3(0, 1, 0);
        volume.IsTrigger = true;
        f.Entity("Weapon", Vector3.Zero).Transform.SetParent(mover.Transform);
        // This sphere is solid, unlike the volume above, so only its place under the mover's
        // transform keeps it from blocking.
        mover.Transform.GetChild(0).Entity.AddComponent<SphereCollider>().Center = new Vector3(0.3f, 1, 0);
        f.Box("Zone", new Vector3(3, 1, 0), new Vector3(2, 2, 2), trigger: true);
        // The underside is at 3.5 - 0.5 = 3, above the mover's head at 2, so the walk to x = 6
        // ends beneath it unhindered.
        f.Box("Ceiling", new Vector3(6, 3.5f, 0), new Vector3(2, 1, 2));

        Run(mover, new Vector3(6, 0, 0), 60);
        Assert.Equal(6f, mover.Transform.Position.X, 3);

        // Asks for 2 units up but finds room for only 3 - 2 - 0.02 = 0.98.
        var flags = mover.Move(new Vector3(0, 2, 0));
        Assert.Equal(CollisionFlags.Above, flags);
        Assert.Equal(3f - 2f - Skin, mover.Transform.Position.Y, 3);
    }
}
