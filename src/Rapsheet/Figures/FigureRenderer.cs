using Rapsheet.Engine.Animation;
using Rapsheet.Engine.Rendering;

namespace Rapsheet.Figures;

/// <summary>
/// Draws one outfit on the pose of the figure's animator above it: every part of the body comes from
/// this one renderer, so switching it off (or deactivating its entity) hides the whole figure.
/// Without a pose controller above it the figure stands in the rest pose at its own entity.
/// </summary>
public class FigureRenderer : CompoundRenderer
{
    public Outfit Outfit = Outfit.PoliceMan;

    private HumanoidPoseController? figure;
    private bool looked;
    private double flashUntil = double.NegativeInfinity;
    private float flashSeconds = 1f;
    /// <summary>The red of a hurt figure.</summary>
    private static readonly Color HurtColor = Color.Html("#ff2a2a");

    private Color flashColor = HurtColor;

    /// <summary>The figure this renderer wears, or null for a standalone one.</summary>
    public HumanoidPoseController? Figure
    {
        get
        {
            if (!looked)
            {
                figure = GetComponentInParent<Animator>()?.Entity.GetComponent<HumanoidPoseController>();
                looked = true;
            }
            return figure;
        }
    }

    /// <summary>Tints the whole figure (a hurt figure flashes red), fading over <paramref name="seconds"/>.</summary>
    public void Flash(float seconds = 0.18f) => Flash(HurtColor, seconds);

    public void Flash(Color color, float seconds)
    {
        flashColor = color;
        flashSeconds = MathF.Max(0.01f, seconds);
        flashUntil = World.Time.UnscaledTime + flashSeconds;
    }

    /// <summary>How much of the flash colour shows now (0 to 1).</summary>
    public float FlashAmount => (float)Math.Clamp((flashUntil - World.Time.UnscaledTime) / flashSeconds, 0, 1);

    public override void Emit(IPrimitiveSink sink)
    {
        var f = Figure;
        var bones = f != null ? f.Bones : Skeleton.Rest;
        var root = f != null ? f.Transform.WorldMatrix : Transform.WorldMatrix;
        var flash = FlashAmount * 0.75f;
        foreach (var part in Outfits.Parts(Outfit))
        {
            var world = part.Local * bones[(int)part.Bone] * root;
            var color = flash > 0 ? Color.Lerp(part.Color, flashColor, flash) : part.Color;
            sink.Add(part.Shape, world, color, true);
        }
    }
}
