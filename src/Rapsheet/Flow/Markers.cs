using Rapsheet.Engine.Rendering;

namespace Rapsheet.Flow;

/// <summary>Marks the HUD entity that holds the fighters' health bars.</summary>
public class HPBars : Component
{
}

/// <summary>Marks a tutorial overlay of a level's content; the intro switches it on when it ends.</summary>
public class Tutorial : Component
{
}

/// <summary>
/// Prepares a scene in which level content is placed directly for editing: the balance tables are
/// read at once, so fighters and weapons find their numbers outside the normal level loading.
/// </summary>
public class LevelEditor : Component
{
    public override void Awake() => FindFirst<BalanceManager>()?.Init();
}

/// <summary>A probe for input handling: draws (and drops) a number whenever the pointer goes down.</summary>
public class Testing : Component
{
    public override void Update()
    {
        if (World.Input.PointerPressed) _ = Random.Range(0, 100);
    }
}
