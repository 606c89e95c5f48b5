namespace Rapsheet.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under its entity (figures, cars, props): it follows the entity's
/// position and heading, and fades and shrinks as the entity rises above the ground.
/// </summary>
public class BlobShadow : Component
{
    /// <summary>Diameters along the entity's x and z axes, in world units.</summary>
    public Vector2 Size = new(0.9f, 0.9f);
    /// <summary>Darkness at the centre.</summary>
    public float Opacity = 0.35f;
    /// <summary>Height of the ground the shadow lies on.</summary>
    public float GroundHeight;
    /// <summary>Offset of the centre in the entity's own axes.</summary>
    public Vector3 Offset;

    /// <summary>Where and how the shadow lies now: centre on the ground, heading, diameters and darkness.</summary>
    public void Evaluate(out Vector3 centre, out float yawRadians, out Vector2 size, out float opacity)
    {
        var t = Transform;
        var p = t.TransformPoint(Offset);
        var height = MathF.Max(0f, p.Y - GroundHeight);
        var f = t.Forward;
        yawRadians = MathF.Atan2(f.X, f.Z);
        var k = 1f / (1f + height * 0.35f);
        var s = t.LossyScale;
        size = new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Z)) * (0.6f + 0.4f * k);
        opacity = Opacity * k;
        centre = new Vector3(p.X, GroundHeight, p.Z);
    }
}
