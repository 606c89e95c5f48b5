using Rapsheet.Engine;
using Rapsheet.Engine.Rendering;

namespace Rapsheet.Desktop.Rendering;

/// <summary>
/// The scene's <see cref="MergedMesh"/> components, each joined into vertex buffers the first time it
/// is seen and kept on the GPU while it stays in the scene: a level's floor, walls and surroundings
/// cost a few draw calls a frame however many parts they have. Those that stand up from the ground
/// (walls, buildings, not floors) cast shadows too. Buffers of components that left the scene are unloaded.
/// </summary>
internal sealed class MergedMeshes : IDisposable
{
    // Indices are 16-bit: a mesh with more vertices goes into several buffers.
    private const int MaxVertices = 65000;
    /// <summary>A mesh at least this tall (world units) casts a shadow; a floor does not.</summary>
    private const float MinCasterHeight = 0.3f;

    private sealed class Entry
    {
        public readonly List<InstanceBatch> Chunks = new();
        public Vector3 Centre;
        public float Radius;
        public float Bottom, Top;
        public int SeenFrame;
    }

    private readonly Dictionary<MergedMesh, Entry> entries = new();
    private readonly List<MergedMesh> found = new();
    private readonly List<InstanceBatch> visible = new();
    private readonly List<(InstanceBatch Chunk, Matrix4x4 World, Color Color, float Ground)> casters = new();
    private readonly List<MergedMesh> gone = new();
    private readonly MeshData.Mesh[] units = new MeshData.Mesh[7];
    private int frame;

    /// <summary>
    /// Finds the scene's merged meshes and queues those in view for <see cref="Draw"/>, and those whose
    /// shadow along <paramref name="sun"/> may be in view for <see cref="DrawShadows"/>.
    /// </summary>
    public void Collect(World world, Frustum frustum, Vector3 sun)
    {
        frame++;
        visible.Clear();
        casters.Clear();
        var slope = new Vector2(sun.X, sun.Z).Length() / MathF.Max(-sun.Y, 0.1f);
        world.Collect(found);
        foreach (var m in found)
        {
            if (!entries.TryGetValue(m, out var entry)) entries[m] = entry = Build(m);
            entry.SeenFrame = frame;
            var world4 = m.Transform.WorldMatrix;
            var scale = m.Transform.LossyScale;
            var radius = entry.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            var centre = Vector3.Transform(entry.Centre, world4);
            var height = (entry.Top - entry.Bottom) * MathF.Abs(scale.Y);
            if (m.Lit && m.Color.A >= 0.999f && height >= MinCasterHeight && frustum.Visible(centre, radius * (1f + slope)))
            {
                var ground = world4.M42 + entry.Bottom * scale.Y;
                foreach (var chunk in entry.Chunks) casters.Add((chunk, world4, m.Color, ground));
            }
            if (!frustum.Visible(centre, radius)) continue;
            foreach (var chunk in entry.Chunks)
            {
                chunk.Clear();
                chunk.Add(world4, m.Color, new Vector4(m.Lit ? 1 : 0, 0, 0, 0));
                visible.Add(chunk);
            }
        }
        if (entries.Count > found.Count) Evict();
    }

    /// <summary>Buffers in view this frame.</summary>
    public int Count => visible.Count;

    /// <summary>
    /// Draws the shadows of the standing meshes onto the ground they stand on, with the caster shader
    /// bound, after <see cref="Draw"/> (each buffer's one instance is written again for it).
    /// </summary>
    public long DrawShadows(float darkness, float lift)
    {
        long vertices = 0;
        foreach (var (chunk, world4, color, ground) in casters)
        {
            chunk.Clear();
            chunk.Add(world4, color, new Vector4(darkness, 0, 0, ground + lift));
            vertices += chunk.Draw();
        }
        return vertices;
    }

    /// <summary>Draws what <see cref="Collect"/> found in view, with the scene's shader bound; the vertices drawn.</summary>
    public long Draw()
    {
        long vertices = 0;
        foreach (var chunk in visible) vertices += chunk.Draw();
        return vertices;
    }

    private void Evict()
    {
        gone.Clear();
        foreach (var (m, e) in entries)
            if (e.SeenFrame != frame) gone.Add(m);
        foreach (var m in gone)
        {
            foreach (var chunk in entries[m].Chunks) chunk.Dispose();
            entries.Remove(m);
        }
    }

    private Entry Build(MergedMesh m)
    {
        var entry = new Entry();
        var vertices = new List<float>();
        var indices = new List<ushort>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < m.PartCount; i++)
        {
            var shape = m.Part(i, out var local);
            var unit = units[(int)shape].Vertices ?? (units[(int)shape] = MeshData.Build(shape)).Vertices;
            var unitIndices = units[(int)shape].Indices;
            var count = unit.Length / MeshData.FloatsPerVertex;
            if (vertices.Count / MeshData.FloatsPerVertex + count > MaxVertices) Flush(entry, vertices, indices);
            // Normals go through the inverse transpose, so stretched boxes keep square-on faces.
            Matrix4x4.Invert(local, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var baseIndex = vertices.Count / MeshData.FloatsPerVertex;
            for (var v = 0; v < count; v++)
            {
                var o = v * MeshData.FloatsPerVertex;
                var p = Vector3.Transform(new Vector3(unit[o], unit[o + 1], unit[o + 2]), local);
                var n = Vector3.Normalize(Vector3.TransformNormal(new Vector3(unit[o + 3], unit[o + 4], unit[o + 5]), normalMatrix));
                vertices.Add(p.X); vertices.Add(p.Y); vertices.Add(p.Z);
                vertices.Add(n.X); vertices.Add(n.Y); vertices.Add(n.Z);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            foreach (var index in unitIndices) indices.Add((ushort)(baseIndex + index));
        }
        Flush(entry, vertices, indices);
        if (min.X <= max.X)
        {
            entry.Centre = (min + max) * 0.5f;
            entry.Radius = (max - min).Length() * 0.5f;
            entry.Bottom = min.Y;
            entry.Top = max.Y;
        }
        return entry;
    }

    private static void Flush(Entry entry, List<float> vertices, List<ushort> indices)
    {
        if (indices.Count == 0) return;
        entry.Chunks.Add(new InstanceBatch(new MeshData.Mesh(vertices.ToArray(), indices.ToArray()), 1, copy: false));
        vertices.Clear();
        indices.Clear();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            foreach (var chunk in e.Chunks) chunk.Dispose();
        entries.Clear();
    }
}
