using Rapsheet.Engine;
using Rapsheet.Engine.Rendering;
using Rapsheet.Engine.Widgets;
using Raylib_cs;
using Image = Rapsheet.Engine.Widgets.Image;
using RlColor = Raylib_cs.Color;

namespace Rapsheet.Desktop;

/// <summary>
/// Draws the widgets over the 3-D scene: first the world-anchored trees (health bars, numbers), then
/// every canvas in order, then the immediate-mode overlay. Within a tree parents draw before their
/// children; a clipping widget cuts what lies under it to its rectangle, quad by quad, so clipping
/// never splits the batch. The whole pass goes to the driver at its end, in one upload (see
/// <see cref="UiBatch"/>). Drawing reads the widgets and changes nothing.
/// </summary>
internal sealed class UiRenderer : IWidgetVisitor, IDisposable
{
    private readonly TextRenderer text;
    private readonly UiBatch batch = new();
    private readonly PictureCache pictures;
    private readonly QuadClipper clipper;
    private readonly PanelPainter panels;
    private readonly OverlayPainter overlay = new();
    // Sized for busy screens from the start: growing in the middle of play would make garbage.
    private readonly List<Canvas> canvases = new(16);
    private readonly List<WorldAnchor> anchors = new(64);
    private readonly List<(Entity Owner, Rectangle Rect)> clips = new(16);
    private World world = null!;
    private float scale;
    private int windowWidth;
    private int windowHeight;
    // Set while Prepare walks the widgets, which draws nothing and notes what the drawing will ask for.
    private bool preparing;
    private readonly List<(string Text, float Size, bool Bold)> textWanted = new();
    private readonly List<(string Name, int Side)> picturesWanted = new();

    public UiRenderer(TextRenderer text)
    {
        this.text = text;
        pictures = new PictureCache(batch);
        clipper = new QuadClipper(batch);
        panels = new PanelPainter(pictures, clipper);
        text.Clipper = clipper;
        text.Pictures = pictures;
    }

    /// <summary>How many pictures and corners the widgets have had made so far.</summary>
    public int PicturesMade => pictures.Made;

    public void Draw(World world, Camera? mainCamera, int width, int height)
    {
        var canvasSize = BeginAt(world, width, height);
        var window = new Vector2(width, height);
        pictures.BeginFrame();
        text.BeginFrame();
        clips.Clear();
        clipper.Clear();
        batch.Begin(width, height);

        WorldAnchor.CollectInDrawOrder(world, anchors);
        if (anchors.Count > 0 && mainCamera is { } camera)
            foreach (var a in anchors)
                if (a.TryGetFrame(camera, window, out var layout, out var mapping))
                    WidgetWalker.Walk(a.Entity, layout, mapping, this);

        Canvas.CollectInDrawOrder(world, canvases);
        foreach (var c in canvases)
            WidgetWalker.Walk(c.Entity, new UiRect(0, 0, canvasSize.X, canvasSize.Y), UiMapping.Identity, this);

        overlay.Collect(world);
        foreach (var cmd in overlay.Commands)
        {
            var r = new Rectangle(cmd.Rect.X, cmd.Rect.Y, cmd.Rect.Width, cmd.Rect.Height);
            if (cmd.Text == null) panels.Rect(r.X, r.Y, r.Width, r.Height, SceneRenderer.ToRl(cmd.Fill));
            else text.Draw(cmd.Text, r, cmd.FontSize, SceneRenderer.ToRl(cmd.Color), cmd.Alignment, cmd.Bold, cmd.Outline, wrap: false);
        }
        batch.Flush();
    }

    /// <summary>How many times the widgets' batch has gone to the driver so far (once a frame, unless a pass overflows it).</summary>
    public int BatchSubmits => batch.Submits;

    // The world and window size a pass works for; returns the canvases' size in that window.
    private Vector2 BeginAt(World world, int width, int height)
    {
        this.world = world;
        var window = new Vector2(width, height);
        scale = Canvas.ScaleFor(window);
        windowWidth = width;
        windowHeight = height;
        return Canvas.SizeFor(window);
    }

    /// <summary>
    /// Walks the canvases as <see cref="Draw"/> would at this size and makes the glyphs and pictures
    /// they will ask for, on the calling thread and without drawing, until <paramref name="enough"/>
    /// says so: the window's first frame then only uploads them. Never called while drawing.
    /// </summary>
    public void Prepare(World world, int width, int height, Func<bool> enough)
    {
        var canvasSize = BeginAt(world, width, height);
        preparing = true;
        try
        {
            Canvas.CollectInDrawOrder(world, canvases);
            foreach (var c in canvases)
                WidgetWalker.Walk(c.Entity, new UiRect(0, 0, canvasSize.X, canvasSize.Y), UiMapping.Identity, this);
        }
        finally
        {
            preparing = false;
            clips.Clear();
            clipper.Clear();
        }
        // The glyphs on one more core, the pictures on this one: each cache is touched by one thread.
        var glyphs = Task.Run(() =>
        {
            foreach (var (t, size, bold) in textWanted)
                if (!enough()) text.Prepare(t, size, bold);
        });
        foreach (var (name, side) in picturesWanted)
            if (!enough()) pictures.Prepare(world.Pictures, name, side);
        glyphs.GetAwaiter().GetResult();
        textWanted.Clear();
        picturesWanted.Clear();
    }

    bool IWidgetVisitor.Enter(in WidgetNode node)
    {
        var w = node.Widget;
        if (w == null) return true;
        var r = ToPixels(node.Rect);
        if (w.Enabled && Visible(r))
            foreach (var c in node.Entity.Components)
            {
                if (!c.Enabled) continue;
                if (c is Image img) DrawImage(img, node.Rect, r, MathF.Max(MathF.Abs(node.Mapping.Scale.X), MathF.Abs(node.Mapping.Scale.Y)));
                else if (c is Label label) DrawLabel(label, r, node.Mapping.Scale.Y);
            }
        if (w.ClipChildren) PushClip(node.Entity, r);
        return true;
    }

    void IWidgetVisitor.Exit(in WidgetNode node)
    {
        if (clips.Count > 0 && clips[^1].Owner == node.Entity) PopClip();
    }

    private void DrawLabel(Label label, Rectangle r, float treeScale)
    {
        var size = label.FontSize * scale * MathF.Abs(treeScale);
        if (preparing)
        {
            textWanted.Add((label.Text, size, label.Bold));
            return;
        }
        text.Draw(label.Text, r, size, SceneRenderer.ToRl(label.Color), label.Alignment, label.Bold, label.Outline, label.WordWrap);
    }

    private void DrawImage(Image img, UiRect canvasRect, Rectangle r, float treeScale)
    {
        var color = SceneRenderer.ToRl(img.DisplayColor);
        if (color.A == 0) return;
        var clipped = img.FillAmount < 1;
        if (clipped)
        {
            if (img.FillAmount <= 0) return;
            PushClip(img.Entity, ToPixels(img.FilledPart(canvasRect)));
        }
        if (string.IsNullOrEmpty(img.Picture))
        {
            if (preparing) return;
            // Corners and rims grow with a scaled tree; the painter keeps them within the rectangle.
            panels.Draw(r, img.CornerRadius * scale * treeScale, img.BorderWidth * scale * treeScale, color);
        }
        else DrawPicture(img.Picture, r, color);
        if (clipped) PopClip();
    }

    private void DrawPicture(string name, Rectangle r, RlColor color)
    {
        // Pictures are square: the largest square that fits, centred and on whole pixels.
        var side = (int)MathF.Round(MathF.Min(r.Width, r.Height));
        if (side < 1) return;
        var x = MathF.Round(r.X + (r.Width - side) / 2);
        var y = MathF.Round(r.Y + (r.Height - side) / 2);
        if (preparing)
        {
            picturesWanted.Add((name, side));
            return;
        }
        if (pictures.TryGet(world.Pictures, name, side, out var texture, out var source))
        {
            clipper.Draw(texture, source, new Rectangle(x, y, side, side), color);
            return;
        }
        // An unknown picture shows as a neutral crossed frame, visible but plainly not art.
        var frame = new Rectangle(x, y, side, side);
        var grey = new RlColor((byte)170, (byte)176, (byte)186, color.A);
        var w = MathF.Max(2, side / 16f);
        panels.Draw(frame, side / 8f, w, grey);
        // Slanted lines cannot be cut quad by quad: the rare missing picture in a clipped view is scissored.
        if (clipper.Active)
        {
            var c = clipper.Clip;
            var (sx, sy, sw, sh) = Engine.Hosting.DisplayScale.Scissor(new PixelRect(c.X, c.Y, c.Width, c.Height), windowHeight);
            batch.Scissor(sx, sy, sw, sh);
        }
        batch.Line(pictures.Atlas, pictures.White, new Vector2(x + side * 0.25f, y + side * 0.25f), new Vector2(x + side * 0.75f, y + side * 0.75f), w, grey);
        batch.Line(pictures.Atlas, pictures.White, new Vector2(x + side * 0.75f, y + side * 0.25f), new Vector2(x + side * 0.25f, y + side * 0.75f), w, grey);
        batch.EndScissor();
    }

    private bool Visible(Rectangle r)
    {
        if (r.Width <= 0 || r.Height <= 0) return false;
        if (clips.Count == 0) return r.X < windowWidth && r.Y < windowHeight && r.X + r.Width > 0 && r.Y + r.Height > 0;
        var c = clips[^1].Rect;
        return r.X < c.X + c.Width && r.Y < c.Y + c.Height && r.X + r.Width > c.X && r.Y + r.Height > c.Y;
    }

    private void PushClip(Entity owner, Rectangle r)
    {
        var x0 = MathF.Round(r.X);
        var y0 = MathF.Round(r.Y);
        var x1 = MathF.Round(r.X + r.Width);
        var y1 = MathF.Round(r.Y + r.Height);
        if (clips.Count > 0)
        {
            var c = clips[^1].Rect;
            x0 = MathF.Max(x0, c.X);
            y0 = MathF.Max(y0, c.Y);
            x1 = MathF.Min(x1, c.X + c.Width);
            y1 = MathF.Min(y1, c.Y + c.Height);
        }
        var clip = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        clips.Add((owner, clip));
        clipper.Set(clip);
    }

    private void PopClip()
    {
        clips.RemoveAt(clips.Count - 1);
        if (clips.Count == 0) clipper.Clear();
        else clipper.Set(clips[^1].Rect);
    }

    private Rectangle ToPixels(UiRect r) =>
        new(r.X * scale, windowHeight - r.YMax * scale, r.Width * scale, r.Height * scale);

    public void Dispose()
    {
        pictures.Dispose();
        batch.Dispose();
    }
}
