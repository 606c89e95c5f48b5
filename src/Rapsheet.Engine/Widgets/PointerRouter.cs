namespace Rapsheet.Engine.Widgets;

/// <summary>
/// Routes the frame's pointer to widgets: frame step 5 of the loop. The topmost widget under the
/// pointer (highest canvas, last drawn) takes "down"; moves and the "up" go to the widget that took
/// "down", wherever the pointer is then. A drag that starts on a button inside a scroll view is
/// handed to the scroll view once it passes <see cref="DragThreshold"/>. The mouse wheel goes to the
/// nearest wheel handler under the pointer, and the hover shade follows the pointer.
/// </summary>
public sealed class PointerRouter : IWidgetVisitor
{
    private readonly World world;
    // Large enough from the start for the game's screens: a list grown under a press would make garbage.
    private readonly List<Target> targets = new(128);
    private readonly List<Canvas> canvases = new(16);
    private readonly List<Component> dispatch = new(16);
    // While a press is held and nothing new comes (no press, no wheel), only the entity holding it
    // and those above it are asked about: their nodes alone are laid out, not every widget's.
    private readonly List<(Entity Entity, WidgetNode Node, bool IsTarget)> chain = new(16);
    private readonly List<Entity> path = new(16);
    private bool chainOnly;
    private Entity? captured;
    private Entity? hovered;
    private Vector2 pressPosition;
    private Vector2 totalMovement;

    private readonly record struct Target(Entity Entity, WidgetNode Node);

    public PointerRouter(World world)
    {
        this.world = world;
        world.PointerStep = Route;
    }

    /// <summary>Movement in canvas units after which an ancestor may take a press over as a drag.</summary>
    public float DragThreshold = 14f;

    /// <summary>The pointer in canvas units for the current window.</summary>
    public Vector2 PointerInLayout => Canvas.PixelsToCanvas(world.Input.PointerPosition, world.Input.WindowSize);

    /// <summary>The entity that took the current press, if any.</summary>
    public Entity? Captured => captured;

    private void Route()
    {
        var input = world.Input;
        var p = PointerInLayout;
        var scale = Canvas.ScaleFor(input.WindowSize);
        var delta = new Vector2(input.PointerDelta.X, -input.PointerDelta.Y) / scale;
        if (captured != null && !captured.ActiveInHierarchy) captured = null;
        chainOnly = input.PointerHeld && !input.PointerPressed && input.ScrollDelta == 0;
        if (chainOnly) CollectChain(captured);
        else CollectTargets();

        if (input.PointerPressed)
        {
            captured = HandlerFrom(TopmostAt(p));
            pressPosition = p;
            totalMovement = Vector2.Zero;
            if (captured != null) Send(captured, Phase.Down, new PointerEvent(p, Vector2.Zero, true, p));
        }
        // The jump to where a press lands is not a drag: moves count from the press on.
        if (captured != null && input.PointerHeld && !input.PointerPressed && delta != Vector2.Zero)
        {
            totalMovement += delta;
            // After a hand-over the new handler gets one move for the whole way from the press.
            var moved = HandOverDrag(p) ? totalMovement : delta;
            Send(captured, Phase.Move, new PointerEvent(p, moved, IsOver(captured, p), pressPosition));
        }
        if (input.PointerReleased && captured != null)
        {
            var c = captured;
            captured = null;
            Send(c, Phase.Up, new PointerEvent(p, delta, IsOver(c, p), pressPosition));
        }

        UpdateHover(input.PointerHeld ? (captured != null && IsOver(captured, p) ? captured : null) : HandlerFrom(TopmostAt(p)));

        if (input.ScrollDelta != 0) SendWheel(TopmostAt(p), input.ScrollDelta);
    }

    /// <summary>The topmost pointer target under a canvas point: highest canvas, last drawn widget.</summary>
    public Entity? HitTest(Vector2 canvasPoint)
    {
        CollectTargets();
        return TopmostAt(canvasPoint);
    }

    private Entity? TopmostAt(Vector2 p)
    {
        for (var i = targets.Count - 1; i >= 0; i--)
            if (targets[i].Node.Hits(p)) return targets[i].Entity;
        return null;
    }

    /// <summary>The entity itself, or its nearest ancestor, that handles pointer events.</summary>
    private static Entity? HandlerFrom(Entity? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (HasHandler(t.Entity)) return t.Entity;
            if (t.Entity.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private static bool HasHandler(Entity e)
    {
        foreach (var c in e.Components)
            if (c is IPointerHandler && c.Enabled) return true;
        return false;
    }

    /// <summary>Hands the press to an ancestor drag target once the pointer has moved far enough; true when it did.</summary>
    private bool HandOverDrag(Vector2 p)
    {
        if (captured == null || totalMovement.Length() < DragThreshold) return false;
        foreach (var c in captured.Components)
            if (c is IDragTarget && c.Enabled) return false;
        for (var t = captured.Transform.Parent; t != null; t = t.Parent)
        {
            var e = t.Entity;
            foreach (var c in e.Components)
            {
                if (c is not IDragTarget d || !c.Enabled || !d.TakesDrag(totalMovement)) continue;
                var old = captured;
                captured = e;
                Send(old, Phase.Up, new PointerEvent(p, Vector2.Zero, false, pressPosition, IsCancelled: true));
                Send(e, Phase.Down, new PointerEvent(pressPosition, Vector2.Zero, true, pressPosition));
                return true;
            }
            if (e.GetComponent<Canvas>() != null) break;
        }
        return false;
    }

    private bool IsOver(Entity e, Vector2 p)
    {
        if (chainOnly)
        {
            foreach (var c in chain)
                if (c.Entity == e) return c.IsTarget && c.Node.Hits(p);
            return false;
        }
        foreach (var t in targets)
            if (t.Entity == e) return t.Node.Hits(p);
        return false;
    }

    private void UpdateHover(Entity? now)
    {
        if (now == hovered) return;
        if (hovered != null) SetHover(hovered, false);
        hovered = now;
        if (now != null) SetHover(now, true);
    }

    private static void SetHover(Entity e, bool on)
    {
        foreach (var c in e.Components)
            if (c is Selectable s) s.IsHovered = on && s.IsActiveAndEnabled;
    }

    private void SendWheel(Entity? hit, float notches)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.Entity.Components)
            {
                if (c is not IWheelTarget w || !c.Enabled) continue;
                try
                {
                    if (w.OnWheel(notches)) return;
                }
                catch (Exception ex)
                {
                    Log.Fault(c, "wheel", ex);
                    return;
                }
            }
            if (t.Entity.GetComponent<Canvas>() != null) return;
        }
    }

    private enum Phase { Down, Move, Up }

    /// <summary>Sends an event to every enabled handler on the entity (a snapshot: handlers may add components).</summary>
    private void Send(Entity e, Phase phase, PointerEvent ev)
    {
        dispatch.Clear();
        foreach (var c in e.Components) dispatch.Add(c);
        foreach (var c in dispatch)
        {
            // Checked for each handler: one before it may have switched the entity off.
            if (c is not IPointerHandler h || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Down: h.OnPointerDown(ev); break;
                    case Phase.Move: h.OnPointerMove(ev); break;
                    default: h.OnPointerUp(ev); break;
                }
            }
            catch (Exception ex)
            {
                Log.Fault(c, $"pointer {phase}", ex);
            }
        }
    }

    /// <summary>Every pointer target in draw order.</summary>
    private void CollectTargets()
    {
        targets.Clear();
        var size = Canvas.SizeIn(world);
        Canvas.CollectInDrawOrder(world, canvases);
        foreach (var canvas in canvases)
            WidgetWalker.Walk(canvas.Entity, new UiRect(0, 0, size.X, size.Y), UiMapping.Identity, this);
    }

    /// <summary>
    /// The nodes of <paramref name="e"/> and of the entities above it up to its canvas, as the walk
    /// of that canvas lays them out (see <see cref="WidgetWalker"/>), each with whether it is a target.
    /// </summary>
    private void CollectChain(Entity? e)
    {
        chain.Clear();
        path.Clear();
        for (var t = e?.Transform; t != null; t = t.Parent)
        {
            path.Add(t.Entity);
            if (WidgetRole.Of(t.Entity).OwnRoot) break;
        }
        // Only an active canvas is walked: under a world anchor, or under no root, nothing is a target.
        if (path.Count == 0 || !IsWalkedCanvas(path[^1])) return;
        var size = Canvas.SizeIn(world);
        var layout = new UiRect(0, 0, size.X, size.Y);
        var mapping = UiMapping.Identity;
        var clip = default(UiRect);
        var clipped = false;
        for (var i = path.Count - 1; i >= 0; i--)
        {
            var x = path[i];
            if (!x.ActiveSelf || !x.IsAlive) break;
            var w = WidgetRole.Of(x).Widget;
            if (w != null)
            {
                layout = w.LayoutIn(layout);
                mapping = w.MappingFor(layout, mapping);
            }
            var rect = mapping.Apply(layout);
            var node = new WidgetNode(x, w, layout, mapping, rect, clip, clipped);
            chain.Add((x, node, TakesPointer(node)));
            if (w is { ClipChildren: true })
            {
                clip = clipped ? clip.Intersect(rect) : rect;
                clipped = true;
            }
        }
    }

    private static bool IsWalkedCanvas(Entity e)
    {
        foreach (var c in e.Components)
            if (c is Canvas && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>An enabled widget with an enabled pointer handler or picture that takes presses.</summary>
    private static bool TakesPointer(in WidgetNode node)
    {
        if (node.Widget is not { Enabled: true } || !WidgetRole.Of(node.Entity).MayTakePointer) return false;
        foreach (var c in node.Entity.Components)
        {
            if (!c.Enabled) continue;
            if (c is IPointerHandler || c is Image { RaycastTarget: true }) return true;
        }
        return false;
    }

    bool IWidgetVisitor.Enter(in WidgetNode node)
    {
        if (TakesPointer(node)) targets.Add(new Target(node.Entity, node));
        return true;
    }

    void IWidgetVisitor.Exit(in WidgetNode node) { }
}
