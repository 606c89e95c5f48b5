namespace Rapsheet.Engine.Widgets;

/// <summary>A rectangle in window pixels: x right and y down from the top-left corner.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height);

/// <summary>How an overlay text looks: pixel size, colour, weight, alignment in its rectangle.</summary>
public sealed class OverlayTextStyle
{
    public float FontSize = 24;
    public Color Color = Color.White;
    public bool Bold;
    public bool Outline = true;
    public TextAlign Alignment = TextAlign.UpperLeft;
}

/// <summary>
/// A component that draws on the immediate-mode overlay: <see cref="OnOverlay"/> is called each time
/// the window draws a frame (after the widgets, on top of everything), never headless.
/// </summary>
public interface IOverlay
{
    void OnOverlay(OverlayPainter painter);
}
