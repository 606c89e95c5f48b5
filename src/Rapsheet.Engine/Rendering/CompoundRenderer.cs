namespace Rapsheet.Engine.Rendering;

/// <summary>Receives the primitives of a <see cref="CompoundRenderer"/> (the backend's draw lists).</summary>
public interface IPrimitiveSink
{
    void Add(PrimitiveShape shape, in Matrix4x4 world, Color color, bool lit);
}

/// <summary>
/// One renderer that draws many primitives computed on the fly (a posed figure): switching it off
/// hides all of them. Emitting only reads state; it never changes it.
/// </summary>
public abstract class CompoundRenderer : Component
{
    public abstract void Emit(IPrimitiveSink sink);
}
