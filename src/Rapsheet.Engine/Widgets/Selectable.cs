namespace Rapsheet.Engine.Widgets;

/// <summary>
/// Base of the widgets the player presses: an enable flag and the shading of their picture — a
/// lighter shade under the pointer, a darker one while pressed, dimmed while not interactable.
/// </summary>
public abstract class Selectable : Component, IPointerHandler
{
    public bool Interactable = true;
    /// <summary>The image that shows the state; by default the image on the same entity.</summary>
    public Image? TargetGraphic;
    /// <summary>Whether the picture shows hover, press and disabled shades (off for display-only gauges).</summary>
    public bool ShadeStates = true;

    /// <summary>The pointer rests over the widget (and nothing above it takes it).</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>The widget took the press and the pointer is still down.</summary>
    public bool IsPressed { get; private set; }
    /// <summary>While pressed: whether the pointer is over the widget.</summary>
    public bool IsPressedOver { get; private set; }

    public override void Awake()
    {
        // The picture that shows the state: the one named, or the image on the same entity.
        if ((TargetGraphic ?? GetComponent<Image>()) is { } target) target.TintedBy = this;
    }

    public override void OnDisable()
    {
        IsPressed = IsPressedOver = IsHovered = false;
    }

    /// <summary>The colour <paramref name="c"/> as the current state shows it.</summary>
    public Color Tint(Color c)
    {
        if (!ShadeStates) return c;
        if (!Interactable) return new Color(c.R * 0.55f, c.G * 0.55f, c.B * 0.55f, c.A * 0.8f);
        // A press that slid off the widget looks plain: letting go there does nothing.
        if (IsPressed) return IsPressedOver ? c.Scale(0.78f) : c;
        if (IsHovered) return Color.Lerp(c, Color.White.WithAlpha(c.A), 0.22f);
        return c;
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        IsPressed = Interactable;
        IsPressedOver = IsPressed;
    }

    public virtual void OnPointerMove(PointerEvent e) => IsPressedOver = IsPressed && e.IsOverTarget;

    public virtual void OnPointerUp(PointerEvent e)
    {
        IsPressed = false;
        IsPressedOver = false;
    }
}
