using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Rapsheet.Desktop;

/// <summary>
/// Flat panels with smooth rounded corners: the corners are quarters of a rasterised disc (or ring),
/// the rest plain rectangles, all on whole pixels and never overlapping, so a see-through panel has
/// one even shade.
/// </summary>
internal sealed class PanelPainter
{
    private readonly PictureCache cache;

    public PanelPainter(PictureCache cache) => this.cache = cache;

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
            if (b == 0) Raylib.DrawRectangleRec(new Rectangle(x0, y0, w, h), color);
            else
            {
                Raylib.DrawRectangleRec(new Rectangle(x0, y0, w, b), color);
                Raylib.DrawRectangleRec(new Rectangle(x0, y1 - b, w, b), color);
                Raylib.DrawRectangleRec(new Rectangle(x0, y0 + b, b, h - 2 * b), color);
                Raylib.DrawRectangleRec(new Rectangle(x1 - b, y0 + b, b, h - 2 * b), color);
            }
            return;
        }

        var tex = cache.Corner(rad, b >= rad ? 0 : b);
        Quarter(tex, rad, 0, 0, x0, y0, color);
        Quarter(tex, rad, 1, 0, x1 - rad, y0, color);
        Quarter(tex, rad, 0, 1, x0, y1 - rad, color);
        Quarter(tex, rad, 1, 1, x1 - rad, y1 - rad, color);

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

    private static void Quarter(Texture2D tex, int rad, int qx, int qy, float x, float y, RlColor color) =>
        Raylib.DrawTexturePro(tex, new Rectangle(qx * rad, qy * rad, rad, rad), new Rectangle(x, y, rad, rad), Vector2.Zero, 0, color);

    private static void Rect(float x, float y, float w, float h, RlColor color)
    {
        if (w > 0 && h > 0) Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), color);
    }
}
