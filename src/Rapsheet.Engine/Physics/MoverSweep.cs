namespace Rapsheet.Engine.Physics;

/// <summary>
/// When a moving upright capsule comes within its skin of a shape. The separation between the
/// capsule and a convex shape, as the capsule slides along a straight line, is a convex function of
/// the time; each step goes to where its tangent reaches the skin, which never overshoots the true
/// time and closes in quickly (Newton's method from the safe side). So no move, however long, can
/// pass through a thin wall.
/// </summary>
internal static class MoverSweep
{
    /// <summary>How close to the skin counts as there, in world units.</summary>
    public const float Tolerance = 1e-4f;
    private const int MaxSteps = 16;

    /// <summary>
    /// The time (0 to 1 of <paramref name="move"/>) at which the capsule of core segment
    /// <paramref name="bottom"/>–<paramref name="top"/> and <paramref name="radius"/> first comes within
    /// <paramref name="skin"/> of the shape while closing in; a capsule already that close and not
    /// moving away is stopped at once. The normal points from the shape toward the capsule.
    /// </summary>
    public static bool TimeOfImpact(Vector3 bottom, Vector3 top, float radius, float skin, Vector3 move, in WorldShape shape,
        out float time, out Vector3 normal, out Vector3 point)
    {
        time = 0f;
        var length = move.Length();
        var separation = ShapeDistance.SegmentToShape(bottom, top, shape, out normal, out point) - radius;
        for (var step = 0; step < MaxSteps; step++)
        {
            var slope = Vector3.Dot(normal, move);
            // Moving away or alongside: a convex separation never comes closer again.
            if (slope >= -1e-5f * length) return false;
            if (separation - skin <= Tolerance) return true;
            time += (separation - skin) / -slope;
            if (time > 1f) return false;
            var offset = move * time;
            separation = ShapeDistance.SegmentToShape(bottom + offset, top + offset, shape, out normal, out point) - radius;
        }
        // Still closing in slowly at a glancing angle: stopping here is safe, short of the surface.
        return true;
    }
}
