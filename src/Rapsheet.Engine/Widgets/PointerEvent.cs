namespace Rapsheet.Engine.Widgets;

/// <summary>
/// A pointer event in canvas units (origin bottom-left, y up). <see cref="IsOverTarget"/> tells whether
/// the pointer is over the widget that took the press; a cancelled "up" ends a press that another
/// widget took over (a scroll view that starts dragging) and must not count as a click.
/// </summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, bool IsOverTarget, Vector2 PressPosition = default, bool IsCancelled = false);

/// <summary>
/// A component that takes pointer presses. The topmost widget under the pointer takes "down" (or,
/// when it handles nothing itself, its nearest ancestor that does); the moves and the "up" then go
/// to that same widget, wherever the pointer is. Every handler on that entity receives them.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent e);
    void OnPointerUp(PointerEvent e);
    void OnPointerMove(PointerEvent e);
}

/// <summary>
/// A handler that wants drags. On the pressed widget it keeps the press however far the pointer
/// goes; on an ancestor it takes the press over once the pointer has moved past the drag threshold
/// and it accepts the movement so far (a list scrolls when a drag starts on one of its buttons).
/// </summary>
public interface IDragTarget
{
    bool TakesDrag(Vector2 totalMovement);
}

/// <summary>A handler of the mouse wheel under the pointer; true when it used the movement.</summary>
public interface IWheelTarget
{
    bool OnWheel(float notches);
}
