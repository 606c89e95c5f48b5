/*
 * Checks what ties drawing to the 3D scene: anchors that hang widgets on world entities, the order
 * they are drawn in, a floating number that ends itself, and the rasteriser that turns vector
 * shapes into pixels. The anchor tests share one stage, a 1280×720 window with a tagged camera
 * left at its default pose, looking along +z. That window gives a 1920×1080 canvas, so the
 * expected positions are canvas units around the centre (960, 540).
 */
using Rapsheet.Engine.Rendering;
using Rapsheet.Engine.Widgets.Pictures;

namespace Rapsheet.Engine.Tests;

public class WorldAnchorTests
{
    private static (UiFixture Ui, Camera Camera) Stage()
    {
        var ui = new UiFixture(1280, 720);
        var cam = ui.World.ActiveScene.CreateEntity("Camera");
        cam.Tag = Camera.MainTag;
        return (ui, cam.AddComponent<Camera>());
    }

    private static WorldAnchor Anchor(UiFixture ui, string name, Vector3 at, int sortOrder = 0)
    {
        var e = ui.World.ActiveScene.CreateEntity(name);
        e.Transform.Position = at;
        var a = e.AddComponent<WorldAnchor>();
        a.Size = new Vector2(150, 20);
        a.SortOrder = sortOrder;
        return a;
    }

    [Fact]
    public void A_bar_hangs_on_the_screen_projection_of_its_entity()
    {
        var (ui, camera) = Stage();
        // The entity sits one unit below the view axis and the offset lifts the anchor point back
        // onto it, so a lost offset would show as a wrong centre height.
        var bar = Anchor(ui, "Bar", new Vector3(0, -1, 10));
        bar.Offset = new Vector3(0, 1, 0);
        var fill = ui.Add("Fill", bar.Entity, anchorMin: Vector2.Zero, anchorMax: Vector2.One, pivot: new Vector2(0, 0.5f), size: Vector2.Zero);
        fill.Transform.LocalScale = new Vector3(0.5f, 1, 1);

        // Straight ahead of the camera: the middle of the canvas; the fill keeps its left end.
        Assert.True(bar.TryGetFrame(camera, ui.Window, out _, out _));
        var r = fill.Rect;
        // The bar is 150 wide and centred on 960, so its left edge is 885; the fill's pivot is on
        // that edge, so half scale leaves 75 units starting there.
        Assert.Equal(960 - 75, r.X, 2);
        Assert.Equal(75, r.Width, 2);
        Assert.Equal(540, r.Center.Y, 2);

        // Following the entity: a step to the right moves the bar right.
        bar.Transform.Position = new Vector3(2, -1, 10);
        Assert.True(fill.Rect.X > 960 - 75 + 100);

        // Behind the camera there is no frame to draw in, and the call reports that by returning
        // false.
        bar.Transform.Position = new Vector3(0, 0, -5);
        Assert.False(bar.TryGetFrame(camera, ui.Window, out _, out _));
    }

    [Fact]
    public void Later_anchors_draw_on_top_within_their_sort_order()
    {
        var (ui, _) = Stage();
        Anchor(ui, "First", new Vector3(0, 0, 10));
        Anchor(ui, "Second", new Vector3(0, 0, 10));
        Anchor(ui, "Under", new Vector3(0, 0, 10), sortOrder: -1);
        Anchor(ui, "Third", new Vector3(0, 0, 10));

        var order = new List<WorldAnchor>();
        WorldAnchor.CollectInDrawOrder(ui.World, order);

        // The lower sort order goes first and so lies underneath; equal orders keep the order of
        // creation.
        Assert.Equal("Under First Second Third", string.Join(" ", order.Select(a => a.Name)));
    }

    [Fact]
    public void A_floating_number_pops_fades_and_is_gone_after_its_life()
    {
        var (ui, _) = Stage();
        var number = Anchor(ui, "Number", new Vector3(0, 0, 10));
        var label = ui.Add("Text", number.Entity).Entity.AddComponent<Label>();
        var floater = number.Entity.AddComponent<Floater>();
        floater.Lifetime = 1;

        var startY = number.Transform.Position.Y;
        ui.Step(10);
        var peak = number.Transform.LocalScale.X;
        Assert.True(peak > 1.2f);
        Assert.True(number.Transform.Position.Y > startY);
        ui.Step(30);
        Assert.True(label.Color.A < 1);
        Assert.True(number.Transform.LocalScale.X < peak);
        // The steps add up to 65 frames, enough to outlast the lifetime of 1.
        ui.Step(25);
        Assert.False(number.Entity.IsAlive);
    }

    [Fact]
    public void Pictures_rasterise_with_smooth_edges_and_holes()
    {
        var ring = new Picture((new Glyph().Add(Shape.Circle(50, 50, 37)).Cut(Shape.Circle(50, 50, 20)), new Color(1, 0, 0)));
        var px = PictureRasterizer.Rasterize(ring, 20);
        // Four bytes a pixel, row by row, with alpha last; the 100-unit picture shrinks to 20
        // pixels, so radius 37 becomes 7.4 and radius 20 becomes 4.
        byte Alpha(int x, int y) => px[(y * 20 + x) * 4 + 3];

        Assert.Equal(0, Alpha(10, 10));         // the hole
        Assert.Equal(255, Alpha(10, 3));        // the ring
        Assert.Equal(255, px[(3 * 20 + 10) * 4]);
        Assert.Equal(0, px[(3 * 20 + 10) * 4 + 1]);
        Assert.Equal(0, Alpha(0, 0));           // outside
        // The outer edge at radius 7.4 px passes a tenth of a pixel inside the centre of column 17.
        Assert.InRange(Alpha(17, 10), 90, 115);
    }
}
