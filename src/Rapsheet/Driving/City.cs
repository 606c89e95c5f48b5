namespace Rapsheet.Driving;

/// <summary>
/// The endless street of a driving level. The level controller finds it in a drive's content and
/// hands it a respawn; the street itself, its traffic and its police come with the driving mode.
/// </summary>
public class City : Component
{
    /// <summary>Brings the drive back after a respawn reward. No screen of the game offers one yet.</summary>
    public virtual void Reanimate() { }
}
