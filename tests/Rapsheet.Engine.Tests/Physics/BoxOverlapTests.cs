using System.Numerics;
using Rapsheet.Engine.Physics;
using Xunit;

namespace Rapsheet.Engine.Tests.Physics;

/// <summary>
/// Turned boxes against turned boxes, checked against a plain separating-axis search over the fifteen
/// axes built as vectors: every face normal of both boxes and every cross of their edges.
/// </summary>
public class BoxOverlapTests
{
    [Fact]
    public void Turned_boxes_overlap_exactly_when_no_axis_separates_them()
    {
        var random = new Random(3);
        var checkedPairs = 0;
        for (var i = 0; i < 20_000; i++)
        {
            var a = RandomBox(random);
            var b = RandomBox(random);
            var gap = LargestGap(a, b);
            // Right at touching the answer rests on rounding: leave that sliver out.
            if (MathF.Abs(gap) < 1e-3f) continue;
            Assert.True(gap < 0 == ShapeOverlap.Test(a, b), $"pair {i}: gap {gap}");
            Assert.True(gap < 0 == ShapeOverlap.Test(b, a), $"pair {i} swapped: gap {gap}");
            checkedPairs++;
        }
        Assert.True(checkedPairs > 15_000);
    }

    [Fact]
    public void Touching_faces_count_and_a_turned_box_reaches_with_its_corner()
    {
        var straight = WorldShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(1, 1, 1));
        // Face to face: touching counts, a hair apart does not.
        Assert.True(ShapeOverlap.Test(straight, WorldShape.Box(new Vector3(2, 0, 0), Quaternion.Identity, Vector3.One)));
        Assert.False(ShapeOverlap.Test(straight, WorldShape.Box(new Vector3(2.01f, 0, 0), Quaternion.Identity, Vector3.One)));
        // Turned 45° about y, its corner reaches √2 along x.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        Assert.True(ShapeOverlap.Test(straight, WorldShape.Box(new Vector3(2.40f, 0, 0), turned, Vector3.One)));
        Assert.False(ShapeOverlap.Test(straight, WorldShape.Box(new Vector3(2.42f, 0, 0), turned, Vector3.One)));
    }

    private static WorldShape RandomBox(Random random)
    {
        var rotation = Quaternion.Normalize(new Quaternion(Next(random), Next(random), Next(random), Next(random)));
        // Now and then straight or only turned about y, as most level boxes are.
        if (random.Next(4) == 0) rotation = Quaternion.Identity;
        else if (random.Next(3) == 0) rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Next(random) * 3);
        var half = new Vector3(0.1f + Math.Abs(Next(random)), 0.1f + Math.Abs(Next(random)), 0.1f + Math.Abs(Next(random)));
        var center = new Vector3(Next(random), Next(random), Next(random)) * 2.5f;
        return WorldShape.Box(center, rotation, half);
    }

    private static float Next(Random random) => (float)(random.NextDouble() * 2 - 1);

    /// <summary>The widest gap between the boxes' projections over the fifteen axes: below zero they overlap.</summary>
    private static float LargestGap(WorldShape a, WorldShape b)
    {
        Vector3[] axesA = { a.AxisX, a.AxisY, a.AxisZ };
        Vector3[] axesB = { b.AxisX, b.AxisY, b.AxisZ };
        var candidates = new List<Vector3>(axesA.Concat(axesB));
        foreach (var u in axesA)
            foreach (var v in axesB)
            {
                var cross = Vector3.Cross(u, v);
                if (cross.Length() > 1e-3f) candidates.Add(Vector3.Normalize(cross));
            }
        var gap = float.NegativeInfinity;
        foreach (var axis in candidates)
        {
            var distance = MathF.Abs(Vector3.Dot(b.Center - a.Center, axis));
            gap = MathF.Max(gap, distance - Reach(a, axis) - Reach(b, axis));
        }
        return gap;
    }

    private static float Reach(WorldShape s, Vector3 axis) =>
        s.Half.X * MathF.Abs(Vector3.Dot(s.AxisX, axis)) + s.Half.Y * MathF.Abs(Vector3.Dot(s.AxisY, axis)) + s.Half.Z * MathF.Abs(Vector3.Dot(s.AxisZ, axis));
}
