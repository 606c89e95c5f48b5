using Rapsheet.Engine.Rendering;
using EngineColor = Rapsheet.Engine.Color;

namespace Rapsheet.Desktop.Rendering;

/// <summary>One instanced batch for every shape and level of detail, drawn together by one shader.</summary>
internal sealed class ShapeBatches : IDisposable
{
    public const int ShapeCount = 7;
    private readonly InstanceBatch[] batches = new InstanceBatch[ShapeCount * MeshData.DetailLevels];

    /// <param name="silhouettes">Meshes with shared corners and no normals (for shadows).</param>
    public ShapeBatches(int capacity, bool silhouettes = false)
    {
        for (var s = 0; s < ShapeCount; s++)
        {
            var shape = (PrimitiveShape)s;
            for (var d = 0; d < MeshData.DetailLevels; d++)
                // Shapes with one level share its batch under every index.
                batches[s * MeshData.DetailLevels + d] = MeshData.IsRound(shape) || d == 0
                    ? new InstanceBatch(silhouettes ? MeshData.BuildSilhouette(shape, d) : MeshData.Build(shape, d), capacity)
                    : batches[s * MeshData.DetailLevels];
        }
    }

    public void Add(PrimitiveShape shape, int detail, in Matrix4x4 model, EngineColor color, Vector4 parameters) =>
        batches[(int)shape * MeshData.DetailLevels + detail].Add(model, color, parameters);

    public void Clear()
    {
        foreach (var b in batches) b.Clear();
    }

    /// <summary>Draws every batch; returns the vertices drawn.</summary>
    public long Draw()
    {
        long v = 0;
        for (var i = 0; i < batches.Length; i++)
            if (IsFirst(i)) v += batches[i].Draw();
        return v;
    }

    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < batches.Length; i++)
                if (IsFirst(i)) n += batches[i].Count;
            return n;
        }
    }

    private bool IsFirst(int i) => i % MeshData.DetailLevels == 0 || batches[i] != batches[i - i % MeshData.DetailLevels];

    public void Dispose()
    {
        for (var i = 0; i < batches.Length; i++)
            if (IsFirst(i)) batches[i].Dispose();
    }
}
