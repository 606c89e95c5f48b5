using System.Runtime.CompilerServices;
namespace Rapsheet.Engine.Physics;

/// <summary>
/// Trigger contacts. At each physics step every pair of live colliders on different entities, at
/// least one a trigger, that overlaps now and did not at the previous step raises
/// <c>OnTriggerEnter(other)</c> on the components of both entities. Staying inside raises nothing
/// more; a collider that was created, enabled or activated since the previous step did not overlap
/// anything at it. Positions are judged as they are at the step: a collider moved between steps is
/// judged where it now is.
///
/// Order: the new contacts of a step are raised pair by pair, ordered by the creation of the pair's
/// earlier-created collider, then of the later one; within a pair the entity of the earlier-created
/// collider hears first. On an entity, its enabled components hear in their order on the entity.
/// A handler that switches a collider off does not cancel the other side of the same contact, but a
/// later contact whose collider is off by then is dropped.
/// </summary>
public sealed partial class PhysicsWorld
{
    // A pair found at this step has no contact of its own from the previous one yet.
    private const ulong NotYetTested = ulong.MaxValue;

    // The kept pairs (grown boxes overlapping, one a trigger), with the pair identities of the two
    // colliders when the pair was found, and the pair's contact at the previous step: the key of the
    // two serials, or 0 for none.
    // Sized for a busy fight from the start: an array grown in play would make garbage.
    private Collider[] pairA = new Collider[256];
    private Collider[] pairB = new Collider[256];
    private uint[] pairIdA = new uint[256];
    private uint[] pairIdB = new uint[256];
    private ulong[] pairContact = new ulong[256];
    private int pairCount;
    private uint lastPairId;

    // The previous step's contacts of the pairs dropped at this step (sorted before they are looked up):
    // a pair found again at this step may carry one of them on.
    private ulong[] droppedContacts = new ulong[64];
    private int droppedCount;

    // Contacts that are new at this step, in the order they are raised.
    private Collider[] enterFirst = new Collider[64];
    private Collider[] enterSecond = new Collider[64];
    private int enterCount;

    /// <summary>Frame step 4, after the fixed updates: the trigger contacts of this step.</summary>
    internal void Step()
    {
        SyncForStep();
        FindContacts();
        RaiseEnters();
    }

    /// <summary>Who takes part in this step; a collider that did not at the previous one gets a new identity.</summary>
    private void TakeRollCall(Collider c)
    {
        var live = c.IsLive;
        if (live && !c.InStep) c.Serial = ++lastSerial;
        c.InStep = live;
    }

    /// <summary>
    /// This step's contacts, from the pairs kept between steps: every two colliders on different
    /// entities, one a trigger, whose grown boxes in the broad phase overlap. Those boxes change
    /// only when a leaf is put back (or goes to another tree), and then the collider takes a new pair
    /// identity, which ends all its pairs; so only a collider put back since the last step looks for
    /// neighbours, and still colliders pair once. Each kept pair is tested exactly at every step.
    /// </summary>
    private void FindContacts()
    {
        // While the searches run, every collider due is still marked: of two that find each other,
        // only the one of the later identity keeps the pair, so that none is kept twice.
        for (var i = 0; i < neighboursDue.Count; i++)
        {
            var c = neighboursDue[i];
            if (c.Slot < 0) continue;
            var visitor = new NeighbourVisitor(this, c);
            ref readonly var fat = ref TreeOf(c).FatBox(c.Proxy);
            // A solid collider pairs only with triggers; a trigger with everything.
            if (c.IsTrigger)
            {
                stillTree.Query(fat, ref visitor);
                movingTree.Query(fat, ref visitor);
            }
            triggerTree.Query(fat, ref visitor);
        }
        for (var i = 0; i < neighboursDue.Count; i++) neighboursDue[i].NeighboursDue = false;
        neighboursDue.Clear();

        // A contact is new where its pair did not have it at the previous step. A pair found at this
        // step is judged once all the pairs it may replace have been dropped.
        enterCount = 0;
        droppedCount = 0;
        var untested = 0;
        for (var i = 0; i < pairCount;)
        {
            var a = pairA[i];
            var b = pairB[i];
            // Gone, or put back in the broad phase since the pair was found: dropped (and found again
            // by the search if the two still neighbour).
            if (a.PairId != pairIdA[i] || b.PairId != pairIdB[i])
            {
                if (pairContact[i] != 0) AddDropped(pairContact[i]);
                DropPair(i);
                continue;
            }
            if (pairContact[i] == NotYetTested) untested++;
            else
            {
                var contact = Contact(a, b);
                if (contact != 0 && contact != pairContact[i]) AddEnter(a, b);
                pairContact[i] = contact;
            }
            i++;
        }
        if (untested == 0) return;
        Array.Sort(droppedContacts, 0, droppedCount);
        for (var i = 0; i < pairCount; i++)
        {
            if (pairContact[i] != NotYetTested) continue;
            var contact = Contact(pairA[i], pairB[i]);
            if (contact != 0 && Array.BinarySearch(droppedContacts, 0, droppedCount, contact) < 0) AddEnter(pairA[i], pairB[i]);
            pairContact[i] = contact;
        }
    }

    /// <summary>The key of the two colliders' serials where they touch now, else 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Contact(Collider a, Collider b)
    {
        if (!a.InStep || !b.InStep || !a.Bounds.Overlaps(b.Bounds)) return 0;
        // Two straight boxes touch where their world boxes do (most volumes on a floor): no call for that.
        ref readonly var sa = ref a.Shape;
        ref readonly var sb = ref b.Shape;
        if (!(sa.Straight && sb.Straight) && !ShapeOverlap.Test(sa, sb)) return 0;
        var lo = Math.Min(a.Serial, b.Serial);
        var hi = Math.Max(a.Serial, b.Serial);
        return ((ulong)lo << 32) | hi;
    }

    private void AddDropped(ulong contact)
    {
        if (droppedCount == droppedContacts.Length) Array.Resize(ref droppedContacts, droppedCount * 2);
        droppedContacts[droppedCount++] = contact;
    }

    private void AddPair(Collider a, Collider b)
    {
        if (pairCount == pairA.Length)
        {
            var size = pairCount * 2;
            Array.Resize(ref pairA, size);
            Array.Resize(ref pairB, size);
            Array.Resize(ref pairIdA, size);
            Array.Resize(ref pairIdB, size);
            Array.Resize(ref pairContact, size);
        }
        pairA[pairCount] = a;
        pairB[pairCount] = b;
        pairIdA[pairCount] = a.PairId;
        pairIdB[pairCount] = b.PairId;
        pairContact[pairCount] = NotYetTested;
        pairCount++;
    }

    private void DropPair(int i)
    {
        var last = --pairCount;
        pairA[i] = pairA[last];
        pairB[i] = pairB[last];
        pairIdA[i] = pairIdA[last];
        pairIdB[i] = pairIdB[last];
        pairContact[i] = pairContact[last];
        pairA[last] = null!;
        pairB[last] = null!;
    }

    private void AddEnter(Collider a, Collider b)
    {
        var (first, second) = a.CreationOrder <= b.CreationOrder ? (a, b) : (b, a);
        if (enterCount == enterFirst.Length)
        {
            Array.Resize(ref enterFirst, enterCount * 2);
            Array.Resize(ref enterSecond, enterCount * 2);
        }
        // Insertion into creation order: new contacts of one step are few.
        var i = enterCount - 1;
        while (i >= 0 && Precedes(first, second, enterFirst[i], enterSecond[i]))
        {
            enterFirst[i + 1] = enterFirst[i];
            enterSecond[i + 1] = enterSecond[i];
            i--;
        }
        enterFirst[i + 1] = first;
        enterSecond[i + 1] = second;
        enterCount++;
    }

    private static bool Precedes(Collider a1, Collider a2, Collider b1, Collider b2) =>
        a1.CreationOrder < b1.CreationOrder || (a1.CreationOrder == b1.CreationOrder && a2.CreationOrder < b2.CreationOrder);

    private void RaiseEnters()
    {
        for (var i = 0; i < enterCount; i++)
        {
            var first = enterFirst[i];
            var second = enterSecond[i];
            enterFirst[i] = null!;
            enterSecond[i] = null!;
            if (!first.IsLive || !second.IsLive) continue;
            Deliver(first.Entity, new TriggerHook(second));
            Deliver(second.Entity, new TriggerHook(first));
        }
        enterCount = 0;
    }

    private readonly struct TriggerHook : IComponentHook
    {
        private readonly Collider other;
        public TriggerHook(Collider other) => this.other = other;
        public void Call(Component c) => c.OnTriggerEnter(other);
        public string Name => nameof(Component.OnTriggerEnter);
    }

    private readonly struct NeighbourVisitor : ITreeVisitor
    {
        private readonly PhysicsWorld physics;
        private readonly Collider self;

        public NeighbourVisitor(PhysicsWorld physics, Collider self)
        {
            this.physics = physics;
            this.self = self;
        }

        public void Visit(int item)
        {
            if (item == self.Slot) return;
            var other = physics.colliders[item];
            if (other.Entity == self.Entity || (!self.IsTrigger && !other.IsTrigger)) return;
            // Both due: the other's own search keeps the pair.
            if (other.NeighboursDue && other.PairId > self.PairId) return;
            physics.AddPair(self, other);
        }
    }
}
