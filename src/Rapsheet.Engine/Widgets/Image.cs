namespace Rapsheet.Engine.Widgets;

public enum FillMethod { Vertical, Horizontal }

/// <summary>
/// A named picture (see <see cref="Pictures.PictureLibrary"/>) drawn in the largest square that fits the
/// rectangle, or, with no picture, a plain panel with rounded corners; tinted by a colour with alpha.
/// </summary>
public class Image : Component
{
    public string Picture = "";
    public Color Color = Color.White;
    /// <summary>Corner radius in reference units for plain panels; half the shorter side makes a disc.</summary>
    public float CornerRadius;
    /// <summary>When above 0 a plain panel draws only its rim, this many units wide.</summary>
    public float BorderWidth;
    /// <summary>Takes pointer presses (and so blocks what lies under it).</summary>
    public bool RaycastTarget;
    /// <summary>Fill fraction 0..1 for gauges: from the bottom up, or from the left.</summary>
    public float FillAmount = 1f;
    public FillMethod FillMethod = FillMethod.Vertical;

    internal Selectable? TintedBy;

    public override void Awake()
    {
        // Whichever of the two awakes second ties them: the button's own image shows its state.
        if (TintedBy == null && GetComponent<Selectable>() is { } own && (own.TargetGraphic == null || own.TargetGraphic == this))
            TintedBy = own;
    }

    /// <summary>The colour the image shows now: its own, shaded by a button it belongs to (hover, press, disabled).</summary>
    public Color DisplayColor => TintedBy is { IsDestroyed: false } s ? s.Tint(Color) : Color;

    /// <summary>The part of a rectangle that the fill covers.</summary>
    public UiRect FilledPart(UiRect r)
    {
        var f = Math.Clamp(FillAmount, 0f, 1f);
        return FillMethod == FillMethod.Vertical ? r with { Height = r.Height * f } : r with { Width = r.Width * f };
    }
}
