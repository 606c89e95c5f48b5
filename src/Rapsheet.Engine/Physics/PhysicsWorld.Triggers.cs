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
    // Contacts of the previous step as sorted keys of serial pairs, and the ones being found now
    // (the two key arrays are swapped each step and always grow together).
    // Sized for a busy fight from the start: an array grown in play would make garbage.
    private ulong[] previousKeys = new ulong[256];
    private int previousCount;
    private ulong[] currentKeys = new ulong[256];
    private int[] currentOrder = new int[256];
    private Collider[] currentFirst = new Collider[256];
    private Collider[] currentSecond = new Collider[256];
    private int currentCount;

    // The kept pairs (grown boxes overlapping, one a trigger), with the registrations they were made
    // for, and their keys to keep each pair once.
    private Collider[] pairA = new Collider[256];
    private Collider[] pairB = new Collider[256];
    private uint[] pairIdA = new uint[256];
    private uint[] pairIdB = new uint[256];
    private int pairCount;
    private readonly HashSet<ulong> pairKeys = new(256);
    private uint lastPairId;

    // Contacts that are new at this step, in the order they are raised.
    private Collider[] enterFirst = new Collider[64];
    private Collider[] enterSecond = new Collider[64];
    private int enterCount;

    /// <summary>Frame step 4, after the fixed updates: the trigger contacts of this step.</summary>
    internal void Step()
    {
        SyncForStep();
        FindContacts();
        CompareWithPrevious();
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
    /// only when a leaf is put back, so only a collider put back since the last step looks for new
    /// neighbours; still colliders pair once. Each kept pair is tested exactly at every step.
    /// </summary>
    private void FindContacts()
    {
        for (var i = 0; i < neighboursDue.Count; i++)
        {
            var c = neighboursDue[i];
            c.NeighboursDue = false;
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
        neighboursDue.Clear();

        currentCount = 0;
        for (var i = 0; i < pairCount;)
        {
            var a = pairA[i];
            var b = pairB[i];
            // Gone (or gone and registered again), no trigger left in it, or grown apart: dropped.
            if (a.Slot < 0 || b.Slot < 0 || a.PairId != pairIdA[i] || b.PairId != pairIdB[i] || (!a.IsTrigger && !b.IsTrigger)
                || !TreeOf(a).FatBox(a.Proxy).Overlaps(TreeOf(b).FatBox(b.Proxy)))
            {
                DropPair(i);
                continue;
            }
            if (a.InStep && b.InStep && a.Bounds.Overlaps(b.Bounds) && ShapeOverlap.Test(a.Shape, b.Shape)) AddContact(a, b);
            i++;
        }
    }

    private static ulong PairKey(uint x, uint y) => x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;

    private void AddPair(Collider a, Collider b)
    {
        if (!pairKeys.Add(PairKey(a.PairId, b.PairId))) return;
        if (pairCount == pairA.Length)
        {
            var size = pairCount * 2;
            Array.Resize(ref pairA, size);
            Array.Resize(ref pairB, size);
            Array.Resize(ref pairIdA, size);
            Array.Resize(ref pairIdB, size);
        }
        pairA[pairCount] = a;
        pairB[pairCount] = b;
        pairIdA[pairCount] = a.PairId;
        pairIdB[pairCount] = b.PairId;
        pairCount++;
    }

    private void DropPair(int i)
    {
        pairKeys.Remove(PairKey(pairIdA[i], pairIdB[i]));
        var last = --pairCount;
        pairA[i] = pairA[last];
        pairB[i] = pairB[last];
        pairIdA[i] = pairIdA[last];
        pairIdB[i] = pairIdB[last];
        pairA[last] = null!;
        pairB[last] = null!;
    }

    private void AddContact(Collider a, Collider b)
    {
        if (currentCount == currentKeys.Length)
        {
            var size = currentCount * 2;
            Array.Resize(ref currentKeys, size);
            Array.Resize(ref previousKeys, size);
            Array.Resize(ref currentOrder, size);
            Array.Resize(ref currentFirst, size);
            Array.Resize(ref currentSecond, size);
        }
        var (first, second) = a.CreationOrder <= b.CreationOrder ? (a, b) : (b, a);
        var lo = Math.Min(a.Serial, b.Serial);
        var hi = Math.Max(a.Serial, b.Serial);
        currentKeys[currentCount] = ((ulong)lo << 32) | hi;
        currentOrder[currentCount] = currentCount;
        currentFirst[currentCount] = first;
        currentSecond[currentCount] = second;
        currentCount++;
    }

    /// <summary>Walks this step's sorted contacts beside the previous step's: those not there before are new.</summary>
    private void CompareWithPrevious()
    {
        Array.Sort(currentKeys, currentOrder, 0, currentCount);
        enterCount = 0;
        var j = 0;
        for (var i = 0; i < currentCount; i++)
        {
            var key = currentKeys[i];
            while (j < previousCount && previousKeys[j] < key) j++;
            if (j < previousCount && previousKeys[j] == key) continue;
            var k = currentOrder[i];
            AddEnter(currentFirst[k], currentSecond[k]);
        }
        (previousKeys, currentKeys) = (currentKeys, previousKeys);
        previousCount = currentCount;
        Array.Clear(currentFirst, 0, currentCount);
        Array.Clear(currentSecond, 0, currentCount);
    }

    private void AddEnter(Collider first, Collider second)
    {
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
            var other = physics.colliders[item];
            if (other == self || other.Entity == self.Entity || (!self.IsTrigger && !other.IsTrigger)) return;
            physics.AddPair(self, other);
        }
    }
}
