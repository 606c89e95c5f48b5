/*
 * Keeps the list `all` in step with the colliders in the physics world, and for 40 steps changes
 * them at random through Shuffle, runs one step and compares the logged hooks with the pairs
 * OverlappingPairs finds. Rays and sphere queries are then compared with NearestByHand and a plain
 * filter over the list. The pair set is carried from step to step, because only newly met pairs
 * are expected in the log.
 */
using System.Numerics;
using Rapsheet.Engine.Physics;
using Xunit;

namespace Rapsheet.Engine.Tests.Physics;

/// <summary>
/// The broad phase must never change an answer: in a busy scene whose colliders come, go, move and
/// switch off, change size or trigger flag, or ride on a parent that moves (so that the tree is
/// rebuilt, leaves are put back and rotated), every query and every step agrees with testing each collider, and each pair, one by one, also just after a move.
/// </summary>
public class BroadPhaseTests
{
    [Fact]
    public void Queries_and_contacts_agree_with_testing_every_collider()
    {
        var f = new PhysicsFixture();
        var random = new Random(7);
        var all = new List<Collider>();
        var log = new List<string>();
        for (var i = 0; i < 160; i++) all.Add(Spawn(f, random, i, log));

        var previousPairs = new HashSet<(Collider, Collider)>();
        for (var step = 0; step < 40; step++)
        {
            Shuffle(f, random, all, log, step);

            // Drops whatever Shuffle caused to be logged, so that the count below covers this step
            // alone.
            log.Clear();
            f.World.Run(1, 0.02f);
            var pairs = OverlappingPairs(all);
            // A pair that parted or was switched off for a step counts as new when it meets again.
            var fresh = pairs.Count(p => !previousPairs.Contains(p));
            // Both entities of a pair carry a recorder writing to this one log, so each new pair
            // is heard twice.
            Assert.Equal(2 * fresh, log.Count);
            previousPairs = pairs;

            for (var q = 0; q < 25; q++)
            {
                // Queries between steps follow moves made since the last query.
                if (q % 3 == 0) all[random.Next(all.Count)].Transform.Position = RandomPoint(random, 12);
                var origin = RandomPoint(random, 14);
                // Left at its random length on purpose of the comparison: the hand check
                // normalises its own copy, so distances agree only if Raycast measures in world
                // units.
                var direction = RandomPoint(random, 1);
                // The single-layer mask picks among layers 0 to 3, the ones Spawn hands out.
                var mask = random.Next(2) == 0 ? PhysicsWorld.DefaultRaycastLayers : 1 << random.Next(4);
                var triggers = random.Next(2) == 0;
                var expected = NearestByHand(all, origin, direction, mask, triggers);
                var hit = f.Physics.Raycast(origin, direction, out var found, float.PositiveInfinity, mask, triggers);
                Assert.Equal(expected.Collider, hit ? found.Collider : null);
                if (hit) Assert.Equal(expected.Distance, found.Distance, 3);

                var center = RandomPoint(random, 14);
                // The buffer has to hold the whole result, or the comparison with the unbounded
                // hand list would fail.
                var buffer = new Collider[64];
                var n = f.Physics.OverlapSphere(center, 2.5f, buffer, PhysicsWorld.AllLayers, triggers);
                var byHand = all.Where(c => c.IsLive && (triggers || !c.IsTrigger) && ShapeOverlap.Sphere(c.ComputeShape(), center, 2.5f))
                    .OrderBy(c => c.CreationOrder).ToArray();
                // Order is compared too: overlaps must come back by creation order, however the
                // tree was walked.
                Assert.Equal(byHand, buffer[..n]);
                Assert.Equal(byHand.Length > 0, f.Physics.CheckSphere(center, 2.5f, PhysicsWorld.AllLayers, triggers));
            }
        }
    }

    /// <summary>
    /// Changes the scene between steps. Draws 7 to 9 leave a collider alone, and draw 6 does so
    /// when it has no parent, so small moves, jumps and untouched colliders are mixed in one step.
    /// </summary>
    private static void Shuffle(PhysicsFixture f, Random random, List<Collider> all, List<string> log, int step)
    {
        foreach (var c in all)
        {
            switch (random.Next(10))
            {
                case 0:
                case 1:
                    c.Transform.Position += RandomPoint(random, 0.6f);
                    break;
                case 2:
                    c.Transform.Position = RandomPoint(random, 12);
                    break;
                case 3:
                    c.Enabled = !c.Enabled;
                    break;
                case 4:
                    Resize(c, 0.3f + (float)random.NextDouble() * 1.5f);
                    break;
                case 5:
                    c.IsTrigger = !c.IsTrigger;
                    break;
                case 6:
                    // Moves the parent only, so the collider's world position changes without its
                    // own transform being written.
                    if (c.Transform.Parent is { } carrier) carrier.Position += RandomPoint(random, 1.5f);
                    break;
            }
        }
        // Some go for good and others arrive, enough for the tree to be built again now and then.
        for (var k = 0; k < 6; k++)
        {
            var index = random.Next(all.Count);
            // The world and the list must lose the collider together; the Spawn below brings the
            // count back to 160.
            f.World.DestroyComponent(all[index]);
            all.RemoveAt(index);
            // Ids from 1000 up keep clear of the first 160, and k stays below 10, so names do not
            // repeat: step 3, k 2 gives 1032.
            all.Add(Spawn(f, random, 1000 + step * 10 + k, log));
        }
        // Switches off the whole entity rather than the collider's own flag; nothing here switches
        // it on again, so it stays dead until its turn to be replaced.
        all[random.Next(all.Count)].Entity.SetActive(false);
    }

    /// <summary>
    /// Builds one collider of a random kind and returns it; the caller must add it to the list, or
    /// the hand checks will miss it.
    /// </summary>
    private static Collider Spawn(PhysicsFixture f, Random random, int id, List<string> log)
    {
        var e = f.Entity($"C{id}", RandomPoint(random, 12), layer: random.Next(4));
        e.Transform.EulerAngles = new Vector3(random.Next(4) * 30, random.Next(12) * 30, 0);
        e.Transform.LocalScale = new Vector3(0.5f + (float)random.NextDouble(), 1, 0.5f + (float)random.NextDouble());
        Collider c = random.Next(5) switch
        {
            0 => e.AddComponent<BoxCollider>(),
            1 => e.AddComponent<MeshCollider>(),
            2 => e.AddComponent<SphereCollider>(),
            3 => e.AddComponent<CapsuleCollider>(),
            _ => e.AddComponent<CapsuleMover>(),
        };
        if (c is BoxCollider box) box.Size = new Vector3(1 + random.Next(3), 1, 1 + random.Next(2));
        c.IsTrigger = random.Next(3) == 0;
        if (random.Next(4) == 0)
        {
            var carrier = f.Entity($"Carrier{id}", RandomPoint(random, 12));
            carrier.Transform.EulerAngles = new Vector3(0, random.Next(12) * 30, 0);
            // Without keepWorld the local placement is read relative to the carrier, whose turn
            // and position then shift the collider.
            e.Transform.SetParent(carrier.Transform, keepWorld: false);
        }
        e.AddComponent<HookRecorder>().Shared = log;
        return c;
    }

    /// <summary>
    /// Sizes run from 0.3 up to 1.8, so a sphere's radius, for one, runs from 0.15 to 0.9.
    /// </summary>
    private static void Resize(Collider c, float size)
    {
        switch (c)
        {
            case BoxShapedCollider box: box.Size = new Vector3(size, 1, size); break;
            case SphereCollider sphere: sphere.Radius = size * 0.5f; break;
            case CapsuleCollider capsule: capsule.Height = size * 2; break;
            case CapsuleMover mover: mover.Radius = size * 0.4f; break;
        }
    }

    private static HashSet<(Collider, Collider)> OverlappingPairs(List<Collider> all)
    {
        var pairs = new HashSet<(Collider, Collider)>();
        for (var i = 0; i < all.Count; i++)
            for (var j = i + 1; j < all.Count; j++)
            {
                // Ordering by creation gives a pair the same key every step, which the lookup in
                // the previous set relies on.
                var (a, b) = all[i].CreationOrder < all[j].CreationOrder ? (all[i], all[j]) : (all[j], all[i]);
                // Two solid colliders give no hook, so at least one must be a trigger; both must
                // be live and on different entities.
                if (!a.IsLive || !b.IsLive || (!a.IsTrigger && !b.IsTrigger) || a.Entity == b.Entity) continue;
                if (ShapeOverlap.Test(a.ComputeShape(), b.ComputeShape())) pairs.Add((a, b));
            }
        return pairs;
    }

    private static (Collider? Collider, float Distance) NearestByHand(List<Collider> all, Vector3 origin, Vector3 direction, int mask, bool triggers)
    {
        var dir = Vector3.Normalize(direction);
        (Collider? Collider, float Distance) best = (null, float.PositiveInfinity);
        foreach (var c in all.OrderBy(c => c.CreationOrder))
        {
            if (!c.IsLive || (c.IsTrigger && !triggers) || (mask & (1 << c.Entity.Layer)) == 0) continue;
            // Strictly nearer wins, and the list is walked by creation order, so at equal distance
            // the older collider is kept.
            if (ShapeRaycast.Cast(c.ComputeShape(), origin, dir, float.PositiveInfinity, out var t, out _) && t < best.Distance) best = (c, t);
        }
        return best;
    }

    /// <summary>
    /// Height is squeezed to 0.3 of the spread: a half of 12 gives y within 3.6, which crowds the
    /// scene and makes overlaps more likely.
    /// </summary>
    private static Vector3 RandomPoint(Random random, float half) =>
        new((float)(random.NextDouble() * 2 - 1) * half, (float)(random.NextDouble() * 2 - 1) * half * 0.3f, (float)(random.NextDouble() * 2 - 1) * half);
}
