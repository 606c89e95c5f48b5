/*
 * Checks that a dome can stand in for a sphere seen from one side. MeshData.DomeToward turns the
 * dome toward a viewer or light and returns its placement, or false if the sphere's placement does
 * not allow it. The tests sample the sphere's surface, bring the points that face the viewer into
 * the dome's own space, and check the mesh itself at each detail level.
 */
using Rapsheet.Desktop.Rendering;

namespace Rapsheet.Tests.Rendering;

public class SphereDomeTests
{
    /// <summary>Points all over a unit-diameter sphere, with their outward normals.</summary>
    private static IEnumerable<Vector3> Directions()
    {
        for (var i = 0; i < 400; i++)
        {
            // A spiral over the sphere, even enough to leave no cap unvisited.
            var y = 1 - 2 * (i + 0.5f) / 400;
            // The circle's radius at height y, which keeps each point at length 1. As y runs from
            // 0.9975 to -0.9975, the poles themselves are not reached.
            var r = MathF.Sqrt(1 - y * y);
            var a = i * 2.39996f;
            yield return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
        }
    }

    [Theory]
    [InlineData(0.4f, 0, 0, 0)]
    [InlineData(0.44f, 0.7f, -1.1f, 2.5f)]
    [InlineData(2f, -2.1f, 0.3f, 0.2f)]
    public void A_dome_turned_toward_a_viewer_or_a_light_covers_all_of_the_sphere_that_faces_it(float diameter, float yaw, float pitch, float roll)
    {
        var world = Matrix4x4.CreateScale(diameter) * Matrix4x4.CreateFromYawPitchRoll(yaw, pitch, roll) * Matrix4x4.CreateTranslation(1, 2, -3);
        var centre = world.Translation;
        var viewers = new List<(Vector3 Toward, Vector3? Eye)>();
        foreach (var d in new[] { new Vector3(0, 1, 0), new Vector3(0.3f, -0.2f, 1), new Vector3(-1, 0.1f, -0.05f), new Vector3(0, 0, -1), new Vector3(0.001f, 0, -1) })
        {
            var dir = Vector3.Normalize(d);
            // Measured from the centre, where the surface is at 0.5 diameters: for diameter 2 the
            // eye is 1.2 away and the surface 1.
            viewers.Add((dir, centre + dir * diameter * 0.6f));   // close by
            viewers.Add((dir, centre + dir * 50));
            viewers.Add((dir, null));                           // a light far along it
        }
        foreach (var (toward, eye) in viewers)
        {
            var ok = MeshData.DomeToward(world, eye is { } e ? e - centre : toward, out var placed);
            Assert.True(ok);
            // The inverse takes world points into the dome's own space, where the rim lies at Z =
            // 0 and the pole at Z = 0.5.
            Assert.True(Matrix4x4.Invert(placed, out var back));
            foreach (var n in Directions())
            {
                var p = Vector3.Transform(n * 0.5f, world);
                // Uniformly scaled: the normal as placed is the direction turned.
                var normal = Vector3.Normalize(Vector3.TransformNormal(n, world));
                // For an eye the direction differs from point to point, so a near one sees less
                // than half of the sphere; for a light it is the same everywhere.
                var faces = eye is { } at ? Vector3.Dot(at - p, normal) > 0 : Vector3.Dot(toward, normal) > 0;
                if (!faces) continue;
                // Where that point lies on the dome: on its side of the rim.
                Assert.True(Vector3.Transform(p, back).Z > -1e-4f, $"a point facing {toward} from {eye} is behind the dome");
            }
        }
    }

    [Fact]
    public void A_stretched_or_mirrored_sphere_is_drawn_whole()
    {
        Assert.False(MeshData.DomeToward(Matrix4x4.CreateScale(0.3f, 0.5f, 0.3f), Vector3.UnitZ, out _));
        Assert.False(MeshData.DomeToward(Matrix4x4.CreateScale(-0.3f, 0.3f, 0.3f), Vector3.UnitZ, out _));
        // A parent stretched across a turned child shears it.
        Assert.False(MeshData.DomeToward(Matrix4x4.CreateRotationZ(0.6f) * Matrix4x4.CreateScale(2, 1, 1), Vector3.UnitZ, out _));
        // The same turn with an even scale keeps the sphere round, so here the dome is accepted.
        Assert.True(MeshData.DomeToward(Matrix4x4.CreateRotationZ(0.6f) * Matrix4x4.CreateScale(0.5f), Vector3.UnitZ, out _));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_dome_is_closed_round_its_pole_and_has_the_spheres_sides_round_its_rim(int detail)
    {
        var dome = MeshData.Dome(detail, weld: false);
        var points = Enumerable.Range(0, dome.Vertices.Length / 6).Select(i => new Vector3(dome.Vertices[i * 6], dome.Vertices[i * 6 + 1], dome.Vertices[i * 6 + 2])).ToList();
        Assert.All(points, p => Assert.InRange(p.Z, -1e-5f, 0.5f + 1e-5f));
        Assert.Contains(points, p => Vector3.Distance(p, new Vector3(0, 0, 0.5f)) < 1e-5f);
        // Counts vertices on the rim, so each corner must be there just once: a repeated one at
        // the seam would make 7 at detail 0.
        Assert.Equal(detail switch { 0 => 6, 1 => 8, _ => 16 }, points.Count(p => MathF.Abs(p.Z) < 1e-5f));
        // Every triangle faces out.
        for (var t = 0; t < dome.Indices.Length; t += 3)
        {
            var (a, b, c) = (points[dome.Indices[t]], points[dome.Indices[t + 1]], points[dome.Indices[t + 2]]);
            // The dome is centred on the origin, so a + b + c points outward; with this winding
            // the cross product points inward, which makes the product negative.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) < 0);
        }
    }
}
