namespace Rapsheet.Engine.Widgets;

/// <summary>
/// Root of a screen-space widget tree. Layout is done in reference units of a 1920×1080 screen, scaled
/// to fit the window: a 16:9 window shows exactly the reference, a wider one a wider canvas, a
/// narrower one a taller canvas, so nothing laid out for the reference falls off the screen.
/// Layout space has its origin at the bottom-left corner and y up.
/// </summary>
public class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(1920, 1080);

    /// <summary>Canvases draw in ascending order (equal orders in creation order); the pointer goes to the highest first.</summary>
    public int SortOrder;

    /// <summary>Window pixels per reference unit for a window of <paramref name="window"/> pixels.</summary>
    public static float ScaleFor(Vector2 window) =>
        MathF.Max(MathF.Min(window.X / ReferenceSize.X, window.Y / ReferenceSize.Y), 1e-3f);

    /// <summary>The canvas size in reference units for a window of <paramref name="window"/> pixels.</summary>
    public static Vector2 SizeFor(Vector2 window) => window / ScaleFor(window);

    /// <summary>The canvas size for the world's window as this frame sees it.</summary>
    public static Vector2 SizeIn(World world) => SizeFor(world.Input.WindowSize);

    /// <summary>A window pixel (y down) as a canvas point (y up).</summary>
    public static Vector2 PixelsToCanvas(Vector2 pixel, Vector2 window)
    {
        var s = ScaleFor(window);
        return new Vector2(pixel.X / s, (window.Y - pixel.Y) / s);
    }

    /// <summary>A canvas point (y up) as a window pixel (y down).</summary>
    public static Vector2 CanvasToPixels(Vector2 point, Vector2 window)
    {
        var s = ScaleFor(window);
        return new Vector2(point.X * s, window.Y - point.Y * s);
    }

    /// <summary>
    /// Carries out every pending layout now (list layouts, deepest first), so that rectangles read
    /// right after a change of the tree are final.
    /// </summary>
    public static void ForceUpdateCanvases(World world)
    {
        var layouts = world.FindAll<ListLayout>();
        ListLayout.SortDeepestFirst(layouts);
        foreach (var l in layouts) l.Arrange();
    }

    /// <summary>The world's canvases in draw order, into a reused list.</summary>
    public static void CollectInDrawOrder(World world, List<Canvas> into)
    {
        world.Collect(into);
        StableSort.By(into, static c => c.SortOrder);
    }
}
