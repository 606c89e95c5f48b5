using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Rapsheet.Desktop;

/// <summary>
/// Adds the widgets' textured quads to their batch, cut to the current clip rectangle on the
/// processor: a scroll view or a gauge clips its contents without a scissor change, which would
/// split the batch's runs at every clipping widget.
/// </summary>
internal sealed class QuadClipper
{
    private readonly UiBatch batch;
    private Rectangle clip;

    public QuadClipper(UiBatch batch) => this.batch = batch;

    /// <summary>Whether a clip rectangle is in force.</summary>
    public bool Active { get; private set; }

    public Rectangle Clip => clip;

    public void Set(Rectangle r)
    {
        clip = r;
        Active = true;
    }

    public void Clear() => Active = false;

    /// <summary>Draws <paramref name="source"/> of the texture into <paramref name="target"/> (pixels, y down), clipped.</summary>
    public void Draw(Texture2D texture, Rectangle source, Rectangle target, RlColor color)
    {
        if (target.Width <= 0 || target.Height <= 0) return;
        if (Active && !Cut(ref source, ref target, clip)) return;
        batch.Quad(texture, source, target, color);
    }

    /// <summary>A plain rectangle in one colour: <paramref name="patch"/> is a patch of the texture of that one colour (white, tinted).</summary>
    public void Rect(Texture2D texture, Rectangle patch, Rectangle target, RlColor color)
    {
        if (target.Width <= 0 || target.Height <= 0) return;
        if (Active && !Cut(ref patch, ref target, clip)) return;
        batch.Rect(texture, patch, target, color);
    }

    /// <summary>
    /// Cuts <paramref name="target"/> to <paramref name="within"/> and the source in proportion, so the
    /// part that stays shows the same texels as before; false when nothing is left.
    /// </summary>
    public static bool Cut(ref Rectangle source, ref Rectangle target, Rectangle within)
    {
        var x0 = MathF.Max(target.X, within.X);
        var y0 = MathF.Max(target.Y, within.Y);
        var x1 = MathF.Min(target.X + target.Width, within.X + within.Width);
        var y1 = MathF.Min(target.Y + target.Height, within.Y + within.Height);
        if (x1 <= x0 || y1 <= y0) return false;
        var sx = source.Width / target.Width;
        var sy = source.Height / target.Height;
        source = new Rectangle(source.X + (x0 - target.X) * sx, source.Y + (y0 - target.Y) * sy, (x1 - x0) * sx, (y1 - y0) * sy);
        target = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        return true;
    }
}
