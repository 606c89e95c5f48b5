namespace Rapsheet.Engine.Rendering;

/// <summary>
/// Shakes a camera for a moment (explosions): a short, quickly fading offset drawn on top of the
/// camera's pose. The camera's transform is never touched, so whatever places the camera keeps its
/// numbers. On a camera's entity it shakes that camera, elsewhere the main camera.
/// </summary>
public class CameraShake : Component
{
    /// <summary>Largest offset in world units at full strength.</summary>
    public float Amplitude = 0.35f;
    /// <summary>Largest roll in degrees at full strength.</summary>
    public float RollDegrees = 1.5f;
    public float Duration = 0.45f;
    public float Frequency = 22f;

    private float strength;
    private float elapsed = float.MaxValue;
    private Camera? shaken;

    public bool IsShaking => elapsed < Duration;

    public void Trigger() => Trigger(1f);

    /// <summary>Starts a shake; a stronger one takes over a weaker one still running.</summary>
    public void Trigger(float strength)
    {
        if (IsShaking && this.strength * Fade() > strength) return;
        this.strength = strength;
        elapsed = 0f;
    }

    /// <summary>The first shake in the world's main camera's hierarchy or, failing that, anywhere.</summary>
    public static CameraShake? Find(World world)
    {
        var cam = Camera.Main(world);
        return cam?.GetComponent<CameraShake>() ?? world.FindFirst<CameraShake>();
    }

    public override void LateUpdate()
    {
        if (!IsShaking)
        {
            // Settled: put the camera back once, then nothing more to do until the next trigger.
            if (shaken != null)
            {
                shaken.ShakeOffset = Vector3.Zero;
                shaken.ShakeRoll = 0f;
                shaken = null;
            }
            return;
        }
        var cam = GetComponent<Camera>() ?? Camera.Main(World);
        if (shaken != null && shaken != cam) shaken.ShakeOffset = Vector3.Zero;
        shaken = cam;
        if (cam == null) return;
        // Unscaled time: a pause during a shake must not freeze the picture off-centre.
        elapsed += Time.UnscaledDeltaTime;
        var k = strength * Fade();
        var t = elapsed * Frequency;
        // Sums of sines at unrelated rates: jittery, smooth and the same on every run.
        cam.ShakeOffset = new Vector3(MathF.Sin(t * 1.00f) + 0.5f * MathF.Sin(t * 2.31f + 1.3f),
                                      MathF.Sin(t * 1.17f + 2.1f) + 0.5f * MathF.Sin(t * 2.73f + 0.4f),
                                      0.3f * MathF.Sin(t * 0.91f + 4.2f)) * (Amplitude * k / 1.5f);
        cam.ShakeRoll = MathF.Sin(t * 0.83f + 0.7f) * RollDegrees * k;
    }

    public override void OnDisable()
    {
        if (shaken == null) return;
        shaken.ShakeOffset = Vector3.Zero;
        shaken.ShakeRoll = 0f;
    }

    private float Fade()
    {
        var u = Math.Clamp(elapsed / MathF.Max(Duration, 1e-3f), 0f, 1f);
        return (1f - u) * (1f - u);
    }
}
