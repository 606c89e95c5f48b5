namespace Rapsheet.Engine.Widgets;

/// <summary>A pointer event in layout units (origin bottom-left, y up).</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, bool IsOverTarget);

/// <summary>A widget that takes pointer presses. The topmost one under the pointer takes "down"; "up" and moves go to it until release.</summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent e);
    void OnPointerUp(PointerEvent e);
    void OnPointerMove(PointerEvent e);
}

/// <summary>
/// Routes the frame's pointer to widgets: frame step 5 of the loop. The widget that took "down" gets
/// the moves and the "up", wherever the pointer is then.
/// </summary>
public sealed class PointerRouter
{
    private readonly World world;
    private readonly List<(Component Handler, UiRect Rect)> targets = new();
    private Component? captured;

    public PointerRouter(World world)
    {
        this.world = world;
        world.PointerStep = Route;
    }

    /// <summary>The pointer in layout units for the current window.</summary>
    public Vector2 PointerInLayout
    {
        get
        {
            var input = world.Input;
            var scale = Canvas.ScaleFor(input.WindowSize);
            return new Vector2(input.PointerPosition.X / scale, (input.WindowSize.Y - input.PointerPosition.Y) / scale);
        }
    }

    public Component? Captured => captured;

    private void Route()
    {
        var input = world.Input;
        var p = PointerInLayout;
        var delta = new Vector2(input.PointerDelta.X, -input.PointerDelta.Y) / Canvas.ScaleFor(input.WindowSize);
        if (input.PointerPressed)
        {
            captured = HitTest(p);
            if (captured is IPointerHandler h) h.OnPointerDown(new PointerEvent(p, Vector2.Zero, true));
        }
        if (captured != null && input.PointerHeld && delta != Vector2.Zero && captured is IPointerHandler mh)
            mh.OnPointerMove(new PointerEvent(p, delta, IsOver(captured, p)));
        if (input.PointerReleased && captured != null)
        {
            var c = captured;
            captured = null;
            if (c is IPointerHandler uh) uh.OnPointerUp(new PointerEvent(p, delta, IsOver(c, p)));
        }
        if (captured != null && !captured.IsActiveAndEnabled) captured = null;
    }

    /// <summary>The topmost pointer target under a layout point: highest canvas, last drawn widget.</summary>
    public Component? HitTest(Vector2 layoutPoint)
    {
        CollectTargets();
        for (var i = targets.Count - 1; i >= 0; i--)
            if (targets[i].Rect.Contains(layoutPoint)) return targets[i].Handler;
        return null;
    }

    private bool IsOver(Component c, Vector2 p)
    {
        var w = c.GetComponent<Widget>();
        return w != null && w.GetRect(Canvas.SizeFor(world.Input.WindowSize)).Contains(p);
    }

    /// <summary>Every pointer target in draw order.</summary>
    private void CollectTargets()
    {
        targets.Clear();
        var size = Canvas.SizeFor(world.Input.WindowSize);
        foreach (var canvas in world.FindAll<Canvas>().OrderBy(c => c.SortOrder))
            Visit(canvas.Entity, size);
    }

    private void Visit(Entity e, Vector2 size)
    {
        if (!e.ActiveSelf) return;
        var w = e.GetComponent<Widget>();
        if (w != null)
        {
            Component? handler = null;
            foreach (var c in e.Components)
            {
                if (!c.Enabled) continue;
                if (c is IPointerHandler) { handler = c; break; }
                if (c is Image { RaycastTarget: true }) handler ??= c;
            }
            if (handler != null) targets.Add((handler, w.GetRect(size)));
        }
        foreach (var child in e.Transform.Children) Visit(child.Entity, size);
    }
}
