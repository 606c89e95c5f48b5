namespace Rapsheet.Engine.Physics;

/// <summary>A plain box collider.</summary>
public class BoxCollider : BoxShapedCollider
{
}
