namespace Rapsheet.Engine.Physics;

/// <summary>Registration of colliders and keeping their placed shapes in step with their transforms.</summary>
public sealed partial class PhysicsWorld
{
    private void OnComponentAdded(Component component)
    {
        if (component is not Collider c || c.Slot >= 0) return;
        if (count == colliders.Length)
        {
            Array.Resize(ref colliders, count * 2);
            Array.Resize(ref transforms, count * 2);
            Array.Resize(ref versions, count * 2);
        }
        c.Slot = count;
        colliders[count] = c;
        transforms[count] = c.Transform;
        versions[count] = c.Transform.Version;
        count++;
        Place(c);
        c.Moving = false;
        c.Proxy = stillTree.Insert(c.Placed ? c.Bounds : default, c.Slot);
        c.Serial = ++lastSerial;
        fresh.Add(c);
    }

    private void OnComponentRemoved(Component component)
    {
        if (component is not Collider c || c.Slot < 0) return;
        TreeOf(c).Remove(c.Proxy);
        var last = count - 1;
        if (c.Slot != last)
        {
            var moved = colliders[last];
            colliders[c.Slot] = moved;
            transforms[c.Slot] = transforms[last];
            versions[c.Slot] = versions[last];
            moved.Slot = c.Slot;
            TreeOf(moved).SetItem(moved.Proxy, moved.Slot);
        }
        colliders[last] = null!;
        transforms[last] = null!;
        count--;
        c.Slot = -1;
        c.Proxy = -1;
        c.InStep = false;
        fresh.Remove(c);
    }

    internal void NoteEnabled(Collider c)
    {
        if (c.Slot < 0) return;
        c.Serial = ++lastSerial;
        if (!fresh.Contains(c)) fresh.Add(c);
    }

    internal void NoteDisabled(Collider c)
    {
        if (c.Slot >= 0) c.Serial = ++lastSerial;
    }

    /// <summary>Before a query or a move: follows every transform that changed, and the fresh colliders' fields.</summary>
    private void Sync()
    {
        // Queries come in bursts between moves (sight lines, a path's probes): most find nothing moved.
        var changes = world.TransformChanges;
        if (changes == syncedChanges && fresh.Count == 0) return;
        syncedChanges = changes;
        // Spans of the exact length let the loop run without bounds checks.
        var tf = transforms.AsSpan(0, count);
        var seen = versions.AsSpan(0, tf.Length);
        for (var i = 0; i < tf.Length; i++)
            if (tf[i].Version != seen[i]) Refresh(i);
        for (var i = 0; i < fresh.Count; i++)
            if (fresh[i].ShapeFieldsChanged()) Refresh(fresh[i].Slot);
    }

    /// <summary>At a physics step: follows every change of transform or shape field; with <paramref name="rollCall"/> it also takes the step's roll call, in the same pass.</summary>
    private void SyncAll(bool rollCall = false)
    {
        syncedChanges = world.TransformChanges;
        for (var i = 0; i < count; i++)
        {
            var c = colliders[i];
            if (transforms[i].Version != versions[i] || c.ShapeFieldsChanged()) Refresh(i);
            if (rollCall) TakeRollCall(c);
        }
        fresh.Clear();
        // Many colliders added since the tree was last built well (a level was just built, or a
        // great many shots came and went): build it again from the top.
        RebuildIfWorn(stillTree);
        RebuildIfWorn(movingTree);
    }

    /// <summary>Builds the broad phase again from the top now (the benchmark times it).</summary>
    internal void RebuildBroadPhase()
    {
        SyncAll();
        stillTree.Rebuild();
        movingTree.Rebuild();
    }

    private static void RebuildIfWorn(AabbTree tree)
    {
        if (tree.InsertsSinceBuild >= 32 && tree.InsertsSinceBuild * 2 >= tree.LeafCount) tree.Rebuild();
    }

    private AabbTree TreeOf(Collider c) => c.Moving ? movingTree : stillTree;

    private void Refresh(int slot)
    {
        var c = colliders[slot];
        versions[slot] = transforms[slot].Version;
        var before = c.Bounds;
        var wasPlaced = c.Placed;
        Place(c);
        if (!c.Placed) return;
        var moved = wasPlaced ? (c.Bounds.Min + c.Bounds.Max - before.Min - before.Max) * 0.5f : Vector3.Zero;
        if (!c.Moving && moved != Vector3.Zero)
        {
            // Its first move: from now on it lives among the movers.
            stillTree.Remove(c.Proxy);
            c.Moving = true;
            c.Proxy = movingTree.Insert(c.Bounds, slot);
            return;
        }
        TreeOf(c).Update(c.Proxy, c.Bounds, moved);
    }

    /// <summary>
    /// Computes the placed shape. A transform or field that is not a finite number leaves the collider
    /// out of everything until it is one again, rather than poisoning the tree for all the others.
    /// </summary>
    private static void Place(Collider c)
    {
        c.Shape = c.ComputeShape();
        c.Bounds = c.Shape.Bounds;
        c.Placed = IsFinite(c.Bounds.Min) && IsFinite(c.Bounds.Max);
    }
}
