using Rapsheet.Engine.Rendering;

namespace Rapsheet.Engine.Widgets;

/// <summary>
/// The root of a widget tree drawn over the 3-D scene at the screen projection of this entity's
/// position (plus <see cref="Offset"/> in world units): health bars that follow a fighter, floating
/// damage numbers. Its rectangle of <see cref="Size"/> canvas units has its pivot on that point; the
/// entity's local scale (x, y) scales the whole tree. Anchors draw over the 3-D scene and under the
/// screen canvases, in <see cref="SortOrder"/> and then creation order, so later ones are on top.
/// Nothing behind the camera is drawn, and they take no pointer presses.
/// </summary>
public class WorldAnchor : Component
{
    public Vector3 Offset;
    /// <summary>A shift on the screen after the projection, in canvas units (y up).</summary>
    public Vector2 ScreenOffset;
    public Vector2 Size = new(200, 60);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>When above 0 the tree is drawn at full size at this distance from the camera, smaller farther away.</summary>
    public float ReferenceDistance;
    public int SortOrder;

    // Later anchors draw on top: one that comes back from a pool counts as made when it comes back.
    private static int shownCounter;
    private int shownOrder;

    public override void Awake() => shownOrder = Interlocked.Increment(ref shownCounter);

    public override void OnRespawn() => shownOrder = Interlocked.Increment(ref shownCounter);

    /// <summary>The world point the tree hangs on.</summary>
    public Vector3 AnchorPoint => Transform.Position + Offset;

    /// <summary>
    /// The layout rectangle of the anchor (pivot at its origin) and its mapping onto the canvas, for
    /// <paramref name="camera"/> and a window of <paramref name="window"/> pixels; false behind the camera.
    /// </summary>
    public bool TryGetFrame(Camera camera, Vector2 window, out UiRect layout, out UiMapping mapping)
    {
        layout = new UiRect(-Size.X * Pivot.X, -Size.Y * Pivot.Y, Size.X, Size.Y);
        var point = AnchorPoint;
        var pixel = camera.WorldToScreen(point, window, out var inFront);
        var s = Transform.LocalScale;
        var k = 1f;
        if (ReferenceDistance > 0)
        {
            var distance = Vector3.Distance(camera.Transform.Position, point);
            k = Math.Clamp(ReferenceDistance / MathF.Max(distance, 0.01f), 0.35f, 2.5f);
        }
        mapping = new UiMapping(Canvas.PixelsToCanvas(pixel, window) + ScreenOffset, new Vector2(s.X, s.Y) * k);
        return inFront;
    }

    /// <summary>The frame for the world's main camera and window (off the canvas when there is no camera).</summary>
    internal bool TryGetFrame(Vector2 canvasSize, out UiRect layout, out UiMapping mapping)
    {
        var camera = Camera.Main(World);
        if (camera == null)
        {
            layout = new UiRect(-Size.X * Pivot.X, -Size.Y * Pivot.Y, Size.X, Size.Y);
            mapping = new UiMapping(new Vector2(-1e6f, -1e6f), Vector2.One);
            return false;
        }
        return TryGetFrame(camera, World.Input.WindowSize, out layout, out mapping);
    }

    /// <summary>The world's anchors in draw order, into a reused list.</summary>
    public static void CollectInDrawOrder(World world, List<WorldAnchor> into)
    {
        world.Collect(into);
        // By the order shown, then by sort order: the sort is stable, so ties keep the first order.
        StableSort.By(into, static a => a.shownOrder);
        StableSort.By(into, static a => a.SortOrder);
    }
}
