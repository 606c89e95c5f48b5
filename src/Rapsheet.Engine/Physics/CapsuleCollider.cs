namespace Rapsheet.Engine.Physics;

/// <summary>
/// An upright capsule around <see cref="Center"/> (local): <see cref="Height"/> from the bottom of
/// its lower cap to the top of its upper one. It stays upright whatever the rotation (the game's
/// people never tip over as colliders); the ground-plane scale widens it and the y scale lengthens it.
/// </summary>
public class CapsuleCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;

    private Vector3 seenCenter;
    private float seenRadius;
    private float seenHeight;

    internal override WorldShape ComputeShape()
    {
        seenCenter = Center;
        seenRadius = Radius;
        seenHeight = Height;
        var t = Transform;
        return WorldShape.Capsule(t.TransformPoint(Center), Radius * WidthScale(t), Height * MathF.Abs(t.LossyScale.Y));
    }

    internal override bool ShapeFieldsChanged() => Center != seenCenter || Radius != seenRadius || Height != seenHeight;
}
