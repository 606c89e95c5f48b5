using System.Runtime.CompilerServices;

namespace Rapsheet.Engine.Physics;

/// <summary>
/// The capsule mover's move. It first works out the whole move, then applies it, then tells:
/// 1. gather the solid colliders within reach of the move (live, not triggers, not of the mover's own
///    entity or its descendants);
/// 2. slide: sweep the capsule along what is left of the move to the first collider that comes within
///    the skin, go there, clip the rest of the move against every surface touched so far, and again,
///    a few times (<see cref="SlideIterations"/>); ground (a surface no steeper than about 45°) takes
///    the downward part of the move and turns the rest along itself, so that movers stand still on
///    slopes and walk up and down them at their pace;
/// 3. depenetrate: push the capsule out of whatever it still overlaps (a teleport into a wall, another
///    mover that walked into it), deepest first;
/// 4. set the position, then call <c>OnMoverHit</c> on the entity's components for every collider
///    touched, once each, in the order they were touched.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const int SlideIterations = 5;
    private const int DepenetrationPasses = 3;
    private const int MaxPlanes = 4;
    /// <summary>Normals steeper than this (y at least) are ground; flatter ones facing down are ceilings.</summary>
    private const float GroundNormalY = 0.7f;

    private Collider[] reach = new Collider[32];
    private int reachCount;

    // One list of touched colliders per nesting depth: a hit handler may move another mover.
    // The outermost move's list exists from the start, so that a world's first move makes no garbage.
    private MoverHit[][] hitLists = { new MoverHit[SlideIterations + DepenetrationPasses], null!, null!, null! };
    private int moveDepth;

    internal CollisionFlags Move(CapsuleMover mover, Vector3 displacement)
    {
        var transform = mover.Transform;
        if (!IsFinite(displacement))
        {
            Log.Error($"{mover}: Move by {displacement} ignored: not a finite displacement.");
            return mover.CollisionFlags;
        }
        if (!mover.IsActiveAndEnabled || mover.Slot < 0)
        {
            // Switched off: no collisions at all, the mover simply goes there.
            transform.Position += displacement;
            mover.CollisionFlags = CollisionFlags.None;
            return CollisionFlags.None;
        }

        Sync();
        mover.WorldSize(out var radius, out var height);
        var skin = MathF.Max(mover.SkinWidth, 1e-4f);
        var feet = transform.Position;
        var distance = displacement.Length();
        var moveDirection = distance > 1e-9f ? displacement / distance : Vector3.Zero;

        GatherReach(mover, mover.ShapeAt(feet, radius, height).Bounds.Expanded(distance + 2 * skin));

        if (moveDepth == hitLists.Length) Array.Resize(ref hitLists, hitLists.Length * 2);
        var hits = hitLists[moveDepth] ??= new MoverHit[SlideIterations + DepenetrationPasses];
        var hitCount = 0;
        var flags = CollisionFlags.None;

        // 2. Slide.
        Span<Vector3> planes = stackalloc Vector3[MaxPlanes];
        var planeCount = 0;
        var remaining = displacement;
        var intended = displacement;
        for (var iteration = 0; iteration < SlideIterations && remaining.LengthSquared() > 1e-12f; iteration++)
        {
            if (!SweepFirst(feet, radius, height, skin, remaining, out var t, out var hitCollider, out var normal, out var point))
            {
                feet += remaining;
                break;
            }
            feet += remaining * t;
            flags |= Touch(hits, ref hitCount, hitCollider!, point, normal, moveDirection);
            var left = remaining * (1f - t);
            if (normal.Y >= GroundNormalY)
            {
                // On ground the push down is spent and the walk follows the ground: up or down a
                // slope at the full pace over the ground, and no creeping downhill when standing.
                left = AlongGround(left, normal);
                var flat = MathX.Flat(displacement);
                if (flat.LengthSquared() > 1e-12f) intended = flat;
            }
            AddPlane(planes, ref planeCount, normal);
            remaining = Clip(left, planes[..planeCount], intended);
        }

        // 3. Depenetrate.
        for (var pass = 0; pass < DepenetrationPasses; pass++)
        {
            if (!DeepestOverlap(feet, radius, height, out var depth, out var hitCollider, out var normal, out var point)) break;
            feet += normal * (depth + skin);
            flags |= Touch(hits, ref hitCount, hitCollider!, point, normal, moveDirection);
        }
        for (var i = 0; i < reachCount; i++) reach[i] = null!;

        // 4. Apply, then tell.
        transform.Position = feet;
        if (mover.Slot >= 0) Refresh(mover.Slot);
        mover.CollisionFlags = flags;
        moveDepth++;
        try
        {
            for (var i = 0; i < hitCount; i++) Deliver(mover.Entity, new MoverHitHook(hits[i]));
        }
        finally
        {
            moveDepth--;
            Array.Clear(hits, 0, hitCount);
        }
        return flags;
    }

    private void GatherReach(CapsuleMover mover, Aabb box)
    {
        reachCount = 0;
        var visitor = new ReachVisitor(this, mover, box);
        stillTree.Query(box, ref visitor);
        movingTree.Query(box, ref visitor);
    }

    private void AddReach(Collider c)
    {
        if (reachCount == reach.Length) Array.Resize(ref reach, reachCount * 2);
        reach[reachCount++] = c;
    }

    /// <summary>The first collider in reach that the capsule, swept by <paramref name="move"/>, comes within the skin of while closing in.</summary>
    private bool SweepFirst(Vector3 feet, float radius, float height, float skin, Vector3 move,
        out float time, out Collider? hit, out Vector3 normal, out Vector3 point)
    {
        time = float.PositiveInfinity;
        hit = null;
        normal = default;
        point = default;
        var bottom = feet + new Vector3(0, radius, 0);
        var top = feet + new Vector3(0, height - radius, 0);
        var bestSlope = 0f;
        for (var i = 0; i < reachCount; i++)
        {
            var c = reach[i];
            if (!MoverSweep.TimeOfImpact(bottom, top, radius, skin, move, c.Shape, out var t, out var n, out var p)) continue;
            var slope = Vector3.Dot(n, move);
            // At equal times the surface met most head-on goes first.
            if (t < time || (t == time && slope < bestSlope))
            {
                time = t;
                hit = c;
                normal = n;
                point = p;
                bestSlope = slope;
            }
        }
        return hit != null;
    }

    private bool DeepestOverlap(Vector3 feet, float radius, float height, out float depth, out Collider? hit, out Vector3 normal, out Vector3 point)
    {
        depth = MoverSweep.Tolerance;
        hit = null;
        normal = default;
        point = default;
        var bottom = feet + new Vector3(0, radius, 0);
        var top = feet + new Vector3(0, height - radius, 0);
        for (var i = 0; i < reachCount; i++)
        {
            var c = reach[i];
            var separation = ShapeDistance.SegmentToShape(bottom, top, c.Shape, out var n, out var p) - radius;
            if (-separation <= depth) continue;
            depth = -separation;
            hit = c;
            normal = n;
            point = p;
        }
        return hit != null;
    }

    private static CollisionFlags Touch(MoverHit[] hits, ref int hitCount, Collider c, Vector3 point, Vector3 normal, Vector3 moveDirection)
    {
        var known = false;
        for (var i = 0; i < hitCount && !known; i++) known = hits[i].Collider == c;
        if (!known && hitCount < hits.Length) hits[hitCount++] = new MoverHit(c, point, normal, moveDirection);
        if (normal.Y >= GroundNormalY) return CollisionFlags.Below;
        if (normal.Y <= -GroundNormalY) return CollisionFlags.Above;
        return CollisionFlags.Sides;
    }

    /// <summary>The ground-plane part of a move, tilted onto the ground of normal <paramref name="ground"/>.</summary>
    private static Vector3 AlongGround(Vector3 move, Vector3 ground) =>
        new(move.X, -(ground.X * move.X + ground.Z * move.Z) / ground.Y, move.Z);

    private static void AddPlane(Span<Vector3> planes, ref int planeCount, Vector3 normal)
    {
        for (var i = 0; i < planeCount; i++)
        {
            if (Vector3.Dot(planes[i], normal) > 0.999f)
            {
                planes[i] = normal;
                return;
            }
        }
        if (planeCount < planes.Length) planes[planeCount++] = normal;
        else
        {
            // Full: the oldest surface makes way (the move is nearly spent by then anyway).
            for (var i = 1; i < planes.Length; i++) planes[i - 1] = planes[i];
            planes[^1] = normal;
        }
    }

    /// <summary>
    /// What is left of a move once it may no longer press into any touched surface: slid along one
    /// surface if that keeps it out of the others, else along the crease of two, else nothing. A slide
    /// that would turn back against the original move is dropped, so that corners do not jitter.
    /// </summary>
    internal static Vector3 Clip(Vector3 move, ReadOnlySpan<Vector3> planes, Vector3 original)
    {
        const float eps = 1e-6f;
        for (var i = 0; i < planes.Length; i++)
        {
            var into = Vector3.Dot(move, planes[i]);
            var slid = into < 0 ? move - planes[i] * into : move;
            if (PressesInto(slid, planes, i, -1, eps)) continue;
            return Vector3.Dot(slid, original) > 0 ? slid : Vector3.Zero;
        }
        for (var i = 0; i < planes.Length; i++)
            for (var j = i + 1; j < planes.Length; j++)
            {
                var crease = Vector3.Cross(planes[i], planes[j]);
                if (crease.LengthSquared() < 1e-8f) continue;
                crease = Vector3.Normalize(crease);
                var slid = crease * Vector3.Dot(crease, move);
                if (PressesInto(slid, planes, i, j, eps)) continue;
                return Vector3.Dot(slid, original) > 0 ? slid : Vector3.Zero;
            }
        return Vector3.Zero;
    }

    private static bool PressesInto(Vector3 move, ReadOnlySpan<Vector3> planes, int skipA, int skipB, float eps)
    {
        for (var k = 0; k < planes.Length; k++)
            if (k != skipA && k != skipB && Vector3.Dot(move, planes[k]) < -eps) return true;
        return false;
    }

    private readonly struct MoverHitHook : IComponentHook
    {
        private readonly MoverHit hit;
        public MoverHitHook(MoverHit hit) => this.hit = hit;
        public void Call(Component c) => c.OnMoverHit(hit);
        public string Name => nameof(Component.OnMoverHit);
    }

    private readonly struct ReachVisitor : ITreeVisitor
    {
        private readonly PhysicsWorld physics;
        private readonly CapsuleMover mover;
        private readonly Aabb box;

        public ReachVisitor(PhysicsWorld physics, CapsuleMover mover, Aabb box)
        {
            this.physics = physics;
            this.mover = mover;
            this.box = box;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Visit(int item)
        {
            var c = physics.colliders[item];
            if (c == mover || c.IsTrigger || !c.Bounds.Overlaps(box) || !c.IsLive) return;
            if (c.Transform.IsChildOf(mover.Transform)) return;
            physics.AddReach(c);
        }
    }
}
