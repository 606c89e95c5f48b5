using Rapsheet.Engine.Rendering;

namespace Rapsheet.Shooter;

/// <summary>
/// A route point: of the cover-shooter hero's route (the level controller reads the second-to-last
/// one) and of the arena police's patrols, which wait at shelter points facing their direction
/// marker, pass transit points at once and stop for good at any other. The points and their markers
/// are visible only while a level is edited.
/// </summary>
public class LevelPoint : Component
{
    /// <summary>A marker: a fighter waiting or taking cover here faces its position.</summary>
    public Transform? Direction;
    public LevelPoint? NextPoint;
    /// <summary>Seconds an arena officer waits here.</summary>
    public float PatrolDelay;
    /// <summary>A point to wait or take cover at, facing <see cref="Direction"/>.</summary>
    public bool IsShelter;
    /// <summary>Fighters pass straight on to <see cref="NextPoint"/>.</summary>
    public bool IsTransit;
    /// <summary>The second-to-last point of the route.</summary>
    public bool IsPenult;

    public override void Awake()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0, p.Z);
        HideRenderer(Entity);
        if (Direction != null) HideRenderer(Direction.Entity);
    }

    private static void HideRenderer(Entity e)
    {
        var r = e.GetComponent<MeshRenderer>();
        if (r != null) r.Enabled = false;
    }

    /// <summary>The world position of the direction marker (a point without one faces along its own forward axis).</summary>
    public Vector3 GetDirection() => Direction != null ? Direction.Position : Transform.Position + Transform.Forward;
}
