namespace Rapsheet.Autoplay;

/// <summary>How the built-in player plays a level.</summary>
public enum AutoplayStyle
{
    /// <summary>Walks to the exit and stands to let the hero shoot whenever an officer is in its line of fire.</summary>
    Fighter,

    /// <summary>
    /// Walks the shortest way to the exit and never stops to shoot: in the arena it keeps moving, in
    /// the cover shooter it never holds fire, at the wheel it never steers. A level that this style
    /// wins asks nothing of the player's aim.
    /// </summary>
    Runner,
}
