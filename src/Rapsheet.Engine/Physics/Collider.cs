namespace Rapsheet.Engine.Physics;

/// <summary>
/// Base of every collider. Layer and tag come from the entity; a disabled collider or one on an
/// inactive entity takes part in nothing (no contacts, no queries, no mover collisions).
/// Moves of the transform and changes of the shape's size are followed at once: the physics hears of
/// each and places again only what changed. A subclass that replaces <see cref="OnEnable"/> or
/// <see cref="OnDisable"/> calls the base, and a subclass's shape field calls
/// <see cref="ShapeChanged"/> when it is set.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;

    /// <summary>A trigger reports overlaps and blocks nothing; rays pass through it unless asked.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (Slot >= 0) World.Physics.NoteTriggerChanged(this);
        }
    }

    // Bookkeeping of the physics world: the slot in its arrays, the leaf in its tree, the placed shape.
    internal int Slot = -1;
    internal int Proxy = -1;
    internal WorldShape Shape;
    internal Aabb Bounds;
    internal bool Placed;
    internal bool Moving;   // has moved since it was registered
    internal byte Tree;     // which of the broad phase's trees holds its leaf

    // Contact identity: a new serial whenever the collider starts taking part again, so that a contact
    // after a disable, deactivation or re-creation counts as a new one.
    internal uint Serial;
    internal bool InStep;
    // Waiting for the physics to place it again and take its roll call.
    internal bool Dirty;
    internal bool RollCallDue;
    // Identity of this registration among the pairs the trigger contacts keep; due to look for new
    // neighbours because its grown box in the broad phase changed.
    internal uint PairId;
    internal bool NeighboursDue;

    /// <summary>Takes part now: enabled, on an active entity, at a place that is a number.</summary>
    internal bool IsLive => Placed && IsActiveAndEnabled;

    /// <summary>The shape placed by the transform and the current fields.</summary>
    internal abstract WorldShape ComputeShape();

    /// <summary>A shape field was set: the collider is placed again before the next query or step.</summary>
    protected void ShapeChanged()
    {
        if (Slot >= 0) World.Physics.NoteChanged(this);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        World.Physics.NoteEnabled(this);
    }

    public override void OnDisable()
    {
        base.OnDisable();
        World.Physics.NoteDisabled(this);
    }

    /// <summary>A box of local <paramref name="center"/> and <paramref name="size"/>, turned and scaled by the transform.</summary>
    internal static WorldShape PlaceBox(Transform t, Vector3 center, Vector3 size) =>
        WorldShape.Box(t.TransformPoint(center), t.Rotation, size * t.LossyScale * 0.5f);

    /// <summary>The larger of the transform's ground-plane scales: what widens an upright capsule.</summary>
    internal static float WidthScale(Transform t)
    {
        var s = Vector3.Abs(t.LossyScale);
        return MathF.Max(s.X, s.Z);
    }
}
