namespace Rapsheet.Engine.Physics;

/// <summary>One physics hook (trigger entered, mover hit) to call on a component.</summary>
internal interface IComponentHook
{
    void Call(Component c);
    string Name { get; }
}

/// <summary>Calling physics hooks on the components of an entity.</summary>
public sealed partial class PhysicsWorld
{
    // One snapshot buffer per nesting depth: a hook may move a mover, whose hits are delivered inside.
    // The outermost snapshot exists from the start, so that the world's first contact makes no garbage.
    private Component[][] snapshots = { new Component[8], null!, null!, null! };
    private int snapshotDepth;

    /// <summary>
    /// Calls the hook on the entity's enabled components in their order, over a snapshot of the list,
    /// so that a handler adding or removing components does not disturb the walk. A fault in one
    /// handler is logged and the others still hear.
    /// </summary>
    private void Deliver<THook>(Entity entity, THook hook) where THook : struct, IComponentHook
    {
        var list = entity.Components;
        var n = list.Count;
        if (n == 0) return;
        if (snapshotDepth == snapshots.Length) Array.Resize(ref snapshots, snapshots.Length * 2);
        var buffer = snapshots[snapshotDepth];
        if (buffer == null || buffer.Length < n) buffer = snapshots[snapshotDepth] = new Component[Math.Max(n, 8)];
        for (var i = 0; i < n; i++) buffer[i] = list[i];
        snapshotDepth++;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var c = buffer[i];
                if (!c.IsActiveAndEnabled) continue;
                try { hook.Call(c); }
                catch (Exception ex) { Log.Fault(c, hook.Name, ex); }
            }
        }
        finally
        {
            snapshotDepth--;
            Array.Clear(buffer, 0, n);
        }
    }
}
