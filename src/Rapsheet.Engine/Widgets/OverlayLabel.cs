namespace Rapsheet.Engine.Widgets;

/// <summary>A label on the overlay at a fixed pixel rectangle, drawn every frame (readouts set from code).</summary>
public class OverlayLabel : Component, IOverlay
{
    public string Text = "";
    /// <summary>x, y (from the top-left), width and height in window pixels.</summary>
    public Vector4 Rect = new(40, 40, 400, 100);
    public OverlayTextStyle Style = new();

    public void OnOverlay(OverlayPainter painter)
    {
        if (Text.Length > 0) painter.Label(new PixelRect(Rect.X, Rect.Y, Rect.Z, Rect.W), Text, Style);
    }
}
