using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Rapsheet.Engine;
using Rapsheet.Engine.Physics;

namespace Rapsheet.Bench;

/// <summary>
/// A walled arena of 300 colliders: a floor, four outer walls, 235 crates, pillars and blocks (some
/// turned), 20 fighters walking about with capsule movers, each with a trigger volume, and 20 shots
/// (trigger spheres) flying across. Measures one ray cast, one sphere overlap, one move and one
/// physics step of the whole scene, in time and in bytes allocated.
/// </summary>
internal static class PhysicsBench
{
    private const int Fighters = 20;
    private const int Shots = 20;
    private const float Half = 30f;
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        var scene = new Arena();
        Console.WriteLine($"scene: {scene.World.Physics.ColliderCount} colliders ({Fighters} movers, {Fighters + Shots} triggers)");

        // Warm up every path until the JIT has settled on its optimised code.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.5)
        {
            scene.Frame(null, null);
            scene.Rays(2000, out _);
            scene.Overlaps(2000, out _);
        }

        var rayNs = Median(7, () => scene.Rays(100_000, out _));
        scene.Rays(100_000, out var rayBytes);

        var overlapNs = Median(7, () => scene.Overlaps(100_000, out _));
        scene.Overlaps(100_000, out var overlapBytes);

        const int frames = 3000;
        var stepTicks = new long[frames];
        var moveTicks = new long[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        long moveBytes = 0;
        for (var i = 0; i < frames; i++) moveBytes += scene.Frame(moveTicks, stepTicks, i);
        var frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var stepBytes = frameBytes - moveBytes;

        Array.Sort(stepTicks);
        Array.Sort(moveTicks);
        var tickNs = 1e9 / Stopwatch.Frequency;
        var stepUs = stepTicks[frames / 2] * tickNs / 1000.0;
        var stepP95 = stepTicks[frames * 95 / 100] * tickNs / 1000.0;
        var moveNs = moveTicks[frames / 2] * tickNs / Fighters;

        // A rebuild of the broad phase follows a level load, or a great many shots come and gone.
        for (var i = 0; i < 500; i++) scene.World.Physics.RebuildBroadPhase();
        var rebuild = Stopwatch.StartNew();
        for (var i = 0; i < 500; i++) scene.World.Physics.RebuildBroadPhase();
        var rebuildUs = rebuild.Elapsed.TotalMicroseconds / 500;

        Console.WriteLine($"contacts raised: {scene.Enters}, mover hits: {scene.MoverHits}, step p95: {F(stepP95)} us, broad-phase rebuild: {F(rebuildUs)} us");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics ray_ns={F(rayNs)} ray_bytes={F(rayBytes)} overlap_ns={F(overlapNs)} move_ns={F(moveNs)} step_us={F(stepUs)} step_bytes={F((double)stepBytes / frames)}"));
        return 0;
    }

    private static string F(double v) => v.ToString(v >= 100 ? "0" : "0.##", CultureInfo.InvariantCulture);

    /// <summary>The median over <paramref name="runs"/> runs of a measurement in nanoseconds per operation.</summary>
    private static double Median(int runs, Func<double> measure)
    {
        var results = new double[runs];
        for (var i = 0; i < runs; i++) results[i] = measure();
        Array.Sort(results);
        return results[runs / 2];
    }

    private sealed class Arena
    {
        private readonly Random random = new(1);
        private readonly CapsuleMover[] movers = new CapsuleMover[Fighters];
        private readonly Vector3[] velocities = new Vector3[Fighters];
        private readonly Transform[] shots = new Transform[Shots];
        private readonly Vector3[] shotVelocities = new Vector3[Shots];
        private readonly Collider[] buffer = new Collider[32];
        private readonly Counter counter = new();

        public Arena()
        {
            World = new World(new WorldOptions { Seed = 1 });
            var scene = World.ActiveScene;
            Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(2 * Half, 1, 2 * Half), 0, 9);
            Box(scene, "WallN", new Vector3(0, 1.5f, Half), new Vector3(2 * Half, 3, 0.4f), 0, 9);
            Box(scene, "WallS", new Vector3(0, 1.5f, -Half), new Vector3(2 * Half, 3, 0.4f), 0, 9);
            Box(scene, "WallE", new Vector3(Half, 1.5f, 0), new Vector3(0.4f, 3, 2 * Half), 0, 9);
            Box(scene, "WallW", new Vector3(-Half, 1.5f, 0), new Vector3(0.4f, 3, 2 * Half), 0, 9);

            // Obstacles on a 16 × 15 grid of 3.75 × 4 cells, leaving lanes between them.
            var placed = 0;
            for (var gz = 0; gz < 15 && placed < 235; gz++)
                for (var gx = 0; gx < 16 && placed < 235; gx++)
                {
                    var at = new Vector3(-Half + 1.875f + gx * 3.75f, 0, -Half + 2 + gz * 4f);
                    var kind = placed % 7;
                    var name = $"Obstacle{placed}";
                    if (kind == 5)
                    {
                        var e = scene.CreateEntity(name);
                        e.Layer = 9;
                        e.Transform.Position = at + new Vector3(0, 1.5f, 0);
                        e.AddComponent<CapsuleCollider>().Radius = 0.5f;
                    }
                    else if (kind == 6)
                    {
                        var e = scene.CreateEntity(name);
                        e.Layer = 9;
                        e.Transform.Position = at + new Vector3(0, 0.6f, 0);
                        e.AddComponent<SphereCollider>().Radius = 0.6f;
                    }
                    else
                    {
                        var size = new Vector3(0.6f + (float)random.NextDouble(), 1 + 2 * (float)random.NextDouble(), 0.6f + (float)random.NextDouble());
                        Box(scene, name, at + new Vector3(0, size.Y / 2, 0), size, kind == 3 ? 35 * placed % 90 : 0, 9, mesh: kind == 4);
                    }
                    placed++;
                }

            // Fighters stand in the lanes between obstacle rows.
            for (var i = 0; i < Fighters; i++)
            {
                var e = scene.CreateEntity($"Fighter{i}");
                e.Layer = 8;
                e.Transform.Position = new Vector3(-Half + 3 + (i % 10) * 5.5f, 0, -Half + 4 + (i / 10) * 24);
                var mover = e.AddComponent<CapsuleMover>();
                mover.Radius = 0.4f;
                mover.Height = 1.8f;
                var volume = e.AddComponent<BoxCollider>();
                volume.IsTrigger = true;
                volume.Center = new Vector3(0, 0.9f, 0);
                volume.Size = new Vector3(0.9f, 1.8f, 0.9f);
                e.AddComponent<Counter>().Shared = counter;
                movers[i] = mover;
                velocities[i] = RandomDirection() * 4f;
            }

            for (var i = 0; i < Shots; i++)
            {
                var e = scene.CreateEntity($"Shot{i}");
                e.Transform.Position = RandomPoint();
                var sphere = e.AddComponent<SphereCollider>();
                sphere.Radius = 0.1f;
                sphere.IsTrigger = true;
                e.AddComponent<Counter>().Shared = counter;
                shots[i] = e.Transform;
                shotVelocities[i] = RandomDirection() * 20f;
            }
        }

        public World World { get; }
        public long Enters => counter.Enters;
        public long MoverHits => counter.Hits;

        /// <summary>One frame of play: fighters move, shots fly, then one physics step. Returns the bytes the moves allocated.</summary>
        public long Frame(long[]? moveTicks, long[]? stepTicks, int index = 0)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < Fighters; i++)
            {
                var v = velocities[i];
                var flags = movers[i].Move(new Vector3(v.X, -9.8f, v.Z) * Dt);
                if ((flags & CollisionFlags.Sides) != 0) velocities[i] = Turn(v);
            }
            var moved = Stopwatch.GetTimestamp();
            var moveBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (moveTicks != null) moveTicks[index] = moved - start;

            for (var i = 0; i < Shots; i++)
            {
                var p = shots[i].Position + shotVelocities[i] * Dt;
                if (MathF.Abs(p.X) > Half || MathF.Abs(p.Z) > Half) p = new Vector3(-p.X * 0.9f, 1, -p.Z * 0.9f);
                shots[i].Position = p;
            }

            var stepStart = Stopwatch.GetTimestamp();
            World.Physics.Step();
            if (stepTicks != null) stepTicks[index] = Stopwatch.GetTimestamp() - stepStart;
            return moveBytes;
        }

        public double Rays(int count, out double bytesPerRay)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var hits = 0;
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < count; i++)
            {
                // The game's sight lines: from a fighter's chest, flat, unlimited, walls and the other side.
                var o = Ring(i) + new Vector3(0, 1, 0);
                var d = Ring(i * 7 + 3) - Ring(i);
                var mask = (i & 1) == 0 ? 768 : 1536;
                if (World.Physics.Raycast(o, new Vector3(d.X, 0, d.Z), out _, float.PositiveInfinity, mask)) hits++;
            }
            var elapsed = Stopwatch.GetTimestamp() - start;
            bytesPerRay = (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / count;
            if (hits == 0) throw new InvalidOperationException("no ray hit anything: the scene is wrong");
            return elapsed * 1e9 / Stopwatch.Frequency / count;
        }

        public double Overlaps(int count, out double bytesPerQuery)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var found = 0;
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < count; i++)
                found += World.Physics.OverlapSphere(Ring(i) + new Vector3(0, 0.5f, 0), 2f, buffer, PhysicsWorld.AllLayers, hitTriggers: true);
            var elapsed = Stopwatch.GetTimestamp() - start;
            bytesPerQuery = (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / count;
            if (found == 0) throw new InvalidOperationException("no overlap found anything: the scene is wrong");
            return elapsed * 1e9 / Stopwatch.Frequency / count;
        }

        /// <summary>A fixed cycle of points spread over the arena (no random draws inside the timed loops).</summary>
        private static Vector3 Ring(int i)
        {
            var a = (i % 997) * 0.0063f;
            var r = (Half - 1) * (0.2f + 0.8f * ((i * 31 % 101) / 101f));
            return new Vector3(MathF.Cos(a * 6.3f) * r, 0, MathF.Sin(a * 6.3f) * r);
        }

        private Vector3 RandomPoint() => new((float)(random.NextDouble() * 2 - 1) * (Half - 1), 1, (float)(random.NextDouble() * 2 - 1) * (Half - 1));

        private Vector3 RandomDirection()
        {
            var a = random.NextDouble() * Math.PI * 2;
            return new Vector3((float)Math.Cos(a), 0, (float)Math.Sin(a));
        }

        private Vector3 Turn(Vector3 v) => Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.5f + (float)random.NextDouble() * 3f));

        private static void Box(Scene scene, string name, Vector3 position, Vector3 size, float yaw, int layer, bool mesh = false)
        {
            var e = scene.CreateEntity(name);
            e.Layer = layer;
            e.Transform.Position = position;
            e.Transform.EulerAngles = new Vector3(0, yaw, 0);
            if (mesh) e.AddComponent<MeshCollider>().Size = size;
            else e.AddComponent<BoxCollider>().Size = size;
        }
    }

    /// <summary>Counts the physics hooks heard in the scene.</summary>
    private sealed class Counter : Component
    {
        public Counter? Shared;
        public long Enters;
        public long Hits;

        public override void OnTriggerEnter(Collider other) => (Shared ?? this).Enters++;
        public override void OnMoverHit(MoverHit hit) => (Shared ?? this).Hits++;
    }
}
