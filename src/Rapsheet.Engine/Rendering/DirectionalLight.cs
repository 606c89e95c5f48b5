namespace Rapsheet.Engine.Rendering;

/// <summary>The scene's sun: it shines along its entity's forward axis.</summary>
public class DirectionalLight : Component
{
    public Color Color = Color.Html("#fff4e0");
    public float Intensity = 1f;
    /// <summary>Share of light every face gets regardless of its direction, so no side is black.</summary>
    public float Ambient = 0.35f;

    public Vector3 Direction => Transform.Forward;
}
