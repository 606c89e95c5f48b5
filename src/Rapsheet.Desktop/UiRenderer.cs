using Raylib_cs;
using Rapsheet.Engine;
using Rapsheet.Engine.Widgets;
using Image = Rapsheet.Engine.Widgets.Image;

namespace Rapsheet.Desktop;

/// <summary>Draws every canvas over the 3-D scene: panels, pictures and labels, children over parents.</summary>
internal sealed class UiRenderer
{
    private readonly TextRenderer text;
    private readonly List<Canvas> canvases = new();
    private float scale;
    private Vector2 canvasSize;
    private int windowHeight;

    public UiRenderer(TextRenderer text) => this.text = text;

    public void Draw(World world, int width, int height)
    {
        var window = new Vector2(width, height);
        scale = Canvas.ScaleFor(window);
        canvasSize = Canvas.SizeFor(window);
        windowHeight = height;
        world.Collect(canvases);
        canvases.Sort((a, b) => a.SortOrder.CompareTo(b.SortOrder));
        foreach (var c in canvases) Visit(c.Entity);
    }

    private void Visit(Entity e)
    {
        if (!e.ActiveSelf) return;
        var w = e.GetComponent<Widget>();
        if (w != null && w.Enabled)
        {
            var r = ToPixels(w.GetRect(canvasSize));
            foreach (var c in e.Components)
            {
                if (!c.Enabled) continue;
                switch (c)
                {
                    case Image img: DrawImage(img, r, e); break;
                    case Label label:
                        text.Draw(label.Text, r, label.FontSize * scale, SceneRenderer.ToRl(label.Color), label.Alignment, label.Bold, label.Outline);
                        break;
                }
            }
        }
        foreach (var child in e.Transform.Children) Visit(child.Entity);
    }

    private void DrawImage(Image img, Rectangle r, Entity e)
    {
        var color = img.Color;
        var button = e.GetComponent<Button>();
        if (button != null)
        {
            // Buttons react: lighter under the pointer, darker while pressed, dim when disabled.
            if (!button.Interactable) color = color.Scale(0.55f);
            else if (button.IsPressed) color = color.Scale(0.8f);
        }
        var rl = SceneRenderer.ToRl(color);
        if (rl.A == 0) return;
        var radius = img.CornerRadius * scale;
        if (radius > 0.5f)
        {
            var roundness = Math.Clamp(2 * radius / MathF.Max(1, MathF.Min(r.Width, r.Height)), 0f, 1f);
            Raylib.DrawRectangleRounded(r, roundness, 8, rl);
        }
        else Raylib.DrawRectangleRec(r, rl);
    }

    private Rectangle ToPixels(UiRect r) =>
        new(r.X * scale, windowHeight - r.YMax * scale, r.Width * scale, r.Height * scale);
}
