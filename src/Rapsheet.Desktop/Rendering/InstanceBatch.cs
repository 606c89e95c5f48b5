using System.Runtime.InteropServices;
using Raylib_cs;
using EngineColor = Rapsheet.Engine.Color;

namespace Rapsheet.Desktop.Rendering;

/// <summary>
/// One primitive shape drawn many times in one call: the shape's vertices in one buffer, and per
/// instance a model matrix, a colour and flags in a second buffer that is refilled every frame.
/// The CPU side is a staging buffer that only grows, outside the collected heap: a scene that draws
/// more than before makes no garbage.
/// </summary>
internal sealed unsafe class InstanceBatch : IDisposable
{
    public const int FloatsPerInstance = 24;
    private const int GlFloat = 0x1406;
    private const int Stride = FloatsPerInstance * sizeof(float);

    private readonly uint vao;
    private readonly uint meshVbo;
    private readonly uint indexVbo;
    private readonly int indexCount;
    private uint instanceVbo;
    private int gpuCapacity;
    private float* data;
    private int capacity;

    public InstanceBatch(MeshData.Mesh mesh, int capacity = 256)
    {
        indexCount = mesh.Indices.Length;
        this.capacity = Math.Max(1, capacity);
        data = (float*)NativeMemory.Alloc((nuint)(this.capacity * Stride));
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (float* p = mesh.Vertices) meshVbo = Rlgl.LoadVertexBuffer(p, mesh.Vertices.Length * sizeof(float), false);
        fixed (ushort* i = mesh.Indices) indexVbo = Rlgl.LoadVertexBufferElement(i, mesh.Indices.Length * sizeof(ushort), false);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, MeshData.FloatsPerVertex * sizeof(float), 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 3, GlFloat, false, MeshData.FloatsPerVertex * sizeof(float), 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(1);
        CreateInstanceBuffer(capacity);
        Rlgl.DisableVertexArray();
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

    /// <summary>Draws every instance; returns the vertices drawn (indices times instances).</summary>
    public long Draw()
    {
        if (Count == 0) return 0;
        Rlgl.EnableVertexArray(vao);
        if (Count > gpuCapacity)
        {
            Rlgl.UnloadVertexBuffer(instanceVbo);
            CreateInstanceBuffer(Math.Max(Count, gpuCapacity * 2));
        }
        Rlgl.UpdateVertexBuffer(instanceVbo, data, Count * Stride, 0);
        Rlgl.DrawVertexArrayElementsInstanced(0, indexCount, null, Count);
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
        Rlgl.UnloadVertexBuffer(instanceVbo);
        Rlgl.UnloadVertexBuffer(meshVbo);
        Rlgl.UnloadVertexBuffer(indexVbo);
        Rlgl.UnloadVertexArray(vao);
    }
}
