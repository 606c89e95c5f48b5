using Rapsheet.Engine.Rendering;

namespace Rapsheet.Combat;

/// <summary>
/// The camera shake of an explosion, set on the thing that explodes. The shake itself runs on the
/// main camera, so that any number of shelters and grenades share one and never undo each other's;
/// a camera without one gets one at the first blast.
/// </summary>
public class ShakeCaller : Component
{
    /// <summary>Strength of the shake, 1 being a full one.</summary>
    public float Strength = 1f;

    public void Trigger()
    {
        var shake = CameraShake.Find(World);
        if (shake == null)
        {
            var camera = Camera.Main(World);
            if (camera == null) return;
            shake = camera.Entity.AddComponent<CameraShake>();
        }
        shake.Trigger(Strength);
    }
}
