namespace Rapsheet.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> (local), turned and scaled with its transform.</summary>
public abstract class BoxShapedCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }

    internal override WorldShape ComputeShape()
    {
        return PlaceBox(Transform, Center, Size);
    }
}
