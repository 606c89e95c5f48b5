using System.Runtime.Intrinsics;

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
        // The three slabs at once, in the box's own frame: t1 where the ray crosses the face on the
        // minus side of an axis, t2 the plus side.
        var o = s.ToLocal(origin).AsVector128Unsafe();
        var d = s.DirectionToLocal(dir).AsVector128Unsafe();
        var half = s.Half.AsVector128Unsafe();
        var inv = Vector128.Create(1f) / d;
        var t1 = (-half - o) * inv;
        var t2 = (half - o) * inv;
        // A direction (nearly) along the faces of an axis never crosses them: that slab is passed
        // only by a ray already between them. The fourth lane is none.
        var flat = Vector128.LessThan(Vector128.Abs(d), Vector128.Create(1e-12f)) | Vector128.Create(0, 0, 0, -1).AsSingle();
        var outside = Vector128.LessThan(o, -half) | Vector128.GreaterThan(o, half);
        if (((flat & outside).ExtractMostSignificantBits() & 0b111) != 0) return false;
        var near = Vector128.ConditionalSelect(flat, Vector128.Create(float.NegativeInfinity), Vector128.MinNative(t1, t2));
        var far = Vector128.ConditionalSelect(flat, Vector128.Create(float.PositiveInfinity), Vector128.MaxNative(t1, t2));
        var enter = MathF.Max(MathF.Max(near.GetElement(0), near.GetElement(1)), near.GetElement(2));
        var exit = MathF.Min(MathF.Min(far.GetElement(0), far.GetElement(1)), far.GetElement(2));
        if (!(enter <= exit)) return false;
        // The entry face: the first axis whose slab is entered last. No entry face (every slab
        // passed), or an entry behind the origin: the origin is inside, or the box is behind.
        var entering = Vector128.Equals(near, Vector128.Create(enter)).ExtractMostSignificantBits() & 0b111;
        if (entering == 0 || float.IsNegativeInfinity(enter) || enter < 0 || enter > maxDistance) return false;
        var axis = System.Numerics.BitOperations.TrailingZeroCount(entering);
        // Crossing the minus face first means meeting it from outside: its normal points to minus.
        var sign = t1.GetElement(axis) > t2.GetElement(axis) ? 1f : -1f;
        distance = enter;
        normal = axis switch { 0 => s.AxisX, 1 => s.AxisY, _ => s.AxisZ } * sign;
        return true;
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
