namespace Rapsheet.Engine.Rendering;

/// <summary>Shakes the main camera when its entity appears (an explosion effect spawned at a blast).</summary>
public class ShakeOnEnable : Component
{
    public float Strength = 1f;

    public override void OnEnable() => CameraShake.Find(World)?.Trigger(Strength);
}
