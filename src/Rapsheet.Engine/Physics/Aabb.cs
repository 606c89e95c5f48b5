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

    public static Aabb FromCenter(Vector3 center, Vector3 extents) => new(center - extents, center + extents);

    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    public readonly Aabb Expanded(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    public readonly bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public readonly bool Contains(in Aabb inner) =>
        Min.X <= inner.Min.X && Min.Y <= inner.Min.Y && Min.Z <= inner.Min.Z &&
        Max.X >= inner.Max.X && Max.Y >= inner.Max.Y && Max.Z >= inner.Max.Z;

    /// <summary>Half the surface area: the cost measure of the tree's insertion heuristic.</summary>
    public readonly float HalfArea
    {
        get
        {
            var d = Max - Min;
            return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
        }
    }

    /// <summary>
    /// Where a ray enters the box, if it does so before <paramref name="maxT"/>; an origin inside the
    /// box enters at 0. The reciprocal direction must be finite (see <see cref="SafeInverse"/>).
    /// </summary>
    public readonly bool RayEntry(Vector3 origin, Vector3 inverseDirection, float maxT, out float entry)
    {
        var t1 = (Min - origin) * inverseDirection;
        var t2 = (Max - origin) * inverseDirection;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        entry = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        var exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxT));
        return entry <= exit;
    }

    /// <summary>
    /// The reciprocal of a direction with zero components replaced by a tiny one of either sign, so
    /// that slab products stay finite numbers (0 × ∞ would give NaN on a face plane).
    /// </summary>
    public static Vector3 SafeInverse(Vector3 d) => new(1f / Nudge(d.X), 1f / Nudge(d.Y), 1f / Nudge(d.Z));

    private static float Nudge(float v) => MathF.Abs(v) < 1e-20f ? (v < 0 ? -1e-20f : 1e-20f) : v;
}
