namespace Rapsheet.Shooter;

/// <summary>
/// A point of the cover-shooter hero's route. The level controller reads whether it is the
/// second-to-last point, where the level is decided; the route's waves come with the cover-shooter mode.
/// </summary>
public class LevelPoint : Component
{
    /// <summary>The second-to-last point of the route.</summary>
    public bool IsPenult;
}
