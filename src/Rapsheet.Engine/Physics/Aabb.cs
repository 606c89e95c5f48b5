using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Rapsheet.Engine.Physics;

/// <summary>An axis-aligned box in world space: the broad phase's currency.</summary>
internal struct Aabb
{
    public Vector3 Min;
    public Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>The box that contains nothing: the start of a union.</summary>
    public static Aabb Empty => new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Aabb FromCenter(Vector3 center, Vector3 extents) => new(center - extents, center + extents);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Aabb Expanded(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    /// <summary>Whether the boxes meet (touching counts); branch-free, as the tree's walks test it at every node.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Overlaps(in Aabb other)
    {
        var apart = Vector128.GreaterThan(Min.AsVector128Unsafe(), other.Max.AsVector128Unsafe())
            | Vector128.GreaterThan(other.Min.AsVector128Unsafe(), Max.AsVector128Unsafe());
        return (apart.ExtractMostSignificantBits() & 0b111) == 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Contains(in Aabb inner) =>
        Min.X <= inner.Min.X && Min.Y <= inner.Min.Y && Min.Z <= inner.Min.Z &&
        Max.X >= inner.Max.X && Max.Y >= inner.Max.Y && Max.Z >= inner.Max.Z;

    /// <summary>Half the surface area: the cost measure of the tree's insertion heuristic.</summary>
    public readonly float HalfArea
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var d = Max - Min;
            return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
        }
    }

    /// <summary>
    /// Where a ray enters the box, if it does so before <paramref name="maxT"/>; an origin inside the
    /// box enters at 0. The ray is given as its origin and reciprocal direction in vector registers
    /// (the fourth lane is ignored); the reciprocal must be finite (see <see cref="SafeInverse"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool RayEntry(Vector128<float> origin, Vector128<float> inverseDirection, float maxT, out float entry)
    {
        // Branch-free slabs: the walk of the tree tests two boxes per node, and compares that branch
        // mispredict most of the time. The native min and max skip the exact NaN and signed-zero
        // rules of MathF.Min/Max, which cannot arise here.
        var t1 = (Min.AsVector128Unsafe() - origin) * inverseDirection;
        var t2 = (Max.AsVector128Unsafe() - origin) * inverseDirection;
        var near = Vector128.MinNative(t1, t2);
        var far = Vector128.MaxNative(t1, t2);
        entry = float.MaxNative(float.MaxNative(near.GetElement(0), near.GetElement(1)), float.MaxNative(near.GetElement(2), 0f));
        var exit = float.MinNative(float.MinNative(far.GetElement(0), far.GetElement(1)), float.MinNative(far.GetElement(2), maxT));
        return entry <= exit;
    }

    /// <summary>
    /// The reciprocal of a direction with zero components replaced by a tiny one of either sign, so
    /// that slab products stay finite numbers (0 × ∞ would give NaN on a face plane).
    /// </summary>
    public static Vector3 SafeInverse(Vector3 d) => new(1f / Nudge(d.X), 1f / Nudge(d.Y), 1f / Nudge(d.Z));

    private static float Nudge(float v) => MathF.Abs(v) < 1e-20f ? (v < 0 ? -1e-20f : 1e-20f) : v;
}
