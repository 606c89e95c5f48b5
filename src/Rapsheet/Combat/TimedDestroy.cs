namespace Rapsheet.Combat;

/// <summary>Removes its entity a fixed time after it appears (impact marks, their sounds included): back into the pool it came from, or destroyed.</summary>
public class TimedDestroy : Component
{
    public float Seconds = 1f;

    public override void Start() => Despawn(Entity, Seconds);
}
