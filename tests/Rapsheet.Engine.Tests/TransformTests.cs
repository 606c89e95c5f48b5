namespace Rapsheet.Engine.Tests;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // +90 about y takes +z to +x
    [InlineData(90, 0, 0, 0, -1, 0)]    // +90 about x takes +z to -y: a camera at (90, 0, 0) looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    public void Euler_angles_turn_forward_as_the_game_expects(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, MathX.Euler(x, y, z)));

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // R = Ry·Rx·Rz: +x goes by z first (to +y), then x (+y to +z), then y (+z to +x).
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, MathX.Euler(90, 90, 90)));
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitY, MathX.Euler(90, 90, 0)));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(-30, 45, 0)]
    [InlineData(0, 0, 350)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var back = MathX.ToEuler(MathX.Euler(x, y, z));
        var again = MathX.Euler(back);
        Assert.True(MathX.Angle(MathX.Euler(x, y, z), again) < 0.01f);
        Assert.InRange(back.Y, 0f, 360f);
    }

    [Fact]
    public void LookRotation_turns_forward_onto_the_direction()
    {
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, MathX.LookRotation(new Vector3(2, 0, 2))));
        Assert.True(MathX.Angle(MathX.Euler(0, 90, 0), MathX.LookRotation(Vector3.UnitX)) < 0.01f);
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathX.LookRotation(-Vector3.UnitY)));
    }

    [Fact]
    public void Parenting_keeps_or_follows_the_world_pose()
    {
        var world = new World();
        var scene = world.ActiveScene;
        var parent = scene.CreateEntity("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var kept = scene.CreateEntity("kept");
        kept.Transform.Position = new Vector3(1, 2, 3);
        kept.Transform.SetParent(parent.Transform, keepWorld: true);
        Near(new Vector3(1, 2, 3), kept.Transform.Position);
        Near(Vector3.One, kept.Transform.LossyScale);

        var local = scene.CreateEntity("local");
        local.Transform.Position = new Vector3(0, 0, 1);
        local.Transform.SetParent(parent.Transform, keepWorld: false);
        // Local (0, 0, 1) under a parent turned to +x and scaled 2: two units along +x.
        Near(new Vector3(12, 0, 0), local.Transform.Position);
        Near(Vector3.UnitX, local.Transform.Forward);

        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), local.Transform.Position);
        Assert.Equal(new[] { "kept", "local" }, parent.Transform.Children.Select(c => c.Entity.Name));

        local.Transform.SetParent(null, keepWorld: true);
        Near(new Vector3(2, 5, 0), local.Transform.Position);
        Assert.Single(parent.Transform.Children);
        // The scene's roots follow: an entity is found once, wherever it hangs.
        Assert.Equal(new[] { "parent", "local" }, scene.Roots.Select(r => r.Name));
        Assert.Single(scene.AllEntities(), e => e.Name == "kept");
    }

    [Fact]
    public void Point_conversions_round_trip()
    {
        var world = new World();
        var e = world.ActiveScene.CreateEntity("e");
        e.Transform.Position = new Vector3(3, 1, -2);
        e.Transform.Rotation = MathX.Euler(15, 70, 5);
        e.Transform.LocalScale = new Vector3(1, 2, 3);
        var p = new Vector3(0.5f, -1, 4);
        Near(p, e.Transform.InverseTransformPoint(e.Transform.TransformPoint(p)));
        Near(e.Transform.Forward, e.Transform.TransformDirection(Vector3.UnitZ));
    }

    [Fact]
    public void Moves_reach_everything_below_a_subtree_that_was_not_read_since_its_last_move()
    {
        // Each move comes before any read, so everything below the roots is still dirty from the one
        // before: what lies below must follow all the same, colliders included, however the tree
        // was put together.
        var world = new World();
        var scene = world.ActiveScene;
        var root = scene.CreateEntity("root");
        var arm = scene.CreateEntity("arm");
        arm.Transform.SetParent(root.Transform, keepWorld: false);
        var hand = scene.CreateEntity("hand");
        hand.Transform.SetParent(arm.Transform, keepWorld: false);
        hand.Transform.LocalPosition = new Vector3(0, 0, 1);
        var ball = scene.CreateEntity("ball");
        ball.Transform.SetParent(arm.Transform, keepWorld: false);
        ball.Transform.LocalPosition = new Vector3(0, 1, 0);
        ball.AddComponent<Rapsheet.Engine.Physics.SphereCollider>().Radius = 0.5f;

        bool HitsBallAt(Vector3 p) =>
            world.Physics.Raycast(p + new Vector3(0, 10, 0), -Vector3.UnitY, out var hit) && hit.Collider.Entity == ball;

        root.Transform.Position = new Vector3(5, 0, 0);
        root.Transform.Position = new Vector3(10, 0, 0);
        Near(new Vector3(10, 0, 1), hand.Transform.Position);
        Assert.True(HitsBallAt(new Vector3(10, 1, 0)));

        // The arm, collider and all, moves below another root, which is then moved twice unread: the
        // collider's version, which the physics watches, moves each time.
        var other = scene.CreateEntity("other");
        var shoulder = scene.CreateEntity("shoulder");
        shoulder.Transform.SetParent(other.Transform, keepWorld: false);
        arm.Transform.SetParent(shoulder.Transform, keepWorld: false);
        other.Transform.Position = new Vector3(0, 0, 20);
        var version = ball.Transform.Version;
        other.Transform.Position = new Vector3(0, 0, 30);
        Assert.NotEqual(version, ball.Transform.Version);
        Assert.True(HitsBallAt(new Vector3(0, 1, 30)));
        root.Transform.Position = new Vector3(-10, 0, 0);
        root.Transform.Position = new Vector3(-20, 0, 0);
        Assert.True(HitsBallAt(new Vector3(0, 1, 30)));
        Near(new Vector3(0, 0, 31), hand.Transform.Position);

        // Once the collider is gone, a move still reaches the rest.
        ball.Transform.SetParent(null, keepWorld: true);
        other.Transform.Position = new Vector3(0, 0, 40);
        other.Transform.Position = new Vector3(0, 0, 50);
        Near(new Vector3(0, 0, 51), hand.Transform.Position);
    }
}
