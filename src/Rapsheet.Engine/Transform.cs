using System.Numerics;
using System.Runtime.CompilerServices;

namespace Rapsheet.Engine;

/// <summary>
/// Position, rotation and scale of an entity relative to its parent, with the world pose derived
/// on demand. y is up and forward is +z; a viewer looking along +z has +x on the right.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();

    // World matrix cache: rebuilt when this transform or an ancestor changed.
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true;

    private readonly World world;

    // Colliders on this entity: a change of pose is reported to the physics, once until it follows it.
    private int colliderCount;
    // Colliders on this transform and everything below it: a move skips the subtrees that have none
    // and are dirty already.
    private int collidersInTree;
    internal bool PhysicsQueued;

    internal int ColliderCount
    {
        get => colliderCount;
        set
        {
            var change = value - colliderCount;
            colliderCount = value;
            CountCollidersAbove(change);
        }
    }

    internal Transform(Entity entity)
    {
        Entity = entity;
        world = entity.Scene.World;
    }

    public Entity Entity { get; }
    public Transform? Parent => parent;
    public ListView<Transform> Children => new(children);
    public int ChildCount => children.Count;

    /// <summary>Makes room for <paramref name="more"/> children beyond those it has, so that adding them in play makes no garbage.</summary>
    public void ReserveChildren(int more) => children.EnsureCapacity(children.Count + more);
    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// Bumped on every change of this transform, and of an ancestor unless nothing below that ancestor
    /// carries a collider and this transform was dirty already; colliders use it to notice moves.
    /// </summary>
    internal int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local-to-world matrix (row vectors, as System.Numerics: p' = p * M).</summary>
    public Matrix4x4 WorldMatrix { get { Refresh(); return worldMatrix; } }

    public Vector3 Position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set
        {
            if (parent == null) LocalPosition = value;
            else LocalPosition = parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            if (parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>Scale along the world axes, ignoring shear (the product of the chain's scales).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Both local values at once: what is below hears of one change, not two.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the transform so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = MathX.LookRotation(dir);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: to the root), appended as its last
    /// child. With <paramref name="keepWorld"/> the world pose is kept and the local pose recomputed;
    /// without it the local pose is kept and the world pose follows the new parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Entity.Name}' cannot become a child of its own descendant.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var scene = Entity.Scene;
        if (parent == null) scene.RemoveRoot(Entity);
        else
        {
            parent.children.Remove(this);
            parent.CountCollidersAbove(-collidersInTree);
        }
        parent = newParent;
        if (newParent == null) scene.AddRoot(Entity);
        else
        {
            newParent.children.Add(this);
            newParent.CountCollidersAbove(collidersInTree);
        }

        if (keepWorld)
        {
            if (parent == null)
            {
                localPosition = worldPos;
                localRotation = worldRot;
                localScale = worldScale;
            }
            else
            {
                localPosition = parent.InverseTransformPoint(worldPos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        Entity.RefreshActivity();
        MarkDirty();
        Entity.World.OnReparented(Entity);
    }

    /// <summary>
    /// A new entity's first parent, as <see cref="SetParent"/> without keeping the world pose: appended as
    /// the last child. It is nobody's child or root yet and has no children or components, so there is no
    /// ring to check, no list to leave and nothing below it that could start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void TakeFirstParent(Transform newParent)
    {
        parent = newParent;
        newParent.children.Add(this);
        // Under an inactive parent it is inactive in the hierarchy from the start.
        Entity.RefreshActivity();
        MarkDirty();
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? Entity.Scene?.RootIndexOf(Entity) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    /// <summary>Finds a direct child by name, or a descendant by a path such as "Geometry/Body".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current.children)
                if (c.Entity.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    internal void DetachFromParentForDestroy()
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.CountCollidersAbove(-collidersInTree);
        parent = null;
    }

    /// <summary>Colliders joined or left the tree below this transform: this one and its ancestors count them.</summary>
    private void CountCollidersAbove(int change)
    {
        if (change == 0) return;
        for (var t = this; t != null; t = t.parent) t.collidersInTree += change;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        Version++;
        dirty = true;
        if (colliderCount > 0 && !PhysicsQueued)
        {
            PhysicsQueued = true;
            world.Physics.NoteMoved(this);
        }
        // Below a dirty transform everything is dirty too (a refresh cleans a transform and its
        // ancestors, never what is below it), so such a subtree is visited again only for the
        // colliders in it: their versions must move for the physics to see the move. A figure's hand
        // is set twice a frame (position, then rotation), and the second touches the hand alone,
        // not the weapons in it.
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.dirty || c.collidersInTree > 0) c.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!dirty) return;
        if (parent == null)
        {
            worldMatrix = LocalMatrix;
            worldRotation = localRotation;
        }
        else
        {
            worldMatrix = LocalMatrix * parent.WorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
    }
}
