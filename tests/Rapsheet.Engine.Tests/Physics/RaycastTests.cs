/*
 * Pins down what PhysicsWorld.Raycast reports: point, normal and distance per shape, which
 * collider wins, and which ones a ray passes. Each test builds its own fixture, places colliders
 * mostly along the z axis and casts from the origin or from 10 units out, so the expected
 * distances can be worked out by hand. No test steps the world, so queries have to see the current
 * transforms, fields and enabled states by themselves. Sized and With set up a component inside an
 * expression.
 */
using System.Numerics;
using Rapsheet.Engine.Physics;
using Xunit;

namespace Rapsheet.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Some directions are deliberately not of length 1, because the distance is in world units and
    /// not in multiples of the direction. From x = 10 along (−3, 0, 0) to the face at x = 1 the
    /// answer is 9, not 3.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, float> Shapes => new()
    {
        // shape, origin, direction, expected point, expected normal, expected distance
        { "box", new(0, 0, -10), new(0, 0, 1), new(0, 0, -1), new(0, 0, -1), 9f },
        { "box", new(10, 0.5f, 0), new(-3, 0, 0), new(1, 0.5f, 0), new(1, 0, 0), 9f },
        { "mesh", new(0, 10, 0.5f), new(0, -1, 0), new(0, 1, 0.5f), new(0, 1, 0), 9f },
        { "sphere", new(0, 0, -10), new(0, 0, 1), new(0, 0, -1), new(0, 0, -1), 9f },
        { "sphere", new(0, 10, 0), new(0, -0.5f, 0), new(0, 1, 0), new(0, 1, 0), 9f },
        // The capsule stands 4 tall around the origin: side, top cap, bottom cap.
        { "capsule", new(-10, 0.5f, 0), new(1, 0, 0), new(-1, 0.5f, 0), new(-1, 0, 0), 9f },
        { "capsule", new(0, 10, 0), new(0, -1, 0), new(0, 2, 0), new(0, 1, 0), 8f },
        { "capsule", new(0, -10, 0), new(0, 1, 0), new(0, -2, 0), new(0, -1, 0), 8f },
        // The mover has its feet at y = -2 and the same shape as the capsule.
        { "mover", new(0, 0, 10), new(0, 0, -1), new(0, 0, 1), new(0, 0, 1), 9f },
        { "mover", new(0, -10, 0), new(0, 1, 0), new(0, -2, 0), new(0, -1, 0), 8f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_ray_reports_point_normal_and_distance_on_each_shape(string shape, Vector3 origin, Vector3 direction,
        Vector3 point, Vector3 normal, float distance)
    {
        var f = new PhysicsFixture();
        var e = f.Entity("Target", Vector3.Zero);
        // Every shape spans −1 to 1 across, and the two capsules −2 to 2 in height. The mover is
        // placed by its feet, so its entity is lowered to y = −2 to cover the same space as the
        // capsule.
        Collider target = shape switch
        {
            "box" => Sized(e.AddComponent<BoxCollider>(), 2),
            "mesh" => Sized(e.AddComponent<MeshCollider>(), 2),
            "sphere" => With(e.AddComponent<SphereCollider>(), s => s.Radius = 1),
            "capsule" => With(e.AddComponent<CapsuleCollider>(), c => { c.Radius = 1; c.Height = 4; }),
            _ => With(e.AddComponent<CapsuleMover>(), m => { m.Radius = 1; m.Height = 4; e.Transform.Position = new Vector3(0, -2, 0); }),
        };

        Assert.True(f.Physics.Raycast(origin, direction, out var hit));
        Assert.Same(target, hit.Collider);
        VectorAssert.Near(point, hit.Point);
        VectorAssert.Near(normal, hit.Normal);
        Assert.Equal(distance, hit.Distance, 3);
    }

    /// <summary>
    /// The rows rely on the colliders' default sizes. A ball of radius 0.5 is missed at y = z =
    /// 0.4, since √(0.4² + 0.4²) is about 0.57, yet its bounds reach 0.5 on both axes. A capsule of
    /// radius 0.5 and height 2 has its cap centre at y = 0.5, so y = 0.9, z = 0.45 passes about 0.6
    /// from it.
    /// </summary>
    [Theory]
    [InlineData("box", -0.6f, -10f, 0.6f, 0f, 1f, 0f)]        // a corner of the turned box's bounds
    [InlineData("sphere", -10f, 0.4f, 0.4f, 1f, 0f, 0f)]     // beside the ball, inside its bounds
    [InlineData("capsule", -10f, 0.9f, 0.45f, 1f, 0f, 0f)]   // past the shoulder of the cap
    [InlineData("mover", -10f, 1.9f, 0.45f, 1f, 0f, 0f)]
    public void An_unlimited_ray_through_a_shape_bounds_that_misses_the_shape_hits_nothing(string shape,
        float ox, float oy, float oz, float dx, float dy, float dz)
    {
        // Regression: a capsule missed by all its parts reported a hit at infinite distance when the
        // ray's length was unlimited.
        var f = new PhysicsFixture();
        var e = f.Entity("Beside", Vector3.Zero);
        switch (shape)
        {
            case "box": e.AddComponent<BoxCollider>(); e.Transform.EulerAngles = new Vector3(0, 45, 0); break;
            case "sphere": e.AddComponent<SphereCollider>(); break;
            case "capsule": e.AddComponent<CapsuleCollider>(); break;
            // The mover stands on its position instead of being centred on it, so its row aims one
            // unit higher than the capsule's: 1.9 instead of 0.9.
            default: e.AddComponent<CapsuleMover>(); break;
        }
        Assert.False(f.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out _));
    }

    [Fact]
    public void A_box_is_turned_and_scaled_by_its_transform_and_its_parent()
    {
        var f = new PhysicsFixture();
        // A unit box stretched to 4 along its own x and turned +90 about y: it lies 4 long along z.
        var stretched = f.Box("Stretched", Vector3.Zero, Vector3.One);
        stretched.Transform.LocalScale = new Vector3(4, 1, 1);
        stretched.Transform.EulerAngles = new Vector3(0, 90, 0);

        // The half length of 2 puts the near face at z = −2, 8 from the origin of the ray.
        Assert.True(f.Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out var alongZ));
        Assert.Equal(8f, alongZ.Distance, 3);
        VectorAssert.Near(new Vector3(0, 0, -1), alongZ.Normal);
        // At z = 1.5 the ray meets the box only because the long side now lies along z; unturned,
        // the box would end at z = 0.5. Its half width of 0.5 is not stretched, hence 10 − 0.5.
        Assert.True(f.Physics.Raycast(new Vector3(-10, 0, 1.5f), Vector3.UnitX, out var fromSide));
        Assert.Equal(9.5f, fromSide.Distance, 3);

        // A box of size 2 under a parent scaled by 1.5 and turned 45°: a diamond with corners √2·1.5 out.
        var parent = f.Entity("Parent", new Vector3(20, 0, 0));
        parent.Transform.LocalScale = new Vector3(1.5f);
        parent.Transform.EulerAngles = new Vector3(0, 45, 0);
        // The child gets no scale or turn of its own, so the diamond can come only from the
        // parent's transform.
        var child = parent.Scene.CreateEntity("Diamond", parent.Transform).AddComponent<BoxCollider>();
        child.Size = new Vector3(2);
        var reach = MathF.Sqrt(2) * 1.5f;
        Assert.True(f.Physics.Raycast(new Vector3(20.5f, 0, -10), Vector3.UnitZ, out var diamond));
        Assert.Same(child, diamond.Collider);
        // The ray passes 0.5 beside the corner, and a face at 45° recedes by as much as the
        // offset. With reach about 2.121 the face is met at z = −1.621, a distance of about 8.379.
        Assert.Equal(10 - (reach - 0.5f), diamond.Distance, 3);
        VectorAssert.Near(Vector3.Normalize(new Vector3(1, 0, -1)), diamond.Normal);
    }

    [Fact]
    public void The_nearest_hit_wins_whatever_the_creation_order()
    {
        var f = new PhysicsFixture();
        f.Box("Far", new Vector3(0, 0, 30), Vector3.One);
        f.Box("Middle", new Vector3(0, 0, 20), Vector3.One);
        // Created after two boxes that are farther along the ray, so taking the first match in
        // creation order would give the wrong collider.
        var near = f.Sphere("Near", new Vector3(0, 0, 10), 0.5f);
        f.Box("Behind", new Vector3(0, 0, -10), Vector3.One);

        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(9.5f, hit.Distance, 3);
        // The near surface is at 10 − 0.5 = 9.5, so the two lengths end just short of it and just
        // beyond it.
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 9.4f));
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 9.6f));
    }

    /// <summary>
    /// Bit n of the mask stands for layer n: 256 is layer 8, 768 is 8 and 9, 1536 is 9 and 10.
    /// Where two layers are allowed the nearer box wins, so 768 gives the wall at 10 and not the
    /// enemy at 15. No box is on layer 3.
    /// </summary>
    [Theory]
    [InlineData(256, "Enemy")]  // enemies only
    [InlineData(768, "Wall")]   // enemies and walls: the arena hero's sight
    [InlineData(1536, "Hero")]  // walls and the hero: the enemies' sight
    [InlineData(1 << 3, null)]
    public void The_layer_mask_picks_what_a_ray_can_hit(int mask, string? expected)
    {
        var f = new PhysicsFixture();
        f.Box("Hero", new Vector3(0, 0, 5), Vector3.One, layer: 10);
        f.Box("Wall", new Vector3(0, 0, 10), Vector3.One, layer: 9);
        f.Box("Enemy", new Vector3(0, 0, 15), Vector3.One, layer: 8);

        var hitSomething = f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, layerMask: mask);
        // A miss is turned into null so that it can be compared with the row; the hit is read only
        // after a success.
        Assert.Equal(expected, hitSomething ? hit.Collider.Entity.Name : null);
    }

    [Fact]
    public void The_ignore_raycast_layer_is_left_out_of_the_default_mask()
    {
        var f = new PhysicsFixture();
        // IgnoreRaycastLayer is a layer number, while AllLayers below is a mask. The ignored box
        // stands in front of the wall, so the two queries give different names.
        f.Box("Ignored", new Vector3(0, 0, 5), Vector3.One, layer: PhysicsWorld.IgnoreRaycastLayer);
        f.Box("Wall", new Vector3(0, 0, 10), Vector3.One, layer: 9);

        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var byDefault));
        Assert.Equal("Wall", byDefault.Collider.Entity.Name);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var all, layerMask: PhysicsWorld.AllLayers));
        Assert.Equal("Ignored", all.Collider.Entity.Name);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void A_ray_starting_inside_a_collider_passes_out_of_it_to_the_next(string shape)
    {
        var f = new PhysicsFixture();
        var e = f.Entity("Inside", Vector3.Zero);
        switch (shape)
        {
            case "box": Sized(e.AddComponent<BoxCollider>(), 4); break;
            case "sphere": e.AddComponent<SphereCollider>().Radius = 2; break;
            default: With(e.AddComponent<CapsuleCollider>(), c => { c.Radius = 2; c.Height = 6; }); break;
        }
        f.Box("Beyond", new Vector3(0, 0, 10), Vector3.One);

        // The start lies within all three shapes, whose half width or radius is 2. At y = 0.5 the
        // ray runs exactly level with the top of the box beyond, and that edge counts as a hit.
        Assert.True(f.Physics.Raycast(new Vector3(0, 0.5f, 0.5f), Vector3.UnitZ, out var hit));
        Assert.Equal("Beyond", hit.Collider.Entity.Name);
        // From the surface going in, the collider is met at once.
        Assert.True(f.Physics.Raycast(new Vector3(0, 0, -2), Vector3.UnitZ, out var onSurface));
        Assert.Equal("Inside", onSurface.Collider.Entity.Name);
        Assert.Equal(0f, onSurface.Distance, 4);
    }

    [Fact]
    public void Triggers_are_passed_by_default_and_hit_when_asked()
    {
        var f = new PhysicsFixture();
        f.Box("Volume", new Vector3(0, 0, 5), Vector3.One, trigger: true);
        f.Box("Wall", new Vector3(0, 0, 10), Vector3.One);

        // The trigger is the nearer of the two, so the default query has to look past it and not
        // stop there with a miss.
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var passed));
        Assert.Equal("Wall", passed.Collider.Entity.Name);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var asked, hitTriggers: true));
        Assert.Equal("Volume", asked.Collider.Entity.Name);
    }

    [Fact]
    public void Switched_off_colliders_inactive_entities_and_destroyed_ones_are_not_hit_and_moves_are_followed()
    {
        // Four boxes and movers stand between the origin and the wall, each taken out in its own
        // way: component disabled, entity inactive, mover disabled, component destroyed. If one of
        // them still counted, it would be hit before the wall.
        var f = new PhysicsFixture();
        var disabled = f.Box("Disabled", new Vector3(0, 0, 2), Vector3.One);
        var inactive = f.Box("Inactive", new Vector3(0, 0, 4), Vector3.One);
        var mover = f.Mover("Dead", new Vector3(0, -1, 6));
        var destroyed = f.Box("Destroyed", new Vector3(0, 0, 8), Vector3.One);
        var wall = f.Box("Wall", new Vector3(0, 0, 10), Vector3.One);
        disabled.Enabled = false;
        inactive.Entity.SetActive(false);
        mover.Enabled = false;
        f.World.DestroyComponent(destroyed);

        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.Collider);

        // A move is seen by the very next query, without a physics step in between.
        wall.Transform.Position = new Vector3(0, 0, 20);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var moved));
        Assert.Equal(19.5f, moved.Distance, 3);
        // Back at z = 4 it is again nearer than the wall, so becoming active must return it to the
        // queries without a step.
        inactive.Entity.SetActive(true);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var back));
        Assert.Same(inactive, back.Collider);
    }

    [Fact]
    public void Fields_set_after_the_component_is_added_shape_the_collider()
    {
        var f = new PhysicsFixture();
        var box = f.Entity("Late", new Vector3(0, 0, 10)).AddComponent<BoxCollider>();
        // This miss also makes the world look at the box before its fields change, so a shape kept
        // from this query would show up as a failure below.
        Assert.False(f.Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out _));
        box.Size = new Vector3(8, 1, 1);
        box.Center = new Vector3(0, 0, -2);
        // Size 8 reaches x = 4 and so covers the ray at x = 3. The centre moves the box to z = 8,
        // and half its depth of 1 gives 7.5.
        Assert.True(f.Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(7.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_zero_direction_or_negative_length_hits_nothing()
    {
        var f = new PhysicsFixture();
        f.Box("Wall", new Vector3(0, 0, 10), Vector3.One);
        // A zero vector has no direction to normalize; the query has to answer false and not throw
        // or report a hit.
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: -1));
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 0));
    }

    /// <summary>
    /// Size is the full edge length, so 2 gives faces at −1 and 1. Returning the component lets a
    /// switch arm set it up in one expression.
    /// </summary>
    private static BoxCollider Sized(BoxCollider box, float size)
    {
        box.Size = new Vector3(size);
        return box;
    }

    private static MeshCollider Sized(MeshCollider mesh, float size)
    {
        mesh.Size = new Vector3(size);
        return mesh;
    }

    /// <summary>
    /// Hands back the same component after setting it, so the caller can compare it with the
    /// collider in a hit by reference.
    /// </summary>
    private static T With<T>(T c, Action<T> set)
    {
        set(c);
        return c;
    }
}
