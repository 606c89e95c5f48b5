using Rapsheet.Engine;
using Rapsheet.Engine.Rendering;

namespace Rapsheet.Desktop.Rendering;

/// <summary>
/// Which renderers cast a shadow: those on an entity with a <see cref="BlobShadow"/> or below one
/// (a figure, a car, a crate, a piece of cover). Filled once a frame from the shadows in the scene;
/// a lookup walks up the renderer's parents, a few steps for the deepest figure part.
/// </summary>
internal sealed class ShadowCasters
{
    private readonly Dictionary<Entity, BlobShadow> byEntity = new();

    public void Set(List<BlobShadow> shadows)
    {
        byEntity.Clear();
        foreach (var s in shadows) byEntity.TryAdd(s.Entity, s);
    }

    public int Count => byEntity.Count;

    /// <summary>The nearest shadow at or above <paramref name="entity"/>, or null.</summary>
    public BlobShadow? Of(Entity entity)
    {
        if (byEntity.Count == 0) return null;
        for (var t = entity.Transform; t != null; t = t.Parent)
            if (byEntity.TryGetValue(t.Entity, out var s)) return s;
        return null;
    }
}
