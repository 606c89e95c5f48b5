namespace Rapsheet.Engine.Physics;

/// <summary>
/// The collider of a modelled object (a shelter, a street item): a box in shape, but a type of its
/// own, because content and code address "the mesh collider" apart from an object's other boxes.
/// </summary>
public class MeshCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    private Vector3 seenCenter;
    private Vector3 seenSize;

    internal override WorldShape ComputeShape()
    {
        seenCenter = Center;
        seenSize = Size;
        return PlaceBox(Transform, Center, Size);
    }

    internal override bool ShapeFieldsChanged() => Center != seenCenter || Size != seenSize;
}
