namespace Rapsheet.Engine.Physics;

/// <summary>
/// Registration of colliders and keeping their placed shapes in step with their transforms. Nothing
/// is polled: transforms report their moves, colliders the setting of a shape field and every switch
/// on or off, and only those are placed again or looked at by the next step's roll call.
/// </summary>
public sealed partial class PhysicsWorld
{
    private void OnComponentAdded(Component component)
    {
        if (component is not Collider c || c.Slot >= 0) return;
        if (count == colliders.Length)
        {
            Array.Resize(ref colliders, count * 2);
            Array.Resize(ref versions, count * 2);
        }
        c.Slot = count;
        colliders[count] = c;
        versions[count] = c.Transform.Version;
        count++;
        c.Transform.ColliderCount++;
        Place(c);
        c.Moving = false;
        c.Tree = TreeFor(c);
        c.Proxy = TreeOf(c).Insert(c.Placed ? c.Bounds : default, c.Slot);
        c.Serial = ++lastSerial;
        // A fresh pair identity even when it is still waiting from an earlier registration.
        c.PairId = ++lastPairId;
        DueForRollCall(c);
        DueForNeighbours(c);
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
            versions[c.Slot] = versions[last];
            moved.Slot = c.Slot;
            TreeOf(moved).SetItem(moved.Proxy, moved.Slot);
        }
        colliders[last] = null!;
        count--;
        c.Transform.ColliderCount--;
        c.Slot = -1;
        c.Proxy = -1;
        c.InStep = false;
        // No pair is kept for identity 0: all of its own end at the next step.
        c.PairId = 0;
        // Left in the lists it is waiting in: they pass over what is no longer registered.
        c.Dirty = false;
    }

    internal void NoteEnabled(Collider c)
    {
        if (c.Slot < 0) return;
        c.Serial = ++lastSerial;
        DueForRollCall(c);
    }

    internal void NoteDisabled(Collider c)
    {
        if (c.Slot < 0) return;
        c.Serial = ++lastSerial;
        DueForRollCall(c);
    }

    /// <summary>A shape field was set.</summary>
    internal void NoteChanged(Collider c)
    {
        if (c.Slot < 0 || c.Dirty) return;
        c.Dirty = true;
        dirty.Add(c);
    }

    /// <summary>The trigger flag was set: the leaf goes over to the other kind's tree at once.</summary>
    internal void NoteTriggerChanged(Collider c)
    {
        if (c.Slot < 0) return;
        var tree = TreeFor(c);
        if (tree == c.Tree) return;
        TreeOf(c).Remove(c.Proxy);
        c.Tree = tree;
        c.Proxy = TreeOf(c).Insert(c.Placed ? c.Bounds : default, c.Slot);
        // Its grown box is new, and as a trigger it pairs with solid neighbours it was not paired with before.
        DueForNeighbours(c);
    }

    /// <summary>A transform carrying colliders (or one above them) changed.</summary>
    internal void NoteMoved(Transform t) => moved.Add(t);

    private void DueForRollCall(Collider c)
    {
        if (c.RollCallDue) return;
        c.RollCallDue = true;
        rollCall.Add(c);
    }

    /// <summary>Its grown box changed: a new pair identity ends its pairs, and the next step finds its neighbours again.</summary>
    private void DueForNeighbours(Collider c)
    {
        if (c.NeighboursDue) return;
        c.PairId = ++lastPairId;
        c.NeighboursDue = true;
        neighboursDue.Add(c);
    }

    /// <summary>Before a query, a move or a step: places again what moved or changed since the last time.</summary>
    private void Sync()
    {
        if (moved.Count > 0)
        {
            // Placing runs no game code, so nothing joins the list while it is walked.
            for (var i = 0; i < moved.Count; i++)
            {
                var t = moved[i];
                t.PhysicsQueued = false;
                var components = t.Entity.Components;
                for (var k = 0; k < components.Count; k++)
                    if (components[k] is Collider { Slot: >= 0 } c && versions[c.Slot] != t.Version) Refresh(c.Slot);
            }
            moved.Clear();
        }
        if (dirty.Count > 0)
        {
            for (var i = 0; i < dirty.Count; i++)
            {
                var c = dirty[i];
                if (!c.Dirty) continue;
                c.Dirty = false;
                Refresh(c.Slot);
            }
            dirty.Clear();
        }
    }

    /// <summary>At a physics step: follows every change, then takes the roll call of those whose part may have changed.</summary>
    private void SyncForStep()
    {
        Sync();
        for (var i = 0; i < rollCall.Count; i++)
        {
            var c = rollCall[i];
            c.RollCallDue = false;
            if (c.Slot >= 0) TakeRollCall(c);
        }
        rollCall.Clear();
        // Many colliders added since the tree was last built well (a level was just built, or a
        // great many shots came and went): build it again from the top.
        RebuildIfWorn(stillTree);
        RebuildIfWorn(movingTree);
        RebuildIfWorn(triggerTree);
    }

    /// <summary>Builds the broad phase again from the top now (the benchmark times it).</summary>
    internal void RebuildBroadPhase()
    {
        Sync();
        stillTree.Rebuild();
        movingTree.Rebuild();
        triggerTree.Rebuild();
    }

    private static void RebuildIfWorn(AabbTree tree)
    {
        if (tree.InsertsSinceBuild >= 32 && tree.InsertsSinceBuild * 2 >= tree.LeafCount) tree.Rebuild();
    }

    private AabbTree TreeOf(Collider c) => c.Tree switch
    {
        StillTree => stillTree,
        MovingTree => movingTree,
        _ => triggerTree,
    };

    private static byte TreeFor(Collider c) => c.IsTrigger ? TriggerTree : c.Moving ? MovingTree : StillTree;

    private void Refresh(int slot)
    {
        var c = colliders[slot];
        versions[slot] = c.Transform.Version;
        var before = c.Bounds;
        var wasPlaced = c.Placed;
        Place(c);
        if (wasPlaced != c.Placed) DueForRollCall(c);
        if (!c.Placed) return;
        var moved = wasPlaced ? (c.Bounds.Min + c.Bounds.Max - before.Min - before.Max) * 0.5f : Vector3.Zero;
        if (!c.Moving && moved != Vector3.Zero)
        {
            c.Moving = true;
            if (c.Tree == StillTree)
            {
                // Its first move: from now on it lives among the movers.
                stillTree.Remove(c.Proxy);
                c.Tree = MovingTree;
                c.Proxy = movingTree.Insert(c.Bounds, slot);
                DueForNeighbours(c);
                return;
            }
        }
        if (TreeOf(c).Update(c.Proxy, c.Bounds, moved)) DueForNeighbours(c);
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
