namespace Rapsheet.Engine.Physics;

/// <summary>Base of every collider shape.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}

/// <summary>What a capsule mover touched during a move.</summary>
public readonly record struct MoverHit(Collider Collider, System.Numerics.Vector3 Point, System.Numerics.Vector3 Normal, System.Numerics.Vector3 MoveDirection);
