namespace Rapsheet.Hud;

/// <summary>
/// The level's home button, which pauses the level (the pause panel offers the way back to the menu).
/// It goes once the level is decided: the result is counted only at the end step a few seconds
/// later, and leaving in between would throw a won chain away.
/// </summary>
public class LeaveButton : Component
{
    public override void LateUpdate()
    {
        if (Level.Instance is { Decision: not null }) Entity.SetActive(false);
    }
}
