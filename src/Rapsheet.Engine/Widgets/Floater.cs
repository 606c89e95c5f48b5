namespace Rapsheet.Engine.Widgets;

/// <summary>
/// Makes a world-anchored number float away: its entity drifts through the world, pops up to
/// <see cref="PopScale"/> and shrinks back, fades out over the last part of its life and is then
/// destroyed, or back in its scene's pool when it came from one. The drift gets a small random
/// sideways part from the engine's random source, drawn at the start of each life.
/// </summary>
public class Floater : Component
{
    public Vector3 Velocity = new(0, 1.6f, 0);
    /// <summary>Largest random sideways speed added to the drift, in world units a second.</summary>
    public float Spread = 0.6f;
    public float Lifetime = 1f;
    public float PopScale = 1.5f;
    /// <summary>Fraction of the life at which the pop peaks.</summary>
    public float PopAt = 0.15f;
    /// <summary>Fraction of the life at which the fade begins.</summary>
    public float FadeFrom = 0.55f;

    private float age;
    private Vector3 velocity;
    private Vector3 baseScale;
    // The texts and pictures that fade, and their colours at the start of this life.
    private List<Label>? labels;
    private List<Image>? images;
    private Color[] labelColors = Array.Empty<Color>();
    private Color[] imageColors = Array.Empty<Color>();

    public float Age => age;

    // Found when it is made (a pool makes its numbers while the level is built), or at the first start
    // of one whose texts were added after it.
    public override void Awake() => FindFaders();

    public override void OnRespawn() => age = 0;

    private void FindFaders()
    {
        labels = GetComponentsInChildren<Label>(includeInactive: true);
        images = GetComponentsInChildren<Image>(includeInactive: true);
        labelColors = new Color[labels.Count];
        imageColors = new Color[images.Count];
    }

    public override void Start()
    {
        baseScale = Transform.LocalScale;
        velocity = Velocity + new Vector3(Random.Range(-Spread, Spread), 0, Random.Range(-Spread, Spread));
        if (labels!.Count == 0 && images!.Count == 0) FindFaders();
        // The colours as this life's owner set them (a critical number's, say), before any fade.
        for (var i = 0; i < labels.Count; i++) labelColors[i] = labels[i].Color;
        for (var i = 0; i < images!.Count; i++) imageColors[i] = images[i].Color;
        Apply();
    }

    public override void Update()
    {
        age += Time.DeltaTime;
        Transform.Position += velocity * Time.DeltaTime;
        if (age >= Lifetime)
        {
            Despawn(Entity);
            return;
        }
        Apply();
    }

    private void Apply()
    {
        var t = Lifetime <= 0 ? 1 : age / Lifetime;
        var pop = t < PopAt ? MathX.Lerp(0.6f, PopScale, t / PopAt) : MathX.Lerp(PopScale, 1f, Math.Clamp((t - PopAt) / (1 - PopAt), 0, 1) * 2.5f);
        Transform.LocalScale = baseScale * pop;
        var alpha = t <= FadeFrom ? 1f : Math.Clamp(1 - (t - FadeFrom) / (1 - FadeFrom), 0f, 1f);
        for (var i = 0; i < labels!.Count; i++) labels[i].Color = labelColors[i] with { A = labelColors[i].A * alpha };
        for (var i = 0; i < images!.Count; i++) images[i].Color = imageColors[i] with { A = imageColors[i].A * alpha };
    }
}
