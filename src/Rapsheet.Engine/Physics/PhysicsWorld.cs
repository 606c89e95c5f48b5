using System.Runtime.CompilerServices;

namespace Rapsheet.Engine.Physics;

/// <summary>
/// The kinematic physics of the world: every collider in a broad-phase tree, the trigger contacts of
/// each physics step, ray and sphere queries, and the capsule movers' moves. There are no bodies
/// and no forces; things move because game code moves them.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The layer that default ray casts leave out.</summary>
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private readonly World world;
    // Three broad-phase trees. Solid colliders that have never moved (walls, floors, crates: built
    // well once and left alone), and solid ones that have (fighters): many moves through one tree
    // would wear it down for every query, while in the small tree of movers they cost little. The
    // triggers (shots, volumes) have one of their own: most queries and every mover's move leave
    // them out, and a solid collider looking for trigger partners searches only them.
    private const byte StillTree = 0;
    private const byte MovingTree = 1;
    private const byte TriggerTree = 2;
    // What has never moved needs no room to move in: its leaves are its boxes grown by only a
    // centimetre (so that a ray running along a face, where the leaf's box ends, still finds the
    // face), which keeps rays and searches from entering them in vain. Its first move takes it to
    // the movers.
    private readonly AabbTree stillTree = new(margin: 0.01f);
    private readonly AabbTree movingTree = new();
    private readonly AabbTree triggerTree = new();

    // Registered colliders, and the transform versions last placed, side by side.
    private Collider[] colliders = new Collider[64];
    private int[] versions = new int[64];
    private int count;

    // What changed since it was last followed: transforms that moved (with their colliders), colliders
    // whose shape fields were set, and colliders whose part in the next step may have changed.
    private readonly List<Transform> moved = new();
    private readonly List<Collider> dirty = new();
    private readonly List<Collider> rollCall = new();
    // Colliders whose grown box in the broad phase changed since the last step.
    private readonly List<Collider> neighboursDue = new();
    private uint lastSerial;

    // The sphere query's matches before they are sorted into the caller's buffer.
    private Collider[] found = new Collider[32];
    private int foundCount;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        world.ComponentAdded += OnComponentAdded;
        world.ComponentRemoved += OnComponentRemoved;
    }

    /// <summary>Colliders registered, whether or not they take part now.</summary>
    public int ColliderCount => count;

    /// <summary>
    /// The nearest collider along the ray from <paramref name="origin"/> in <paramref name="direction"/>
    /// (any length but zero) within <paramref name="maxDistance"/>, among the layers of
    /// <paramref name="layerMask"/>; triggers only when <paramref name="hitTriggers"/>. A collider the
    /// origin lies inside is not hit. Equally near hits go to the earlier-created collider.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance >= 0f) || !float.IsFinite(length) || !IsFinite(origin)) return false;
        var dir = direction / length;
        Sync();
        var visitor = new RayVisitor(this, origin, dir, layerMask, hitTriggers);
        var ray = new TreeRay(origin, dir);
        stillTree.Raycast(ray, maxDistance, ref visitor);
        movingTree.Raycast(ray, MathF.Min(maxDistance, visitor.Distance), ref visitor);
        if (hitTriggers) triggerTree.Raycast(ray, MathF.Min(maxDistance, visitor.Distance), ref visitor);
        if (visitor.Best == null) return false;
        hit = new RaycastHit(visitor.Best, origin + dir * visitor.Distance, visitor.Normal, visitor.Distance);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="buffer"/> with the colliders that overlap the sphere (touching counts), in
    /// creation order, and returns how many it stored; when more overlap than fit, the earliest-created
    /// ones are kept.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] buffer, int layerMask = AllLayers, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (!(radius >= 0f) || !IsFinite(center) || float.IsInfinity(radius)) return 0;
        Sync();
        foundCount = 0;
        var visitor = new SphereVisitor(this, center, radius, layerMask, hitTriggers);
        var box = Aabb.FromCenter(center, new Vector3(radius));
        stillTree.Query(box, ref visitor);
        movingTree.Query(box, ref visitor);
        if (hitTriggers) triggerTree.Query(box, ref visitor);
        var n = foundCount;
        SortByCreation(found, n);
        var stored = Math.Min(n, buffer.Length);
        Array.Copy(found, buffer, stored);
        Array.Clear(found, 0, n);
        return stored;
    }

    /// <summary>Whether any collider overlaps the sphere (touching counts): <see cref="OverlapSphere"/> finding one or more, without collecting them.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = false)
    {
        if (!(radius >= 0f) || !IsFinite(center) || float.IsInfinity(radius)) return false;
        Sync();
        var visitor = new AnyVisitor(this, center, radius, layerMask, hitTriggers);
        var box = Aabb.FromCenter(center, new Vector3(radius));
        stillTree.Query(box, ref visitor);
        if (!visitor.Found) movingTree.Query(box, ref visitor);
        if (!visitor.Found && hitTriggers) triggerTree.Query(box, ref visitor);
        return visitor.Found;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool InMask(Collider c, int layerMask) => (layerMask & (1 << c.Entity.Layer)) != 0;

    private static void SortByCreation(Collider[] items, int n) => StableSort.By(items.AsSpan(0, n), static c => c.CreationOrder);

    private void AddFound(Collider c)
    {
        if (foundCount == found.Length) Array.Resize(ref found, found.Length * 2);
        found[foundCount++] = c;
    }

    private struct RayVisitor : ITreeRayVisitor
    {
        private readonly PhysicsWorld physics;
        private readonly Vector3 origin;
        private readonly Vector3 dir;
        private readonly int layerMask;
        private readonly bool hitTriggers;
        public Collider? Best;
        public float Distance;
        public Vector3 Normal;

        public RayVisitor(PhysicsWorld physics, Vector3 origin, Vector3 dir, int layerMask, bool hitTriggers)
        {
            this.physics = physics;
            this.origin = origin;
            this.dir = dir;
            this.layerMask = layerMask;
            this.hitTriggers = hitTriggers;
            Best = null;
            Distance = float.PositiveInfinity;
            Normal = default;
        }

        public float Visit(int item, float maxDistance)
        {
            var c = physics.colliders[item];
            if ((c.IsTrigger && !hitTriggers) || !InMask(c, layerMask) || !c.IsLive) return maxDistance;
            if (!ShapeRaycast.Cast(c.Shape, origin, dir, maxDistance, out var t, out var n)) return maxDistance;
            if (Best == null || t < Distance || (t == Distance && c.CreationOrder < Best.CreationOrder))
            {
                Best = c;
                Distance = t;
                Normal = n;
            }
            return MathF.Min(maxDistance, t);
        }
    }

    private struct AnyVisitor : ITreeVisitor
    {
        private readonly PhysicsWorld physics;
        private readonly Vector3 center;
        private readonly float radius;
        private readonly int layerMask;
        private readonly bool hitTriggers;
        public bool Found;

        public AnyVisitor(PhysicsWorld physics, Vector3 center, float radius, int layerMask, bool hitTriggers)
        {
            this.physics = physics;
            this.center = center;
            this.radius = radius;
            this.layerMask = layerMask;
            this.hitTriggers = hitTriggers;
            Found = false;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Visit(int item)
        {
            if (Found) return;
            var c = physics.colliders[item];
            if ((c.IsTrigger && !hitTriggers) || !InMask(c, layerMask) || !c.IsLive) return;
            Found = ShapeOverlap.Sphere(c.Shape, center, radius);
        }
    }

    private struct SphereVisitor : ITreeVisitor
    {
        private readonly PhysicsWorld physics;
        private readonly Vector3 center;
        private readonly float radius;
        private readonly int layerMask;
        private readonly bool hitTriggers;

        public SphereVisitor(PhysicsWorld physics, Vector3 center, float radius, int layerMask, bool hitTriggers)
        {
            this.physics = physics;
            this.center = center;
            this.radius = radius;
            this.layerMask = layerMask;
            this.hitTriggers = hitTriggers;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly void Visit(int item)
        {
            var c = physics.colliders[item];
            if ((c.IsTrigger && !hitTriggers) || !InMask(c, layerMask) || !c.IsLive) return;
            if (ShapeOverlap.Sphere(c.Shape, center, radius)) physics.AddFound(c);
        }
    }
}
