namespace Rapsheet.Engine.Widgets;

/// <summary>
/// An area that passes the finger's down, up and move on to game code: to its bindings (content),
/// to its events (code), and — like every pointer handler — to any other <see cref="IPointerHandler"/>
/// on the same entity. It keeps the press however far the finger drags.
/// </summary>
public class PointerArea : Component, IPointerHandler, IDragTarget
{
    public List<Binding> OnDown = new();
    public List<Binding> OnUp = new();
    public List<Binding> OnMove = new();

    public event Action<PointerEvent>? Down;
    public event Action<PointerEvent>? Up;
    public event Action<PointerEvent>? Moved;

    public bool IsHeld { get; private set; }
    /// <summary>The pointer at the last event, in canvas units.</summary>
    public Vector2 Position { get; private set; }
    /// <summary>The movement of the last move event, in canvas units.</summary>
    public Vector2 Delta { get; private set; }

    public bool TakesDrag(Vector2 totalMovement) => true;

    public void OnPointerDown(PointerEvent e)
    {
        IsHeld = true;
        Position = e.Position;
        Delta = Vector2.Zero;
        Invoke(OnDown);
        Down?.Invoke(e);
    }

    public void OnPointerMove(PointerEvent e)
    {
        Position = e.Position;
        Delta = e.Delta;
        Invoke(OnMove);
        Moved?.Invoke(e);
    }

    public void OnPointerUp(PointerEvent e)
    {
        IsHeld = false;
        Position = e.Position;
        Invoke(OnUp);
        Up?.Invoke(e);
    }

    public override void OnDisable() => IsHeld = false;

    private static void Invoke(List<Binding> bindings)
    {
        for (var i = 0; i < bindings.Count; i++) bindings[i].Invoke();
    }
}
