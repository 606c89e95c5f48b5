namespace Rapsheet.Engine.Physics;

/// <summary>
/// Ray against one placed shape. The direction is a unit vector; a ray whose origin lies inside the
/// shape does not hit it (a point on the surface is outside), which lets a shot fired from within a
/// volume leave it.
/// </summary>
internal static class ShapeRaycast
{
    public static bool Cast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) =>
        s.Kind switch
        {
            ShapeKind.Box => Box(s, origin, dir, maxDistance, out distance, out normal),
            ShapeKind.Sphere => Sphere(s.Center, s.Radius, origin, dir, maxDistance, out distance, out normal),
            _ => Capsule(s, origin, dir, maxDistance, out distance, out normal),
        };

    private static bool Box(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var o = s.ToLocal(origin);
        var d = s.DirectionToLocal(dir);
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        if (!Slab(o.X, d.X, s.Half.X, 0, ref enter, ref exit, ref axis, ref sign)) return false;
        if (!Slab(o.Y, d.Y, s.Half.Y, 1, ref enter, ref exit, ref axis, ref sign)) return false;
        if (!Slab(o.Z, d.Z, s.Half.Z, 2, ref enter, ref exit, ref axis, ref sign)) return false;
        // No entry face, or the entry lies behind the origin: the origin is inside (or the box is behind).
        if (axis < 0 || enter < 0 || enter > maxDistance) return false;
        distance = enter;
        normal = axis switch { 0 => s.AxisX, 1 => s.AxisY, _ => s.AxisZ } * sign;
        return true;
    }

    /// <summary>Narrows the ray's span inside the box by one pair of faces; false once it is empty.</summary>
    private static bool Slab(float o, float d, float half, int index, ref float enter, ref float exit, ref int axis, ref float sign)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= -half && o <= half;
        var inv = 1f / d;
        var t1 = (-half - o) * inv;
        var t2 = (half - o) * inv;
        // t1 is the crossing of the face the ray meets first along this axis.
        var faceSign = -1f;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
            faceSign = 1f;
        }
        if (t1 > enter)
        {
            enter = t1;
            axis = index;
            sign = faceSign;
        }
        if (t2 < exit) exit = t2;
        return enter <= exit;
    }

    public static bool Sphere(Vector3 center, float radius, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var m = origin - center;
        var c = m.LengthSquared() - radius * radius;
        if (c < 0) return false;
        var b = Vector3.Dot(m, dir);
        if (b > 0) return false;
        var disc = b * b - c;
        if (disc < 0) return false;
        var t = MathF.Max(-b - MathF.Sqrt(disc), 0f);
        if (t > maxDistance) return false;
        distance = t;
        normal = radius > 0 ? (origin + dir * t - center) / radius : -dir;
        return true;
    }

    private static bool Capsule(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var r = s.Radius;
        var bottom = s.Center.Y - s.HalfSegment;
        var top = s.Center.Y + s.HalfSegment;
        var core = new Vector3(s.Center.X, Math.Clamp(origin.Y, bottom, top), s.Center.Z);
        if ((origin - core).LengthSquared() < r * r) return false;

        var best = float.PositiveInfinity;
        // The side: an infinite upright cylinder, in the ground plane.
        var ox = origin.X - s.Center.X;
        var oz = origin.Z - s.Center.Z;
        var a = dir.X * dir.X + dir.Z * dir.Z;
        if (a > 1e-12f)
        {
            var b = ox * dir.X + oz * dir.Z;
            var c = ox * ox + oz * oz - r * r;
            var disc = b * b - a * c;
            if (disc >= 0)
            {
                var t = (-b - MathF.Sqrt(disc)) / a;
                if (t >= 0)
                {
                    var y = origin.Y + dir.Y * t;
                    if (y >= bottom && y <= top)
                    {
                        best = t;
                        normal = new Vector3(ox + dir.X * t, 0, oz + dir.Z * t) / MathF.Max(r, 1e-12f);
                    }
                }
            }
        }
        // The caps: spheres at the segment's ends.
        if (Sphere(new Vector3(s.Center.X, bottom, s.Center.Z), r, origin, dir, best, out var tb, out var nb) && tb < best)
        {
            best = tb;
            normal = nb;
        }
        if (Sphere(new Vector3(s.Center.X, top, s.Center.Z), r, origin, dir, best, out var tt, out var nt) && tt < best)
        {
            best = tt;
            normal = nt;
        }
        // Nothing met leaves best at infinity, which an unlimited ray must not take for a hit.
        if (float.IsPositiveInfinity(best) || best > maxDistance) return false;
        distance = best;
        return true;
    }

    internal static float Component(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
