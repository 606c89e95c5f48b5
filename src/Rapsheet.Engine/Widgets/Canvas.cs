namespace Rapsheet.Engine.Widgets;

/// <summary>
/// Root of a screen-space widget tree. Layout is done in reference units of a 1920×1080 screen,
/// scaled to the window by its height, so a wider window shows a wider canvas.
/// Layout space has its origin at the bottom-left corner and y up.
/// </summary>
public class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(1920, 1080);

    /// <summary>Canvases draw in ascending order; the pointer goes to the highest first.</summary>
    public int SortOrder;

    /// <summary>Window pixels per reference unit for a window of <paramref name="window"/> pixels.</summary>
    public static float ScaleFor(Vector2 window) => MathF.Max(window.Y, 1f) / ReferenceSize.Y;

    /// <summary>The canvas size in reference units for a window of <paramref name="window"/> pixels.</summary>
    public static Vector2 SizeFor(Vector2 window) => window / ScaleFor(window);
}
