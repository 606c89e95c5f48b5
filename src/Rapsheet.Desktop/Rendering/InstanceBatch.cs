using System.Runtime.InteropServices;
using Raylib_cs;
using EngineColor = Rapsheet.Engine.Color;

namespace Rapsheet.Desktop.Rendering;

/// <summary>
/// One primitive shape drawn many times, each time with a model matrix, a colour and four
/// parameters. Small shapes are drawn as copies: the vertex buffer holds the shape over and over,
/// each copy's vertices marked with its number, and a draw hands the copies' values to the shader
/// as one uniform array (<see cref="Shaders.CopyInputs"/>), a few hundred shapes a call. A software
/// driver runs the whole vertex pipeline once per instance of an instanced draw, a fixed cost about
/// that of shading a box, which copies do not pay. Large meshes (and everything, with a driver with
/// too little room for the array) are drawn instanced, the values in a second buffer refilled every
/// frame. The values are staged in a buffer that only grows, outside the collected heap: a scene
/// that draws more than before makes no garbage.
/// </summary>
internal sealed unsafe class InstanceBatch : IDisposable
{
    public const int FloatsPerInstance = 24;
    private const int GlFloat = 0x1406;
    private const int Stride = FloatsPerInstance * sizeof(float);
    /// <summary>Copies pay for themselves on small shapes: a box, a quad, a coarse sphere; finer round shapes are drawn instanced.</summary>
    private const int MaxCopiedVertices = 24;

    private readonly uint vao;
    private readonly uint meshVbo;
    private readonly uint indexVbo;
    private readonly int indexCount;
    /// <summary>Copies of the shape in the vertex buffer, 0 when drawn instanced.</summary>
    private readonly int copies;
    private uint instanceVbo;
    private int gpuCapacity;
    private float* data;
    private int capacity;

    /// <param name="copy">Draw as copies when the shape is small and the driver has room (see <see cref="Shaders.CopiesPerDraw"/>).</param>
    public InstanceBatch(MeshData.Mesh mesh, int capacity = 256, bool copy = false)
    {
        indexCount = mesh.Indices.Length;
        this.capacity = Math.Max(1, capacity);
        data = (float*)NativeMemory.Alloc((nuint)(this.capacity * Stride));
        var vertices = mesh.Vertices.Length / MeshData.FloatsPerVertex;
        copies = copy && vertices <= MaxCopiedVertices ? Math.Min(Shaders.CopiesPerDraw, ushort.MaxValue / Math.Max(1, vertices)) : 0;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        // Copies carry their copy's number as one more float a vertex. They are laid out outside the
        // collected heap: batches are made while the game runs, and each is a few hundred copies.
        var stride = (MeshData.FloatsPerVertex + (copies > 0 ? 1 : 0)) * sizeof(float);
        if (copies > 0)
        {
            var floats = copies * vertices * (MeshData.FloatsPerVertex + 1);
            var count = copies * indexCount;
            var p = (float*)NativeMemory.Alloc((nuint)(floats * sizeof(float)));
            var i = (ushort*)NativeMemory.Alloc((nuint)(count * sizeof(ushort)));
            try
            {
                CopiesInto(mesh, copies, new Span<float>(p, floats), new Span<ushort>(i, count));
                meshVbo = Rlgl.LoadVertexBuffer(p, floats * sizeof(float), false);
                indexVbo = Rlgl.LoadVertexBufferElement(i, count * sizeof(ushort), false);
            }
            finally
            {
                NativeMemory.Free(p);
                NativeMemory.Free(i);
            }
        }
        else
        {
            fixed (float* p = mesh.Vertices) meshVbo = Rlgl.LoadVertexBuffer(p, mesh.Vertices.Length * sizeof(float), false);
            fixed (ushort* i = mesh.Indices) indexVbo = Rlgl.LoadVertexBufferElement(i, mesh.Indices.Length * sizeof(ushort), false);
        }
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 3, GlFloat, false, stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(1);
        if (copies > 0)
        {
            Rlgl.SetVertexAttribute(2, 1, GlFloat, false, stride, 6 * sizeof(float));
            Rlgl.EnableVertexAttribute(2);
        }
        else CreateInstanceBuffer(capacity);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// <paramref name="copies"/> copies of the mesh one after another, each vertex's position and
    /// normal followed by its copy's number, and copy k's triangles over copy k's own vertices.
    /// </summary>
    internal static (float[] Vertices, ushort[] Indices) CopiesOf(MeshData.Mesh mesh, int copies)
    {
        var all = new float[copies * (mesh.Vertices.Length / MeshData.FloatsPerVertex) * (MeshData.FloatsPerVertex + 1)];
        var indices = new ushort[copies * mesh.Indices.Length];
        CopiesInto(mesh, copies, all, indices);
        return (all, indices);
    }

    /// <summary><see cref="CopiesOf"/> into room of the caller's.</summary>
    private static void CopiesInto(MeshData.Mesh mesh, int copies, Span<float> all, Span<ushort> indices)
    {
        const int floats = MeshData.FloatsPerVertex + 1;
        var vertices = mesh.Vertices.Length / MeshData.FloatsPerVertex;
        var indexCount = mesh.Indices.Length;
        for (var k = 0; k < copies; k++)
        {
            for (var v = 0; v < vertices; v++)
            {
                var o = (k * vertices + v) * floats;
                mesh.Vertices.AsSpan(v * MeshData.FloatsPerVertex, MeshData.FloatsPerVertex).CopyTo(all[o..]);
                all[o + MeshData.FloatsPerVertex] = k;
            }
            for (var i = 0; i < indexCount; i++) indices[k * indexCount + i] = (ushort)(k * vertices + mesh.Indices[i]);
        }
    }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Adds an instance: <paramref name="model"/> is a row-vector matrix of the game's space; the parameters are the shader's.</summary>
    public void Add(in Matrix4x4 model, EngineColor color, Vector4 parameters)
    {
        if (Count == capacity)
        {
            capacity *= 2;
            data = (float*)NativeMemory.Realloc(data, (nuint)(capacity * Stride));
        }
        // A row-vector matrix laid out as it is in memory reads as its transpose in GLSL, which is the
        // column-vector matrix the shader multiplies with.
        var d = data + Count * FloatsPerInstance;
        *(Matrix4x4*)d = model;
        d[16] = color.R; d[17] = color.G; d[18] = color.B; d[19] = color.A;
        *(Vector4*)(d + 20) = parameters;
        Count++;
    }

    /// <summary>
    /// Draws every instance with the bound scene shader (its copy form for a batch of copies);
    /// returns the vertices drawn (indices times instances).
    /// </summary>
    public long Draw()
    {
        if (Count == 0) return 0;
        SceneShader.Bind(copies > 0);
        Rlgl.EnableVertexArray(vao);
        if (copies > 0)
        {
            var values = SceneShader.CopiesLocation;
            for (var first = 0; first < Count; first += copies)
            {
                var n = Math.Min(copies, Count - first);
                Rlgl.SetUniform(values, data + first * FloatsPerInstance, (int)ShaderUniformDataType.Vec4, n * FloatsPerInstance / 4);
                Rlgl.DrawVertexArrayElements(0, n * indexCount, null);
            }
        }
        else
        {
            if (Count > gpuCapacity)
            {
                Rlgl.UnloadVertexBuffer(instanceVbo);
                CreateInstanceBuffer(Math.Max(Count, gpuCapacity * 2));
            }
            Rlgl.UpdateVertexBuffer(instanceVbo, data, Count * Stride, 0);
            Rlgl.DrawVertexArrayElementsInstanced(0, indexCount, null, Count);
        }
        Rlgl.DisableVertexArray();
        return (long)indexCount * Count;
    }

    private void CreateInstanceBuffer(int capacity)
    {
        gpuCapacity = capacity;
        instanceVbo = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttribute(2 + i, 4, GlFloat, false, Stride, (int)(i * 4 * sizeof(float)));
            Rlgl.EnableVertexAttribute(2 + i);
            Rlgl.SetVertexAttributeDivisor(2 + i, 1);
        }
        Rlgl.SetVertexAttribute(6, 4, GlFloat, false, Stride, 16 * sizeof(float));
        Rlgl.EnableVertexAttribute(6);
        Rlgl.SetVertexAttributeDivisor(6, 1);
        Rlgl.SetVertexAttribute(7, 4, GlFloat, false, Stride, 20 * sizeof(float));
        Rlgl.EnableVertexAttribute(7);
        Rlgl.SetVertexAttributeDivisor(7, 1);
    }

    public void Dispose()
    {
        NativeMemory.Free(data);
        data = null;
        if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
        Rlgl.UnloadVertexBuffer(meshVbo);
        Rlgl.UnloadVertexBuffer(indexVbo);
        Rlgl.UnloadVertexArray(vao);
    }
}
