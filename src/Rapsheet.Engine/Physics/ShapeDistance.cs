namespace Rapsheet.Engine.Physics;

/// <summary>
/// Closest points between a segment and a placed shape. The capsule mover is a segment grown by its
/// radius, so its separation from a shape is this distance minus the radius; the normal is the unit
/// direction from the shape toward the segment, the way that pushes the mover out.
/// </summary>
internal static class ShapeDistance
{
    /// <summary>
    /// The distance from the segment to the shape's surface, negative by the depth when the segment
    /// reaches inside it; <paramref name="pointOnShape"/> is the touched point of the surface.
    /// </summary>
    public static float SegmentToShape(Vector3 p0, Vector3 p1, in WorldShape s, out Vector3 normal, out Vector3 pointOnShape)
    {
        if (s.Kind == ShapeKind.Box) return SegmentToBox(p0, p1, s, out normal, out pointOnShape);
        if (s.Kind == ShapeKind.Sphere)
            return RoundResult(ClosestOnSegment(p0, p1, s.Center), s.Center, s.Radius, p1 - p0, out normal, out pointOnShape);
        ClosestSegmentSegment(p0, p1, s.SegmentBottom, s.SegmentTop, out var onSegment, out var onCore);
        return RoundResult(onSegment, onCore, s.Radius, p1 - p0, out normal, out pointOnShape);
    }

    private static float RoundResult(Vector3 onSegment, Vector3 onCore, float radius, Vector3 segmentAxis, out Vector3 normal, out Vector3 pointOnShape)
    {
        var v = onSegment - onCore;
        var len = v.Length();
        if (len > 1e-7f) normal = v / len;
        else
        {
            // Cores cross: any direction square to the segment separates them; take the ground plane's.
            var side = Vector3.Cross(segmentAxis, Vector3.UnitZ);
            normal = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
        }
        pointOnShape = onCore + normal * radius;
        return len - radius;
    }

    private static float SegmentToBox(Vector3 p0, Vector3 p1, in WorldShape s, out Vector3 normal, out Vector3 pointOnShape)
    {
        var a = s.ToLocal(p0);
        var u = s.DirectionToLocal(p1 - p0);
        var h = s.Half;
        var distSq = SegmentAabbDistanceSquared(a, u, h, out var t);
        var p = a + u * t;
        if (distSq > 1e-14f)
        {
            var q = Vector3.Clamp(p, -h, h);
            var d = MathF.Sqrt(distSq);
            normal = s.DirectionToWorld((p - q) / d);
            pointOnShape = s.ToWorld(q);
            return d;
        }

        // The segment reaches into the box: the shortest way out through one of the six faces.
        var lo = Vector3.Min(a, a + u);
        var hi = Vector3.Max(a, a + u);
        var best = float.PositiveInfinity;
        var axis = 0;
        var sign = 1f;
        for (var i = 0; i < 3; i++)
        {
            var hiI = ShapeRaycast.Component(h, i);
            var up = hiI - ShapeRaycast.Component(lo, i);
            var down = ShapeRaycast.Component(hi, i) + hiI;
            if (up < best) { best = up; axis = i; sign = 1f; }
            if (down < best) { best = down; axis = i; sign = -1f; }
        }
        var localNormal = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * sign;
        normal = s.DirectionToWorld(localNormal);
        // The touched point: the segment's deepest end carried onto that face.
        var deepest = Vector3.Dot(a, localNormal) <= Vector3.Dot(a + u, localNormal) ? a : a + u;
        var onFace = Vector3.Clamp(deepest, -h, h);
        onFace = axis switch
        {
            0 => onFace with { X = h.X * sign },
            1 => onFace with { Y = h.Y * sign },
            _ => onFace with { Z = h.Z * sign },
        };
        pointOnShape = s.ToWorld(onFace);
        return -best;
    }

    /// <summary>
    /// Squared distance from the segment a + t·u (t in [0, 1]) to the box [-h, h], exactly: the
    /// segment crosses the six face planes at most six times, and between crossings the squared
    /// distance is one quadratic in t, minimised in closed form.
    /// </summary>
    public static float SegmentAabbDistanceSquared(Vector3 a, Vector3 u, Vector3 h, out float tBest)
    {
        Span<float> cuts = stackalloc float[8];
        var n = 0;
        cuts[n++] = 0f;
        for (var i = 0; i < 3; i++)
        {
            var ui = ShapeRaycast.Component(u, i);
            if (MathF.Abs(ui) < 1e-12f) continue;
            var ai = ShapeRaycast.Component(a, i);
            var hi = ShapeRaycast.Component(h, i);
            var c1 = (-hi - ai) / ui;
            var c2 = (hi - ai) / ui;
            if (c1 > 0f && c1 < 1f) cuts[n++] = c1;
            if (c2 > 0f && c2 < 1f) cuts[n++] = c2;
        }
        cuts[n++] = 1f;
        for (var i = 2; i < n - 1; i++)
        {
            var v = cuts[i];
            var j = i - 1;
            while (j > 0 && cuts[j] > v) { cuts[j + 1] = cuts[j]; j--; }
            cuts[j + 1] = v;
        }

        var best = float.PositiveInfinity;
        tBest = 0f;
        for (var k = 0; k < n - 1; k++)
        {
            var t0 = cuts[k];
            var t1 = cuts[k + 1];
            var mid = a + u * (0.5f * (t0 + t1));
            float qa = 0, qb = 0, qc = 0;
            for (var i = 0; i < 3; i++)
            {
                var m = ShapeRaycast.Component(mid, i);
                var hi = ShapeRaycast.Component(h, i);
                float offset;
                if (m < -hi) offset = ShapeRaycast.Component(a, i) + hi;
                else if (m > hi) offset = ShapeRaycast.Component(a, i) - hi;
                else continue;
                var ui = ShapeRaycast.Component(u, i);
                qa += ui * ui;
                qb += 2f * offset * ui;
                qc += offset * offset;
            }
            var t = qa > 1e-20f ? Math.Clamp(-qb / (2f * qa), t0, t1) : t0;
            var f = (qa * t + qb) * t + qc;
            if (f < best) { best = f; tBest = t; }
            if (best <= 0f) break;
        }
        return MathF.Max(best, 0f);
    }

    public static float PointAabbDistanceSquared(Vector3 p, Vector3 h) =>
        Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));

    public static Vector3 ClosestOnSegment(Vector3 p0, Vector3 p1, Vector3 point)
    {
        var u = p1 - p0;
        var lenSq = u.LengthSquared();
        if (lenSq < 1e-14f) return p0;
        var t = Math.Clamp(Vector3.Dot(point - p0, u) / lenSq, 0f, 1f);
        return p0 + u * t;
    }

    /// <summary>Closest points of two segments (either may be a point).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= eps)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // Parallel segments (upright capsules side by side): any s will do; take the middle of
                // their shared span so that the contact sits halfway up where they overlap.
                s = denom > eps * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : ParallelMiddle(p1, d1, p2, d2, a);
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    private static float ParallelMiddle(Vector3 p1, Vector3 d1, Vector3 p2, Vector3 d2, float a)
    {
        var s0 = Vector3.Dot(p2 - p1, d1) / a;
        var s1 = Vector3.Dot(p2 + d2 - p1, d1) / a;
        var lo = MathF.Max(MathF.Min(s0, s1), 0f);
        var hi = MathF.Min(MathF.Max(s0, s1), 1f);
        return lo <= hi ? 0.5f * (lo + hi) : Math.Clamp(0.5f * (s0 + s1), 0f, 1f);
    }
}
