using Rapsheet.Engine.Rendering;
using EngineColor = Rapsheet.Engine.Color;

namespace Rapsheet.Desktop.Rendering;

/// <summary>
/// One instanced batch for every variant of every shape, drawn together by one shader: the levels
/// of detail of the round shapes, for spheres also as domes turned to the viewer, for cylinders,
/// cones and capsules also as their parts turned to the viewer, and for boxes the eight box halves
/// (for shadows also their outlines) and the whole box.
/// </summary>
internal sealed class ShapeBatches : IDisposable
{
    public const int ShapeCount = 7;
    /// <summary>The whole box's variant; 0–7 are its halves.</summary>
    public const int WholeBox = MeshData.BoxHalves;
    /// <summary>Added to a box half for its outline (see <see cref="MeshData.BoxOutline"/>); in batches of silhouettes only.</summary>
    public const int BoxOutline = WholeBox + 1;
    /// <summary>Added to a sphere's level of detail for its dome.</summary>
    public const int Dome = MeshData.DetailLevels;

    /// <summary>The variant of a cylinder's, cone's or capsule's <see cref="MeshData.TurnedPart"/>.</summary>
    public static int Turned(PrimitiveShape shape, int detail, int band) => MeshData.DetailLevels + detail * MeshData.Bands(shape) + band;

    // Made as each variant is first drawn, and the rest a few a frame from then on (see MakeSome):
    // each holds its shape's copies on the GPU, and making the hundreds there are at once would make
    // opening the window slower, while making them in play would stall a frame and leave garbage.
    private readonly InstanceBatch?[] batches;
    private int made;
    // The variants' meshes, laid out by PrepareMeshes on another thread, in order: the first
    // `prepared` of them are there to take.
    private readonly MeshData.Mesh[] meshes;
    private int prepared;
    private readonly (PrimitiveShape Shape, int Variant)[] kinds;
    private readonly int[] first = new int[ShapeCount];
    private readonly int capacity;
    private readonly bool silhouettes;

    /// <param name="silhouettes">Meshes with shared corners and no normals (for shadows).</param>
    /// <param name="boxesOnly">Batches for boxes alone; other shapes cannot be added.</param>
    public ShapeBatches(int capacity, bool silhouettes = false, bool boxesOnly = false)
    {
        this.capacity = capacity;
        this.silhouettes = silhouettes;
        var all = new List<(PrimitiveShape, int)>();
        for (var s = 0; s < (boxesOnly ? 1 : ShapeCount); s++)
        {
            var shape = (PrimitiveShape)s;
            first[s] = all.Count;
            var variants = Variants(shape) + (silhouettes && shape == PrimitiveShape.Box ? MeshData.BoxHalves : 0);
            for (var v = 0; v < variants; v++) all.Add((shape, v));
        }
        kinds = all.ToArray();
        batches = new InstanceBatch?[kinds.Length];
        meshes = new MeshData.Mesh[kinds.Length];
    }

    /// <summary>
    /// Lays out every variant's mesh, for a thread other than the window's while the game starts:
    /// a batch made later then only uploads its copies.
    /// </summary>
    public void PrepareMeshes()
    {
        for (var i = 0; i < meshes.Length; i++)
        {
            meshes[i] = Build(kinds[i].Shape, kinds[i].Variant);
            Volatile.Write(ref prepared, i + 1);
        }
    }

    /// <summary>Makes up to <paramref name="count"/> variants not made yet; false once every one is made.</summary>
    public bool MakeSome(int count)
    {
        for (; made < batches.Length && count > 0; made++)
        {
            if (batches[made] != null) continue;
            batches[made] = Make(made);
            count--;
        }
        return made < batches.Length;
    }

    private InstanceBatch Make(int i) =>
        new(i < Volatile.Read(ref prepared) ? meshes[i] : Build(kinds[i].Shape, kinds[i].Variant), capacity, copy: true);

    private MeshData.Mesh Build(PrimitiveShape shape, int v) =>
        shape switch
        {
            PrimitiveShape.Box when v < MeshData.BoxHalves => MeshData.BoxHalf(v, silhouettes),
            PrimitiveShape.Box when v >= BoxOutline => MeshData.BoxOutline(v - BoxOutline),
            PrimitiveShape.Box => silhouettes ? MeshData.BuildSilhouette(shape, 0) : MeshData.Build(shape, 0),
            PrimitiveShape.Sphere when v >= Dome => MeshData.Dome(v - Dome, silhouettes),
            _ when v >= MeshData.DetailLevels => MeshData.TurnedPart(shape, (v - MeshData.DetailLevels) / MeshData.Bands(shape), (v - MeshData.DetailLevels) % MeshData.Bands(shape), silhouettes),
            _ => silhouettes ? MeshData.BuildSilhouette(shape, v) : MeshData.Build(shape, v),
        };

    /// <summary>Boxes: eight halves and the whole; spheres: their levels of detail, whole and as domes; cylinders, cones and capsules: their levels of detail, whole and as each band's part; the rest: one.</summary>
    public static int Variants(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => MeshData.BoxHalves + 1,
        PrimitiveShape.Sphere => 2 * MeshData.DetailLevels,
        _ when MeshData.IsTurnable(shape) => MeshData.DetailLevels * (1 + MeshData.Bands(shape)),
        _ => MeshData.IsRound(shape) ? MeshData.DetailLevels : 1,
    };

    /// <param name="variant">The level of detail of a round shape (plus <see cref="Dome"/> for a sphere's dome, or <see cref="Turned"/>'s for a part), the half (or <see cref="WholeBox"/>) of a box, 0 for the rest.</param>
    public void Add(PrimitiveShape shape, int variant, in Matrix4x4 model, EngineColor color, Vector4 parameters)
    {
        var i = first[(int)shape] + variant;
        (batches[i] ??= Make(i)).Add(model, color, parameters);
    }

    public void Clear()
    {
        foreach (var b in batches) b?.Clear();
    }

    /// <summary>Draws every batch; returns the vertices drawn.</summary>
    public long Draw()
    {
        long v = 0;
        foreach (var b in batches)
            if (b != null) v += b.Draw();
        return v;
    }

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var b in batches)
                if (b != null) n += b.Count;
            return n;
        }
    }

    public void Dispose()
    {
        foreach (var b in batches) b?.Dispose();
    }
}
