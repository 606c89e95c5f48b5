namespace Rapsheet.Engine.Physics;

/// <summary>
/// Base of every collider. Layer and tag come from the entity; a disabled collider or one on an
/// inactive entity takes part in nothing (no contacts, no queries, no mover collisions).
/// Transforms are followed at once. The shape fields of a collider are read when it is created or
/// enabled, at every query until the next physics step, and at every step after that, so a change
/// of an older collider's size between steps shows from the next step on. A subclass that replaces
/// <see cref="OnEnable"/> or <see cref="OnDisable"/> calls the base.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and blocks nothing; rays pass through it unless asked.</summary>
    public bool IsTrigger;

    // Bookkeeping of the physics world: the slot in its arrays, the leaf in its tree, the placed shape.
    internal int Slot = -1;
    internal int Proxy = -1;
    internal WorldShape Shape;
    internal Aabb Bounds;
    internal bool Placed;
    internal bool Moving;   // in the broad phase's tree of movers

    // Contact identity: a new serial whenever the collider starts taking part again, so that a contact
    // after a disable, deactivation or re-creation counts as a new one.
    internal uint Serial;
    internal bool InStep;

    /// <summary>Takes part now: enabled, on an active entity, at a place that is a number.</summary>
    internal bool IsLive => Placed && IsActiveAndEnabled;

    /// <summary>The shape placed by the transform and the current fields (which it records as seen).</summary>
    internal abstract WorldShape ComputeShape();

    /// <summary>Whether a shape field differs from what <see cref="ComputeShape"/> last read.</summary>
    internal abstract bool ShapeFieldsChanged();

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
