namespace Rapsheet.Engine.Physics;

/// <summary>
/// The collider of a modelled object (a shelter, a street item): a box in shape, but a type of its
/// own, because content and code address "the mesh collider" apart from an object's other boxes.
/// </summary>
public class MeshCollider : BoxShapedCollider
{
}
