namespace Rapsheet.Engine.Physics;

/// <summary>
/// The character mover: an upright capsule whose origin is at the feet, <see cref="Height"/> tall
/// from there to the top of its head. <see cref="Move"/> slides it along the solid colliders it runs
/// into (other movers included) and stands it on floors; to everything else it is a solid capsule.
/// Switched off, it moves freely through everything and is touched by nothing. Writing the entity's
/// position moves it without collisions (a teleport).
/// </summary>
public class CapsuleMover : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    [Templates.RequiredField]
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }
    [Templates.RequiredField]
    public float Height { get => height; set { height = value; ShapeChanged(); } }
    /// <summary>The gap kept between the mover and what it touches, so that a slide never starts inside.</summary>
    public float SkinWidth = 0.02f;

    /// <summary>Whether the last move ended on ground (a surface facing up under the mover).</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>The sides touched during the last move.</summary>
    public CollisionFlags CollisionFlags { get; internal set; }

    /// <summary>
    /// Moves by <paramref name="displacement"/> (world units), sliding along what it runs into, and
    /// tells the components of this entity about every collider touched (<c>OnMoverHit</c>) before
    /// it returns. Returns the sides touched.
    /// </summary>
    public CollisionFlags Move(Vector3 displacement) => World.Physics.Move(this, displacement);

    /// <summary>The capsule's radius and total height in the world (scaled by the transform).</summary>
    internal void WorldSize(out float radius, out float height)
    {
        var t = Transform;
        radius = MathF.Max(Radius * WidthScale(t), 0f);
        height = MathF.Max(Height * MathF.Abs(t.LossyScale.Y), 2f * radius);
    }

    /// <summary>The shape of the capsule standing with its feet at <paramref name="feet"/>.</summary>
    internal WorldShape ShapeAt(Vector3 feet, float radius, float height) =>
        WorldShape.Capsule(feet + new Vector3(0, height * 0.5f, 0), radius, height);

    internal override WorldShape ComputeShape()
    {
        WorldSize(out var r, out var h);
        return ShapeAt(Transform.Position, r, h);
    }
}
