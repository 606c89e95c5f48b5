namespace Rapsheet.Engine.Physics;

/// <summary>
/// An upright capsule around <see cref="Center"/> (local): <see cref="Height"/> from the bottom of
/// its lower cap to the top of its upper one. It stays upright whatever the rotation (the game's
/// people never tip over as colliders); the ground-plane scale widens it and the y scale lengthens it.
/// </summary>
public class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }
    public float Height { get => height; set { height = value; ShapeChanged(); } }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        return WorldShape.Capsule(t.TransformPoint(Center), Radius * WidthScale(t), Height * MathF.Abs(t.LossyScale.Y));
    }
}
