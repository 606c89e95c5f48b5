namespace Rapsheet.Engine.Physics;

/// <summary>A sphere around <see cref="Center"/> (local); the radius grows with the transform's largest scale.</summary>
public class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    internal override WorldShape ComputeShape()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        return WorldShape.Sphere(Transform.TransformPoint(Center), Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
