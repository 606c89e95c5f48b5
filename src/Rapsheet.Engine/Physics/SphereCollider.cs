namespace Rapsheet.Engine.Physics;

/// <summary>A sphere around <see cref="Center"/> (local); the radius grows with the transform's largest scale.</summary>
public class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    private Vector3 seenCenter;
    private float seenRadius;

    internal override WorldShape ComputeShape()
    {
        seenCenter = Center;
        seenRadius = Radius;
        var s = Vector3.Abs(Transform.LossyScale);
        return WorldShape.Sphere(Transform.TransformPoint(Center), Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    internal override bool ShapeFieldsChanged() => Center != seenCenter || Radius != seenRadius;
}
