namespace Rapsheet.Engine.Physics;

/// <summary>Whether two placed shapes overlap; touching counts.</summary>
internal static class ShapeOverlap
{
    public static bool Test(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Box)
        {
            return b.Kind switch
            {
                // Two straight boxes meet exactly where their world boxes do.
                ShapeKind.Box => a.Straight && b.Straight ? a.Bounds.Overlaps(b.Bounds) : BoxBox(a, b),
                ShapeKind.Sphere => BoxSphere(a, b.Center, b.Radius),
                _ => BoxSegment(a, b.SegmentBottom, b.SegmentTop, b.Radius),
            };
        }
        if (b.Kind == ShapeKind.Box) return Test(b, a);
        // Round against round: the distance between the cores against the sum of the radii.
        var reach = a.Radius + b.Radius;
        ShapeDistance.ClosestSegmentSegment(a.SegmentBottom, a.SegmentTop, b.SegmentBottom, b.SegmentTop, out var ca, out var cb);
        return Vector3.DistanceSquared(ca, cb) <= reach * reach;
    }

    /// <summary>A sphere against a placed shape (the sphere query).</summary>
    public static bool Sphere(in WorldShape s, Vector3 center, float radius)
    {
        if (s.Kind == ShapeKind.Box) return BoxSphere(s, center, radius);
        var reach = s.Radius + radius;
        var onCore = ShapeDistance.ClosestOnSegment(s.SegmentBottom, s.SegmentTop, center);
        return Vector3.DistanceSquared(onCore, center) <= reach * reach;
    }

    private static bool BoxSphere(in WorldShape box, Vector3 center, float radius) =>
        ShapeDistance.PointAabbDistanceSquared(box.ToLocal(center), box.Half) <= radius * radius;

    private static bool BoxSegment(in WorldShape box, Vector3 p0, Vector3 p1, float radius)
    {
        var a = box.ToLocal(p0);
        var u = box.DirectionToLocal(p1 - p0);
        return ShapeDistance.SegmentAabbDistanceSquared(a, u, box.Half, out _) <= radius * radius;
    }

    /// <summary>
    /// Separating-axis test of two oriented boxes: their 3 + 3 face axes and 9 edge crossings. Written
    /// out axis by axis in locals (the trigger step runs it for every box pair that touches).
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        // r_ij = a_i · b_j; the absolute values carry a small slack that keeps near-parallel edge
        // crossings (a zero axis) from separating anything.
        const float slack = 1e-6f;
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        float q00 = MathF.Abs(r00) + slack, q01 = MathF.Abs(r01) + slack, q02 = MathF.Abs(r02) + slack;
        float q10 = MathF.Abs(r10) + slack, q11 = MathF.Abs(r11) + slack, q12 = MathF.Abs(r12) + slack;
        float q20 = MathF.Abs(r20) + slack, q21 = MathF.Abs(r21) + slack, q22 = MathF.Abs(r22) + slack;
        var d = b.Center - a.Center;
        var t0 = Vector3.Dot(d, a.AxisX);
        var t1 = Vector3.Dot(d, a.AxisY);
        var t2 = Vector3.Dot(d, a.AxisZ);
        float a0 = a.Half.X, a1 = a.Half.Y, a2 = a.Half.Z;
        float b0 = b.Half.X, b1 = b.Half.Y, b2 = b.Half.Z;

        // Face axes of a.
        if (MathF.Abs(t0) > a0 + b0 * q00 + b1 * q01 + b2 * q02) return false;
        if (MathF.Abs(t1) > a1 + b0 * q10 + b1 * q11 + b2 * q12) return false;
        if (MathF.Abs(t2) > a2 + b0 * q20 + b1 * q21 + b2 * q22) return false;
        // Face axes of b.
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > a0 * q00 + a1 * q10 + a2 * q20 + b0) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > a0 * q01 + a1 * q11 + a2 * q21 + b1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > a0 * q02 + a1 * q12 + a2 * q22 + b2) return false;
        // Edge crossings a_i × b_j.
        if (MathF.Abs(t2 * r10 - t1 * r20) > a1 * q20 + a2 * q10 + (b1 * q02 + b2 * q01)) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > a1 * q21 + a2 * q11 + (b2 * q00 + b0 * q02)) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > a1 * q22 + a2 * q12 + (b0 * q01 + b1 * q00)) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > a2 * q00 + a0 * q20 + (b1 * q12 + b2 * q11)) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > a2 * q01 + a0 * q21 + (b2 * q10 + b0 * q12)) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > a2 * q02 + a0 * q22 + (b0 * q11 + b1 * q10)) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > a0 * q10 + a1 * q00 + (b1 * q22 + b2 * q21)) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > a0 * q11 + a1 * q01 + (b2 * q20 + b0 * q22)) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > a0 * q12 + a1 * q02 + (b0 * q21 + b1 * q20)) return false;
        return true;
    }

}
