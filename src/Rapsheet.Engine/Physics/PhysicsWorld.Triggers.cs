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
    private ulong[] previousKeys = new ulong[64];
    private int previousCount;
    private ulong[] currentKeys = new ulong[64];
    private int[] currentOrder = new int[64];
    private Collider[] currentFirst = new Collider[64];
    private Collider[] currentSecond = new Collider[64];
    private int currentCount;

    // Contacts that are new at this step, in the order they are raised.
    private Collider[] enterFirst = new Collider[32];
    private Collider[] enterSecond = new Collider[32];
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

    private void FindContacts()
    {
        currentCount = 0;
        for (var i = 0; i < triggers.Count; i++)
        {
            var c = triggers[i];
            if (!c.InStep) continue;
            var visitor = new ContactVisitor(this, c);
            stillTree.Query(c.Bounds, ref visitor);
            movingTree.Query(c.Bounds, ref visitor);
        }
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

    private readonly struct ContactVisitor : ITreeVisitor
    {
        private readonly PhysicsWorld physics;
        private readonly Collider trigger;

        public ContactVisitor(PhysicsWorld physics, Collider trigger)
        {
            this.physics = physics;
            this.trigger = trigger;
        }

        public void Visit(int item)
        {
            var other = physics.colliders[item];
            if (other == trigger || !other.InStep || other.Entity == trigger.Entity) return;
            // Two triggers find each other from both sides: the pair is counted from the lower slot.
            if (other.IsTrigger && other.Slot < trigger.Slot) return;
            if (!other.Bounds.Overlaps(trigger.Bounds) || !ShapeOverlap.Test(trigger.Shape, other.Shape)) return;
            physics.AddContact(trigger, other);
        }
    }
}
