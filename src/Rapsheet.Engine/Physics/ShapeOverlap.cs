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
                ShapeKind.Box => BoxBox(a, b),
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

    /// <summary>Separating-axis test of two oriented boxes: their 3 + 3 face axes and 9 edge crossings.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        // A small slack keeps near-parallel edge crossings (a zero axis) from separating anything.
        const float slack = 1e-6f;
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                var v = Vector3.Dot(Axis(a, i), Axis(b, j));
                r[i * 3 + j] = v;
                absR[i * 3 + j] = MathF.Abs(v) + slack;
            }
        var d = b.Center - a.Center;
        var t0 = Vector3.Dot(d, a.AxisX);
        var t1 = Vector3.Dot(d, a.AxisY);
        var t2 = Vector3.Dot(d, a.AxisZ);
        var ha = a.Half;
        var hb = b.Half;

        // Face axes of a.
        if (MathF.Abs(t0) > ha.X + hb.X * absR[0] + hb.Y * absR[1] + hb.Z * absR[2]) return false;
        if (MathF.Abs(t1) > ha.Y + hb.X * absR[3] + hb.Y * absR[4] + hb.Z * absR[5]) return false;
        if (MathF.Abs(t2) > ha.Z + hb.X * absR[6] + hb.Y * absR[7] + hb.Z * absR[8]) return false;
        // Face axes of b.
        for (var j = 0; j < 3; j++)
        {
            var ra = ha.X * absR[j] + ha.Y * absR[3 + j] + ha.Z * absR[6 + j];
            var rb = ShapeRaycast.Component(hb, j);
            var t = MathF.Abs(t0 * r[j] + t1 * r[3 + j] + t2 * r[6 + j]);
            if (t > ra + rb) return false;
        }
        // Edge crossings a_i × b_j.
        Span<float> tt = stackalloc float[3] { t0, t1, t2 };
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = ShapeRaycast.Component(ha, i1) * absR[i2 * 3 + j] + ShapeRaycast.Component(ha, i2) * absR[i1 * 3 + j];
                var rb = ShapeRaycast.Component(hb, j1) * absR[i * 3 + j2] + ShapeRaycast.Component(hb, j2) * absR[i * 3 + j1];
                var t = MathF.Abs(tt[i2] * r[i1 * 3 + j] - tt[i1] * r[i2 * 3 + j]);
                if (t > ra + rb) return false;
            }
        }
        return true;
    }

    private static Vector3 Axis(in WorldShape s, int i) => i switch { 0 => s.AxisX, 1 => s.AxisY, _ => s.AxisZ };
}
