/*
 * Checks that three faces of a box can stand in for the whole box when seen from one side.
 * MeshData.BoxHalfToward picks a half from the box's placement and a direction toward the viewer
 * or light, BoxHalf gives that half's six triangles, and BoxOutline gives four triangles with the
 * same shadow. Triangles places a mesh in the world and marks the triangles that are not culled,
 * and the tests compare those lists, triangle by triangle or by the area they cover.
 */
using Rapsheet.Desktop.Rendering;
using Rapsheet.Engine.Rendering;

namespace Rapsheet.Tests.Rendering;

public class BoxHalfTests
{
    /// <summary>
    /// Each name picks an arm of Placement. The last one has no arm of its own and takes the
    /// default, as would a misspelt name.
    /// </summary>
    public static TheoryData<string> Placements => new() { "plain", "turned", "stretched plate", "tilted and squashed", "sheared by a stretched parent" };

    /// <summary>
    /// Matrices apply from left to right: scale, then turn, then move. The default arm turns before
    /// it stretches unevenly, which shears the box so that its faces no longer meet at right
    /// angles.
    /// </summary>
    private static Matrix4x4 Placement(string name) => name switch
    {
        "plain" => Matrix4x4.CreateTranslation(1, 2, 3),
        "turned" => Matrix4x4.CreateFromYawPitchRoll(0.7f, 0, 0) * Matrix4x4.CreateTranslation(-2, 0.5f, 1),
        "stretched plate" => Matrix4x4.CreateScale(1.4f, 0.01f, 0.6f) * Matrix4x4.CreateFromYawPitchRoll(-2.1f, 0.3f, 0.2f) * Matrix4x4.CreateTranslation(0, 1.2f, 0),
        "tilted and squashed" => Matrix4x4.CreateScale(0.2f, 0.9f, 0.35f) * Matrix4x4.CreateFromYawPitchRoll(2.5f, -1.1f, 0.9f) * Matrix4x4.CreateTranslation(3, 1, -4),
        _ => Matrix4x4.CreateFromYawPitchRoll(0.6f, 0.4f, 0) * Matrix4x4.CreateScale(2f, 0.5f, 1f) * Matrix4x4.CreateTranslation(0.3f, 0.8f, 2),
    };

    /// <summary>The box's triangles as placed, and whether each one faces <paramref name="eye"/> (is not culled).</summary>
    private static List<(Vector3 A, Vector3 B, Vector3 C, bool Facing)> Triangles(MeshData.Mesh mesh, Matrix4x4 world, Vector3 eye)
    {
        // Each vertex takes six floats with the position first, so vertex 2 has its position at
        // floats 12 to 14.
        Vector3 P(int i) => Vector3.Transform(new Vector3(mesh.Vertices[i * 6], mesh.Vertices[i * 6 + 1], mesh.Vertices[i * 6 + 2]), world);
        var list = new List<(Vector3, Vector3, Vector3, bool)>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            // The test below is strict: a face seen exactly edge-on gives 0 and counts as not
            // facing.
            var (a, b, c) = (P(mesh.Indices[t]), P(mesh.Indices[t + 1]), P(mesh.Indices[t + 2]));
            // Counter-clockwise seen from the front, in a left-handed space: the cross product points away from the viewer.
            list.Add((a, b, c, Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) < 0));
        }
        return list;
    }

    /// <summary>
    /// The limit is on the squared distance, so points up to 0.0001 apart are the same.
    /// </summary>
    private static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-8f;

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_half_toward_a_viewer_holds_every_face_the_viewer_sees_and_nothing_else_it_sees(string placement)
    {
        var world = Placement(placement);
        var centre = world.Translation;
        var whole = MeshData.Build(PrimitiveShape.Box);
        // Viewers all round the box, near and far, and straight along its axes (beside faces seen edge-on).
        var eyes = new List<Vector3>();
        for (var i = 0; i < 26; i++)
        {
            // The three base-3 digits of i, less one, give the direction: 0 is (-1, -1, -1) and 5
            // is (1, 0, -1). At 13 all three are zero, which has no direction to normalize, so
            // another is put in.
            var d = new Vector3(i % 3 - 1, i / 3 % 3 - 1, i / 9 - 1);
            if (d == Vector3.Zero) d = new Vector3(0.3f, 1, -0.2f);
            // The nudge grows with i and moves the viewers off exact symmetry. Even numbers stand
            // 1.5 from the centre, odd ones 40.
            eyes.Add(centre + Vector3.Normalize(d + new Vector3(0.01f, 0.02f, 0.03f) * i) * (i % 2 == 0 ? 1.5f : 40f));
        }
        foreach (var eye in eyes)
        {
            // Takes the way from the box's centre to the eye, not the eye's own position.
            var half = MeshData.BoxHalfToward(world, eye - centre);
            Assert.InRange(half, 0, MeshData.BoxHalves - 1);
            var kept = Triangles(MeshData.BoxHalf(half, weld: false), world, eye);
            Assert.Equal(6, kept.Count);
            // Compared one way only: a viewer close to one face may see just that face, while the
            // half always has three, so kept triangles may face away. Corners must match in order,
            // not just as a set.
            foreach (var seen in Triangles(whole, world, eye).Where(t => t.Facing))
                Assert.Contains(kept, k => Same(k.A, seen.A) && Same(k.B, seen.B) && Same(k.C, seen.C));
        }
    }

    [Fact]
    public void Toward_a_light_the_half_is_the_lit_faces_and_a_mirrored_box_is_drawn_whole()
    {
        var world = Placement("tilted and squashed");
        var sun = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
        // The sun vector is the way the light travels, so the way toward the light is its
        // negative.
        var half = MeshData.BoxHalfToward(world, -sun);
        // A light far away along the sun sees what the sun lights.
        var far = world.Translation - sun * 1e4f;
        var lit = Triangles(MeshData.Build(PrimitiveShape.Box), world, far).Where(t => t.Facing).ToList();
        var kept = Triangles(MeshData.BoxHalf(half, weld: true), world, far);
        // Six lit triangles are three whole faces. As the half also has six, finding each lit one
        // in it makes the two the same.
        Assert.Equal(6, lit.Count);
        Assert.All(lit, seen => Assert.Contains(kept, k => Same(k.A, seen.A) && Same(k.B, seen.B) && Same(k.C, seen.C)));

        // Mirroring one axis reverses the winding of every triangle, so no half fits and -1 says
        // to draw the whole box. The next line gets -1 for a box flattened to no height.
        Assert.Equal(-1, MeshData.BoxHalfToward(Matrix4x4.CreateScale(-1, 1, 1) * world, -sun));
        Assert.Equal(-1, MeshData.BoxHalfToward(Matrix4x4.CreateScale(1, 0, 1), Vector3.UnitY));
    }
    /// <summary>
    /// Flattens the half and its outline along the light and samples both on a grid: every point
    /// that can be decided must be covered by both or by neither.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Seen_along_the_light_a_box_halfs_outline_covers_what_its_faces_cover(string placement)
    {
        var world = Placement(placement);
        var centre = world.Translation;
        foreach (var d in new[] { new Vector3(0.35f, -1f, 0.45f), new Vector3(0, -1, 0), new Vector3(-0.8f, -0.6f, 0.1f), new Vector3(0.2f, -0.3f, -1) })
        {
            var sun = Vector3.Normalize(d);
            var half = MeshData.BoxHalfToward(world, -sun);
            var far = centre - sun * 1e4f;
            var faces = Triangles(MeshData.BoxHalf(half, weld: true), world, far);
            var outline = Triangles(MeshData.BoxOutline(half), world, far);
            Assert.Equal(4, outline.Count);
            // The light must not cull any of the outline: each triangle faces it, or is edge-on at most.
            Assert.All(outline, t =>
            {
                var inward = Vector3.Cross(t.B - t.A, t.C - t.A);
                // Scaling by the length makes the limit one on the angle, whatever the triangle's
                // size. A triangle without area fails as well, since 0 is not below 0.
                Assert.True(Vector3.Dot(inward, -sun) < 1e-5f * inward.Length(), $"an outline triangle faces away from {d}");
            });
            // Flattened onto a plane across the light (as on the ground: the same up to a stretch).
            var u = Vector3.Normalize(Vector3.Cross(sun, MathF.Abs(sun.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            // Already of unit length, as sun and u are unit vectors at right angles. For u the
            // helper axis changes from Y to X when the sun is nearly vertical, where a cross
            // product with Y would come close to zero.
            var v = Vector3.Cross(sun, u);
            Vector2 Flat(Vector3 p) => new(Vector3.Dot(p - centre, u), Vector3.Dot(p - centre, v));
            // Twice the signed area of a, b, p: its sign tells the side of the edge, and divided
            // by the edge's length it is the distance from the edge's line.
            static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            // 1 inside, 0 outside, -1 too near an edge to tell.
            static int Inside(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
            {
                var (s1, s2, s3) = (Side(a, b, p), Side(b, c, p), Side(c, a, p));
                // Within 0.001 of an edge's line the answer is left open. With a = (0, 0), b = (2,
                // 0) and p = (1, 0.0005), the side is 0.001, the distance 0.0005, and the result
                // -1. The lower bound on the length avoids dividing by zero.
                if (MathF.Abs(s1) / MathF.Max((b - a).Length(), 1e-6f) < 1e-3f || MathF.Abs(s2) / MathF.Max((c - b).Length(), 1e-6f) < 1e-3f || MathF.Abs(s3) / MathF.Max((a - c).Length(), 1e-6f) < 1e-3f) return -1;
                // Both signs are accepted, so the winding after flattening does not matter.
                return s1 > 0 && s2 > 0 && s3 > 0 || s1 < 0 && s2 < 0 && s3 < 0 ? 1 : 0;
            }
            static int Covered(List<(Vector3 A, Vector3 B, Vector3 C, bool Facing)> tris, Func<Vector3, Vector2> flat, Vector2 p)
            {
                var unsure = false;
                foreach (var t in tris)
                {
                    if (!t.Facing) continue;
                    var r = Inside(flat(t.A), flat(t.B), flat(t.C), p);
                    // One sure hit settles it, even after unsure triangles. A point on the seam
                    // between two triangles is unsure for both and comes out as -1.
                    if (r == 1) return 1;
                    unsure |= r < 0;
                }
                return unsure ? -1 : 0;
            }
            // A grid over the shadow's bounds.
            var flats = faces.SelectMany(t => new[] { Flat(t.A), Flat(t.B), Flat(t.C) }).ToList();
            var (low, high) = (flats.Aggregate(Vector2.Min), flats.Aggregate(Vector2.Max));
            var inside = 0;
            for (var i = 0; i <= 80; i++)
                for (var j = 0; j <= 80; j++)
                {
                    // 81 by 81 points from corner to corner; i = j = 40 is the middle of the
                    // bounds.
                    var p = low + (high - low) * new Vector2(i / 80f, j / 80f);
                    var (byFaces, byOutline) = (Covered(faces, Flat, p), Covered(outline, Flat, p));
                    if (byFaces < 0 || byOutline < 0) continue;
                    Assert.True(byFaces == byOutline, $"{p} is {(byFaces == 1 ? "" : "not ")}in the faces' shadow from {d}");
                    // Only 0 or 1 gets this far, so the sum counts covered points. The check after
                    // the loops keeps an empty shadow from passing.
                    inside += byFaces;
                }
            Assert.True(inside > 0, $"no shadow from {d}");
        }
    }
}
