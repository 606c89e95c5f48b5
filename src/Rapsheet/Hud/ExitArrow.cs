using Rapsheet.Engine.Rendering;
using Rapsheet.Engine.Widgets;
using Rapsheet.Hud.Icons;

namespace Rapsheet.Hud;

/// <summary>
/// In an arena level, an arrow at the edge of the screen toward the exit while the exit is off
/// screen; it hides while the exit is in view and once the level is decided.
/// </summary>
public class ExitArrow : Component
{
    /// <summary>
    /// How far inside the window's edges the arrow's centre stays, as shares of its width (sides) and
    /// height (top, bottom): clear of the home button and hints above, and of the weapon row and the
    /// stick below.
    /// </summary>
    public const float SIDE_MARGIN = 0.06f, TOP_MARGIN = 0.16f, BOTTOM_MARGIN = 0.28f;

    public Entity? Arrow;

    private Locker? exit;
    private float lookTimer;
    private Vector2 direction;

    /// <summary>Screen direction (x right, y up) from the middle of the screen toward the exit, while the arrow shows.</summary>
    public Vector2 Direction => direction;

    public bool IsShown => Arrow is { ActiveSelf: true };

    public override void Start() => Arrow?.SetActive(false);

    public override void LateUpdate()
    {
        var level = Level.Instance;
        if (Arrow == null || level == null || level.GetSettings().Type != LevelSettings.LEVEL_TYPE.Archero || level.Decision != null)
        {
            Arrow?.SetActive(false);
            return;
        }
        if (exit == null)
        {
            // The level's content comes with the game scene's first frame; look now and then, not every frame.
            lookTimer -= Time.UnscaledDeltaTime;
            if (lookTimer > 0) return;
            lookTimer = 0.5f;
            exit = FindFirst<Locker>();
            if (exit == null) return;
        }
        var camera = Camera.Main(World);
        if (camera == null) return;
        var window = World.Input.WindowSize;
        var show = Place(camera.WorldToScreen(exit.Transform.Position, window, out var inFront), inFront, window, out var at, out direction);
        Arrow.SetActive(show);
        if (!show) return;
        var widget = Arrow.GetComponent<Widget>();
        if (widget != null) widget.AnchoredPosition = Canvas.PixelsToCanvas(at, window);
        var image = Arrow.GetComponent<Image>();
        if (image != null) image.Picture = GameIcons.ExitArrowNames[Turn(direction)];
    }

    /// <summary>
    /// Where the arrow goes for the exit's projection <paramref name="pixel"/> (window pixels, y down):
    /// false while it is inside the window's inset frame. Otherwise the point where the line from the
    /// centre toward it crosses that frame, and the direction (y up).
    /// </summary>
    public static bool Place(Vector2 pixel, bool inFront, Vector2 window, out Vector2 at, out Vector2 direction)
    {
        var min = new Vector2(SIDE_MARGIN * window.X, TOP_MARGIN * window.Y);
        var max = new Vector2(window.X - SIDE_MARGIN * window.X, window.Y - BOTTOM_MARGIN * window.Y);
        var centre = window / 2;
        var d = pixel - centre;
        if (!inFront) d = -d;   // behind the camera the projection flips
        at = default;
        direction = default;
        if (inFront && pixel.X >= min.X && pixel.X <= max.X && pixel.Y >= min.Y && pixel.Y <= max.Y) return false;
        if (d == Vector2.Zero) return false;
        // Along the ray from the middle of the screen to the first side of the frame it meets.
        var tx = d.X > 0 ? (max.X - centre.X) / d.X : d.X < 0 ? (min.X - centre.X) / d.X : float.MaxValue;
        var ty = d.Y > 0 ? (max.Y - centre.Y) / d.Y : d.Y < 0 ? (min.Y - centre.Y) / d.Y : float.MaxValue;
        at = centre + d * MathF.Min(tx, ty);
        direction = Vector2.Normalize(new Vector2(d.X, -d.Y));
        return true;
    }

    /// <summary>The arrow picture nearest <paramref name="direction"/>.</summary>
    public static int Turn(Vector2 direction)
    {
        var deg = MathF.Atan2(direction.Y, direction.X) * 180 / MathF.PI;
        var k = (int)MathF.Round(deg / (360f / GameIcons.ArrowTurns));
        return ((k % GameIcons.ArrowTurns) + GameIcons.ArrowTurns) % GameIcons.ArrowTurns;
    }
}
