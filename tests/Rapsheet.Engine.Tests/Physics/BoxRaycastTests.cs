/*
 * Draws boxes and rays from a fixed seed and puts each one to both ShapeRaycast.Cast and the local
 * reference SlabBySlab. The two must first agree on hit or miss; distance and normal are compared
 * only for hits. The final count keeps the test from passing on misses alone.
 */
using System.Numerics;
using Rapsheet.Engine.Physics;
using Xunit;

namespace Rapsheet.Engine.Tests.Physics;

/// <summary>
/// Rays against turned boxes, checked against the plain slab method worked one axis at a time: the
/// same hits, distances and face normals, for rays from outside and inside, along the faces and along
/// the world axes (flat sight lines are the game's commonest).
/// </summary>
public class BoxRaycastTests
{
    [Fact]
    public void Box_hits_match_slab_by_slab_over_many_rays()
    {
        var random = new Random(5);
        var hits = 0;
        for (var i = 0; i < 30_000; i++)
        {
            var rotation = random.Next(3) switch
            {
                0 => Quaternion.Identity,
                1 => Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Next(8) * MathF.PI / 4),
                _ => Quaternion.Normalize(new Quaternion(Next(random), Next(random), Next(random), Next(random))),
            };
            // About one box in ten is a flat plate with no height, so its two y faces coincide.
            var half = new Vector3(0.1f + Math.Abs(Next(random)) * 2, random.Next(10) == 0 ? 0 : 0.1f + Math.Abs(Next(random)), 0.1f + Math.Abs(Next(random)) * 2);
            var box = WorldShape.Box(new Vector3(Next(random), Next(random), Next(random)) * 3, rotation, half);
            var origin = new Vector3(Next(random), Next(random), Next(random)) * 6;
            var direction = random.Next(5) switch
            {
                // Towards the box, near its middle.
                4 => box.Center + new Vector3(Next(random), Next(random), Next(random)) - origin,
                0 => new Vector3(Next(random), 0, Next(random)),
                1 => (random.Next(3)) switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitY, _ => Vector3.UnitZ },
                // Along one of the box's own faces.
                2 => box.AxisX * Next(random) + box.AxisZ * Next(random),
                _ => new Vector3(Next(random), Next(random), Next(random)),
            };
            // A direction this short would lose its meaning, or become NaN at zero length, when
            // normalised.
            if (direction.LengthSquared() < 1e-6f) continue;
            direction = Vector3.Normalize(direction);
            var limit = random.Next(4) == 0 ? 4f : float.PositiveInfinity;

            var expected = SlabBySlab(box, origin, direction, limit, out var expectedDistance, out var expectedNormal);
            var hit = ShapeRaycast.Cast(box, origin, direction, limit, out var distance, out var normal);
            Assert.True(expected == hit, $"ray {i}: expected hit {expected}");
            if (!hit) continue;
            hits++;
            // The tolerance is absolute up to distance 1 and grows with the distance beyond it, as
            // float rounding does.
            Assert.True(MathF.Abs(expectedDistance - distance) <= 1e-5f * MathF.Max(1, distance), $"ray {i}: distance {distance}, expected {expectedDistance}");
            Assert.True(Vector3.Distance(expectedNormal, normal) < 1e-5f, $"ray {i}: normal {normal}, expected {expectedNormal}");
        }
        Assert.True(hits > 2_500, $"only {hits} hits");
    }

    private static float Next(Random random) => (float)(random.NextDouble() * 2 - 1);

    private static bool SlabBySlab(WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        // In the box's own frame the faces lie at plus and minus Half on each axis, so each axis
        // can be solved alone.
        var o = s.ToLocal(origin);
        var d = s.DirectionToLocal(dir);
        Vector3[] axes = { s.AxisX, s.AxisY, s.AxisZ };
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var hi = s.Half[i];
            // A ray parallel to this pair of faces never crosses them: outside them it misses at
            // once, between them the axis sets no bound. Dividing by such a small component would
            // give infinities or NaN.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            // Assumes entry by the low face. With hi = 1, oi = 3, di = -1, t1 = 4 and t2 = 2, so
            // they swap and the ray enters by the high face at 2.
            var faceSign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                faceSign = 1f;
            }
            // The latest entry decides the face. On a tie, as at an edge, the earlier axis keeps
            // the normal.
            if (t1 > enter)
            {
                enter = t1;
                axis = i;
                sign = faceSign;
            }
            exit = MathF.Min(exit, t2);
        }
        // A negative entry means the origin is inside the box or beyond it, and neither is a hit;
        // starting exactly on the entry face, at 0, is one.
        if (enter > exit || axis < 0 || enter < 0 || enter > maxDistance) return false;
        distance = enter;
        normal = axes[axis] * sign;
        return true;
    }
}
