using Rapsheet.Engine.Rendering;

namespace Rapsheet.Combat;

/// <summary>
/// The camera shake of an explosion, set on the thing that explodes. The shake itself runs on the
/// main camera, so that any number of shelters and grenades share one and never undo each other's;
/// a camera without one gets one when the first thing that can explode starts.
/// </summary>
public class ShakeCaller : Component
{
    /// <summary>Strength of the shake, 1 being a full one.</summary>
    public float Strength = 1f;

    // The camera's shake is made while the level is built, so that the first blast makes no garbage.
    public override void Start() => Shake();

    public void Trigger() => Shake()?.Trigger(Strength);

    private CameraShake? Shake()
    {
        var shake = CameraShake.Find(World);
        if (shake != null) return shake;
        var camera = Camera.Main(World);
        return camera?.Entity.AddComponent<CameraShake>();
    }
}
