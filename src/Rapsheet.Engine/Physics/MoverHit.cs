namespace Rapsheet.Engine.Physics;

/// <summary>
/// What a capsule mover touched during a move: the collider, the touched point on its surface, the
/// surface normal there (pointing toward the mover) and the direction of the whole move (unit length,
/// zero for a move of nothing).
/// </summary>
public readonly record struct MoverHit(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 MoveDirection);
