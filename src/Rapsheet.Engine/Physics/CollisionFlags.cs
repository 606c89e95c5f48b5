namespace Rapsheet.Engine.Physics;

/// <summary>Which sides of a capsule mover touched something during a move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    /// <summary>A wall or another steep surface.</summary>
    Sides = 1,
    /// <summary>A ceiling: a surface facing down onto the mover.</summary>
    Above = 2,
    /// <summary>Ground: a surface facing up under the mover; the mover is grounded.</summary>
    Below = 4,
}
