using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Rapsheet.Desktop;

/// <summary>
/// Flat panels with smooth rounded corners: the corners are quarters of a rasterised disc (or ring),
/// the rest plain rectangles, all on whole pixels and never overlapping, so a see-through panel has
/// one even shade. Every piece comes from the picture atlas, cut to the clip rectangle.
/// </summary>
internal sealed class PanelPainter
{
    private readonly PictureCache cache;
    private readonly QuadClipper clipper;

    public PanelPainter(PictureCache cache, QuadClipper clipper)
    {
        this.cache = cache;
        this.clipper = clipper;
    }

    public void Draw(Rectangle r, float radius, float border, RlColor color)
    {
        var x0 = MathF.Round(r.X);
        var y0 = MathF.Round(r.Y);
        var x1 = MathF.Round(r.X + r.Width);
        var y1 = MathF.Round(r.Y + r.Height);
        var w = x1 - x0;
        var h = y1 - y0;
        if (w <= 0 || h <= 0) return;
        var rad = (int)MathF.Min(MathF.Round(radius), MathF.Floor(MathF.Min(w, h) / 2));
        var b = border > 0 ? (int)MathF.Max(1, MathF.Round(border)) : 0;
        if (b > 0 && (2 * b >= w || 2 * b >= h)) b = 0;

        if (rad < 1)
        {
            if (b == 0) Rect(x0, y0, w, h, color);
            else
            {
                Rect(x0, y0, w, b, color);
                Rect(x0, y1 - b, w, b, color);
                Rect(x0, y0 + b, b, h - 2 * b, color);
                Rect(x1 - b, y0 + b, b, h - 2 * b, color);
            }
            return;
        }

        var disc = cache.Corner(rad, b >= rad ? 0 : b);
        Quarter(disc, rad, 0, 0, x0, y0, color);
        Quarter(disc, rad, 1, 0, x1 - rad, y0, color);
        Quarter(disc, rad, 0, 1, x0, y1 - rad, color);
        Quarter(disc, rad, 1, 1, x1 - rad, y1 - rad, color);

        if (b == 0)
        {
            Rect(x0 + rad, y0, w - 2 * rad, h, color);
            Rect(x0, y0 + rad, rad, h - 2 * rad, color);
            Rect(x1 - rad, y0 + rad, rad, h - 2 * rad, color);
        }
        else
        {
            // A rim at least as wide as the corner fills the corner squares whole (a disc quarter).
            Rect(x0 + rad, y0, w - 2 * rad, b, color);
            Rect(x0 + rad, y1 - b, w - 2 * rad, b, color);
            Rect(x0, y0 + rad, b, h - 2 * rad, color);
            Rect(x1 - b, y0 + rad, b, h - 2 * rad, color);
        }
    }

    /// <summary>One quarter of the disc, drawn <paramref name="rad"/> pixels square.</summary>
    private void Quarter(Rectangle disc, int rad, int qx, int qy, float x, float y, RlColor color)
    {
        var half = disc.Width / 2;
        clipper.Draw(cache.Atlas, new Rectangle(disc.X + qx * half, disc.Y + qy * half, half, half), new Rectangle(x, y, rad, rad), color);
    }

    /// <summary>A plain rectangle: the atlas's white patch, tinted.</summary>
    public void Rect(float x, float y, float w, float h, RlColor color)
    {
        if (w > 0 && h > 0) clipper.Rect(cache.Atlas, cache.White, new Rectangle(x, y, w, h), color);
    }
}
