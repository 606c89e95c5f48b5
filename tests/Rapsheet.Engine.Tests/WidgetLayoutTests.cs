namespace Rapsheet.Engine.Tests;

public class WidgetLayoutTests
{
    private static void Near(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    // A panel pinned to the top-right corner, a child stretched inside it with a margin, and a
    // grandchild pinned to the child's bottom-left corner. The canvas keeps the 1920×1080 reference
    // inside the window: a 16:9 window shows exactly it, a wider one a wider canvas, a 4:3 one a taller.
    [Theory]
    [InlineData(1280, 720, 1920, 1080)]
    [InlineData(2560, 1080, 2560, 1080)]
    [InlineData(1024, 768, 1920, 1440)]
    public void Nested_anchors_follow_the_window(int width, int height, float canvasW, float canvasH)
    {
        var ui = new UiFixture(width, height);
        Near(new UiRect(0, 0, canvasW, canvasH), new UiRect(0, 0, Canvas.SizeIn(ui.World).X, Canvas.SizeIn(ui.World).Y));

        var panel = ui.Add("Panel", anchorMin: Vector2.One, pivot: Vector2.One, position: new Vector2(-20, -20), size: new Vector2(400, 300));
        var inner = ui.Add("Inner", panel.Entity, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: new Vector2(-20, -20));
        var corner = ui.Add("Corner", inner.Entity, anchorMin: Vector2.Zero, pivot: Vector2.Zero, position: new Vector2(5, 5), size: new Vector2(50, 40));

        Near(new UiRect(canvasW - 420, canvasH - 320, 400, 300), panel.Rect);
        Near(new UiRect(canvasW - 410, canvasH - 310, 380, 280), inner.Rect);
        Near(new UiRect(canvasW - 405, canvasH - 305, 50, 40), corner.Rect);
        // The world position is the pivot on the canvas.
        Assert.Equal(canvasW - 20, panel.Position.X, 2);
        Assert.Equal(canvasH - 20, panel.Position.Y, 2);
    }

    [Fact]
    public void A_scale_shrinks_the_widget_and_its_children_about_its_pivot()
    {
        var ui = new UiFixture();
        var bar = ui.Add("Bar", position: Vector2.Zero, size: new Vector2(200, 20));
        var fill = ui.Add("Fill", bar.Entity, anchorMin: Vector2.Zero, anchorMax: Vector2.One, pivot: new Vector2(0, 0.5f), size: Vector2.Zero);
        var mark = ui.Add("Mark", fill.Entity, anchorMin: new Vector2(1, 0.5f), size: new Vector2(10, 10));
        fill.Transform.LocalScale = new Vector3(0.25f, 1, 1);

        // The health fill keeps its left edge; a marker at its right end moves with it and narrows.
        Near(new UiRect(860, 530, 50, 20), fill.Rect);
        Near(new UiRect(908.75f, 535, 2.5f, 10), mark.Rect);

        // Local space is from the pivot in the widget's own (scaled) units.
        Assert.Equal(200, fill.InverseTransformPoint(new Vector2(910, 540)).X, 3);
        Assert.Equal(910, fill.TransformPoint(new Vector2(200, 0)).X, 3);
    }

    [Fact]
    public void Setting_the_world_position_or_a_size_keeps_the_anchors()
    {
        var ui = new UiFixture(1280, 720);
        var window = ui.Add("Window", anchorMin: new Vector2(0.2f, 0.1f), anchorMax: new Vector2(0.8f, 0.9f), size: Vector2.Zero);
        var badge = ui.Add("Badge", window.Entity, anchorMin: new Vector2(1, 1), size: new Vector2(40, 40));

        window.SetSizeWithCurrentAnchors(1, 350);
        Assert.Equal(350, window.Rect.Height, 3);
        Assert.Equal(new Vector2(0.2f, 0.1f), window.AnchorMin);
        Assert.Equal(new Vector2(0.8f, 0.9f), window.AnchorMax);

        badge.Position = new Vector2(100, 200);
        Assert.Equal(100, badge.Position.X, 3);
        Assert.Equal(200, badge.Position.Y, 3);
    }

    [Fact]
    public void Forcing_layout_arranges_a_new_entry_at_once()
    {
        var ui = new UiFixture();
        var list = ui.Add("List", anchorMin: new Vector2(0.5f, 1), pivot: new Vector2(0.5f, 1), size: new Vector2(300, 0));
        var layout = list.Entity.AddComponent<ListLayout>();
        layout.Spacing = 10;
        layout.Padding = 5;
        ui.Add("A", list.Entity, size: new Vector2(0, 50));
        ui.Step();
        var b = ui.Add("B", list.Entity, size: new Vector2(0, 70));

        list.ForceLayout();

        Assert.Equal(5 + 50 + 10 + 70 + 5, list.Rect.Height, 3);
        Near(new UiRect(815, 1080 - 5 - 50 - 10 - 70, 290, 70), b.Rect);
    }
}
