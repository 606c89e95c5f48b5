using Rapsheet.Desktop.Rendering;
using Rapsheet.Engine.Rendering;

namespace Rapsheet.Tests.Rendering;

public class TurnedPartTests
{
    public static TheoryData<PrimitiveShape, int, string> Cases()
    {
        var data = new TheoryData<PrimitiveShape, int, string>();
        foreach (var shape in new[] { PrimitiveShape.Cylinder, PrimitiveShape.Cone, PrimitiveShape.Capsule })
            for (var detail = 0; detail < MeshData.DetailLevels; detail++)
                foreach (var placement in new[] { "plain", "flat disc", "tilted limb" })
                    data.Add(shape, detail, placement);
        return data;
    }

    private static Matrix4x4 Placement(string name) => name switch
    {
        "plain" => Matrix4x4.CreateTranslation(1, 2, 3),
        // A hat's brim: round across, thin along its axis.
        "flat disc" => Matrix4x4.CreateScale(0.46f, 0.07f, 0.46f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.2f, -0.1f) * Matrix4x4.CreateTranslation(-2, 1.6f, 0.5f),
        _ => Matrix4x4.CreateScale(0.15f, 0.5f, 0.15f) * Matrix4x4.CreateFromYawPitchRoll(2.5f, -1.1f, 0.9f) * Matrix4x4.CreateTranslation(3, 1, -4),
    };

    private static Vector3 P(MeshData.Mesh mesh, int i, in Matrix4x4 world) =>
        Vector3.Transform(new Vector3(mesh.Vertices[i * 6], mesh.Vertices[i * 6 + 1], mesh.Vertices[i * 6 + 2]), world);

    /// <summary>The triangles as placed; with <paramref name="eye"/>, only those facing it (not culled).</summary>
    private static List<(Vector3 A, Vector3 B, Vector3 C)> Triangles(MeshData.Mesh mesh, Matrix4x4 world, Vector3? eye = null, Vector3? light = null)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (P(mesh, mesh.Indices[t], world), P(mesh, mesh.Indices[t + 1], world), P(mesh, mesh.Indices[t + 2], world));
            // Counter-clockwise from the front in a left-handed space: the cross product points away from
            // the viewer. Faces seen within a ten-thousandth of edge-on cover no pixel.
            var inward = Vector3.Cross(b - a, c - a);
            var toward = eye is { } e ? e - a : light ?? Vector3.Zero;
            if (eye == null && light == null || Vector3.Dot(inward, toward) < -1e-4f * inward.Length() * toward.Length()) list.Add((a, b, c));
        }
        return list;
    }

    /// <summary>Whether <paramref name="p"/>, on <paramref name="seen"/>, lies on <paramref name="kept"/>, which faces the same way.</summary>
    private static bool Covers((Vector3 A, Vector3 B, Vector3 C) kept, (Vector3 A, Vector3 B, Vector3 C) seen, Vector3 p)
    {
        var n = Vector3.Cross(kept.B - kept.A, kept.C - kept.A);
        var n2 = n.LengthSquared();
        if (!(n2 > 0) || Vector3.Dot(n, Vector3.Cross(seen.B - seen.A, seen.C - seen.A)) <= 0) return false;
        var size = MathF.Sqrt(MathF.Sqrt(n2));
        if (MathF.Abs(Vector3.Dot(p - kept.A, n)) / MathF.Sqrt(n2) > 1e-4f * size) return false;
        return Vector3.Dot(Vector3.Cross(kept.B - kept.A, p - kept.A), n) / n2 > -1e-4f
            && Vector3.Dot(Vector3.Cross(kept.C - kept.B, p - kept.B), n) / n2 > -1e-4f
            && Vector3.Dot(Vector3.Cross(kept.A - kept.C, p - kept.C), n) / n2 > -1e-4f;
    }

    /// <summary>
    /// Directions all round; straight along the axis and just off it; and, in the shape's own frame,
    /// just either side of where one side's turn gives way to the next, at heights round the edges
    /// of the bands and near the poles (where the most faces sit at the edge of being seen).
    /// </summary>
    private static IEnumerable<Vector3> Directions(Matrix4x4 world, int detail)
    {
        var axis = Vector3.Normalize(new Vector3(world.M21, world.M22, world.M23));
        yield return axis;
        yield return -axis;
        yield return Vector3.Normalize(axis + new Vector3(0.002f, 0, 0.001f));
        for (var i = 0; i < 150; i++)
        {
            var y = 1 - 2 * (i + 0.5f) / 150;
            var r = MathF.Sqrt(1 - y * y);
            var a = i * 2.39996f;
            yield return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
        }
        var step = MathF.Tau / MeshData.Sides(detail);
        foreach (var rise in new[] { -0.999f, -0.75f, -0.501f, -0.499f, -0.3f, -0.001f, 0.001f, 0.299f, 0.301f, 0.499f, 0.501f, 0.599f, 0.601f, 0.75f, 0.999f })
            for (var side = 0; side < 3; side++)
                foreach (var off in new[] { -0.002f, 0.002f })
                {
                    var (sin, cos) = MathF.SinCos(side * step + off);
                    var across = MathF.Sqrt(1 - rise * rise);
                    yield return Vector3.TransformNormal(new Vector3(across * sin, rise, across * cos), world);
                }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_part_turned_toward_a_viewer_or_a_light_holds_every_face_of_the_whole_shape_that_faces_it(PrimitiveShape shape, int detail, string placement)
    {
        var world = Placement(placement);
        var centre = world.Translation;
        var size = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23) + 1;
        foreach (var weld in new[] { false, true })
        {
            var whole = weld ? MeshData.BuildSilhouette(shape, detail) : MeshData.Build(shape, detail);
            var parts = Enumerable.Range(0, MeshData.Bands(shape)).Select(b => MeshData.TurnedPart(shape, detail, b, weld)).ToArray();
            foreach (var dir in Directions(world, detail))
                foreach (var eye in new Vector3?[] { centre + dir * size * 0.8f, centre + dir * 60, null })
                {
                    Assert.True(MeshData.TurnedToward(shape, detail, world, eye is { } e ? e - centre : dir, out var placed, out var band));
                    var kept = Triangles(parts[band], placed);
                    Assert.True(kept.Count < Triangles(whole, world).Count);
                    // Point by point (the flat ends are fanned from another corner once turned): every
                    // seen triangle's middle and its corners' neighbourhoods lie on a kept one turned the same way.
                    foreach (var seen in Triangles(whole, world, eye, eye == null ? dir : null))
                    {
                        var middle = (seen.A + seen.B + seen.C) / 3;
                        foreach (var p in new[] { middle, Vector3.Lerp(middle, seen.A, 0.9f), Vector3.Lerp(middle, seen.B, 0.9f), Vector3.Lerp(middle, seen.C, 0.9f) })
                            Assert.True(kept.Any(k => Covers(k, seen, p)), $"a face seen from {(eye is { } at ? at : dir)} is missing from band {band}");
                    }
                }
        }
    }

    [Fact]
    public void A_shape_not_round_across_its_axis_or_mirrored_is_drawn_whole()
    {
        var toward = new Vector3(0.3f, 0.5f, -1);
        Assert.False(MeshData.TurnedToward(PrimitiveShape.Cylinder, 1, Matrix4x4.CreateScale(0.62f, 0.07f, 0.5f), toward, out _, out _));
        Assert.False(MeshData.TurnedToward(PrimitiveShape.Capsule, 1, Matrix4x4.CreateScale(-0.3f, 1, 0.3f), toward, out _, out _));
        // A parent stretched across a turned child shears it.
        Assert.False(MeshData.TurnedToward(PrimitiveShape.Cone, 1, Matrix4x4.CreateRotationZ(0.6f) * Matrix4x4.CreateScale(2, 1, 1), toward, out _, out _));
        Assert.False(MeshData.TurnedToward(PrimitiveShape.Cylinder, 1, Matrix4x4.CreateScale(0.3f, 0, 0.3f), toward, out _, out _));
        // Tall or flat along its own axis is still round across it.
        Assert.True(MeshData.TurnedToward(PrimitiveShape.Cylinder, 1, Matrix4x4.CreateScale(0.3f, 2, 0.3f) * Matrix4x4.CreateRotationX(0.7f), toward, out _, out _));
    }
}
