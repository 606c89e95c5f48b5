namespace Rapsheet.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> (local), turned and scaled with its transform.</summary>
public abstract class BoxShapedCollider : Collider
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
