using Rapsheet.Engine.Widgets;

namespace Rapsheet.Engine.Hosting;

/// <summary>
/// A scaled display (150 %, 200 %, a Retina screen): the window's size is given in the system's
/// logical units and its picture has more pixels. The game lays out and draws in those pixels, so
/// text is rasterised at the size it shows; the pointer, the clip rectangles and the screenshot
/// read-back are turned into the same pixels here.
/// </summary>
public readonly record struct DisplayScale(float X, float Y)
{
    public static readonly DisplayScale One = new(1, 1);

    /// <summary>The scale from a window's logical size and its framebuffer's size in pixels.</summary>
    public static DisplayScale Of(Vector2 logical, Vector2 pixels) =>
        logical.X <= 0 || logical.Y <= 0 || pixels.X <= 0 || pixels.Y <= 0 ? One : new DisplayScale(pixels.X / logical.X, pixels.Y / logical.Y);

    public bool IsOne => X == 1 && Y == 1;

    /// <summary>A logical point (the pointer as the system reports it) in pixels.</summary>
    public Vector2 ToPixels(Vector2 logical) => new(logical.X * X, logical.Y * Y);

    /// <summary>
    /// A clip rectangle in pixels (origin top left, y down) as the graphics library's scissor takes
    /// it: origin bottom left of a framebuffer <paramref name="framebufferHeight"/> pixels high,
    /// whole pixels that cover the rectangle.
    /// </summary>
    public static (int X, int Y, int Width, int Height) Scissor(PixelRect clip, int framebufferHeight)
    {
        var x0 = (int)MathF.Floor(clip.X);
        var y0 = (int)MathF.Floor(clip.Y);
        var x1 = (int)MathF.Ceiling(clip.X + clip.Width);
        var y1 = (int)MathF.Ceiling(clip.Y + clip.Height);
        return (x0, framebufferHeight - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The pixels to read back for a screenshot of a window of <paramref name="logical"/> size: the whole picture.</summary>
    public (int Width, int Height) ReadBack(Vector2 logical) =>
        ((int)MathF.Round(logical.X * X), (int)MathF.Round(logical.Y * Y));
}
