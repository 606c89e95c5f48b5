using Rapsheet.Engine.Input;

namespace Rapsheet.Engine.Widgets;

/// <summary>
/// The on-screen joystick: a drag in its area gives a direction in the unit circle (so within
/// [-1, 1]² ), x right and y up, zero when released. The base appears where the finger goes down
/// (when <see cref="FloatingBase"/>) and the stick follows the finger up to <see cref="Radius"/>.
/// While nobody drags it, the keys (WASD, arrows) and the gamepad's left stick steer through it, and
/// the stick shows that too.
/// </summary>
public class Joystick : Component, IPointerHandler, IDragTarget
{
    public Widget? Base;
    public Widget? Stick;
    /// <summary>How far the stick travels from the base's centre, in canvas units.</summary>
    public float Radius = 110;
    /// <summary>Directions shorter than this fraction count as zero.</summary>
    public float DeadZone = 0.12f;
    public bool FloatingBase = true;
    public bool UseKeys = true;

    private bool held;
    private Vector2 origin;
    private Vector2 drag;
    private Vector2 baseHome;
    private bool homeKnown;

    public bool IsHeld => held;

    /// <summary>The steering direction this frame.</summary>
    public Vector2 Direction
    {
        get
        {
            if (held) return ApplyDeadZone(drag);
            if (!UseKeys || !IsActiveAndEnabled) return Vector2.Zero;
            return ApplyDeadZone(KeyDirection(World.Input));
        }
    }

    public bool TakesDrag(Vector2 totalMovement) => true;

    public override void Awake()
    {
        if (Base != null) { baseHome = Base.AnchoredPosition; homeKnown = true; }
    }

    public override void OnDisable() => Release();

    public void OnPointerDown(PointerEvent e)
    {
        held = true;
        drag = Vector2.Zero;
        if (Base != null && !homeKnown) { baseHome = Base.AnchoredPosition; homeKnown = true; }
        if (Base != null)
        {
            if (FloatingBase) Base.Position = e.Position;
            origin = Base.Position;
        }
        else origin = e.Position;
        PlaceStick(Vector2.Zero);
    }

    public void OnPointerMove(PointerEvent e)
    {
        if (!held) return;
        var scale = Base != null ? ScaleOf(Base) : 1f;
        var d = (e.Position - origin) / (Radius * scale);
        if (d.LengthSquared() > 1) d = Vector2.Normalize(d);
        drag = d;
        PlaceStick(d);
    }

    public void OnPointerUp(PointerEvent e) => Release();

    public override void LateUpdate()
    {
        if (!held) PlaceStick(Direction);
    }

    private void Release()
    {
        held = false;
        drag = Vector2.Zero;
        if (Base != null && homeKnown && FloatingBase) Base.AnchoredPosition = baseHome;
        PlaceStick(Vector2.Zero);
    }

    private void PlaceStick(Vector2 direction)
    {
        if (Stick == null) return;
        var centre = Base != null ? Base.Position : origin;
        var scale = Base != null ? ScaleOf(Base) : 1f;
        Stick.Position = centre + direction * Radius * scale;
    }

    private Vector2 ApplyDeadZone(Vector2 d) => d.Length() < DeadZone ? Vector2.Zero : d;

    private static float ScaleOf(Widget w) => MathF.Abs(w.TransformPoint(Vector2.UnitX).X - w.TransformPoint(Vector2.Zero).X);

    /// <summary>The steering of W/A/S/D, the arrow keys and the gamepad's left stick, inside the unit circle.</summary>
    public static Vector2 KeyDirection(InputState input)
    {
        var k = Vector2.Zero;
        if (input.IsKeyHeld(Key.D) || input.IsKeyHeld(Key.Right)) k.X += 1;
        if (input.IsKeyHeld(Key.A) || input.IsKeyHeld(Key.Left)) k.X -= 1;
        if (input.IsKeyHeld(Key.W) || input.IsKeyHeld(Key.Up)) k.Y += 1;
        if (input.IsKeyHeld(Key.S) || input.IsKeyHeld(Key.Down)) k.Y -= 1;
        k += input.LeftStick;
        return k.LengthSquared() > 1 ? Vector2.Normalize(k) : k;
    }
}
