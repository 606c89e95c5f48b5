namespace Rapsheet.Engine.Widgets;

/// <summary>
/// Makes a world-anchored number float away: its entity drifts through the world, pops up to
/// <see cref="PopScale"/> and shrinks back, fades out over the last part of its life and is then
/// destroyed, or released into its scene's pool when it came from there (each life starts afresh
/// from the colours its labels and images have then). The drift gets a small random sideways part
/// from the engine's random source.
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
    private readonly List<(Label Label, Color Color)> labels = new();
    private readonly List<(Image Image, Color Color)> images = new();

    public float Age => age;

    private bool collected;

    public override void Start()
    {
        age = 0;
        baseScale = Transform.LocalScale;
        velocity = Velocity + new Vector3(Random.Range(-Spread, Spread), 0, Random.Range(-Spread, Spread));
        if (!collected)
        {
            // The tree of a template does not change between lives: it is gathered once.
            collected = true;
            foreach (var l in GetComponentsInChildren<Label>(includeInactive: true)) labels.Add((l, l.Color));
            foreach (var i in GetComponentsInChildren<Image>(includeInactive: true)) images.Add((i, i.Color));
        }
        else
        {
            for (var k = 0; k < labels.Count; k++) labels[k] = (labels[k].Label, labels[k].Label.Color);
            for (var k = 0; k < images.Count; k++) images[k] = (images[k].Image, images[k].Image.Color);
        }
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
        foreach (var (l, c) in labels) l.Color = c with { A = c.A * alpha };
        foreach (var (i, c) in images) i.Color = c with { A = c.A * alpha };
    }
}
