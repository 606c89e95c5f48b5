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
/// physics step of the whole scene, in time and in bytes allocated. Then the same arena at the same
/// density with 100, 3,000 and 10,000 colliders: how the costs grow with the size of the scene.
/// </summary>
internal static class PhysicsBench
{
    private const int Colliders = 300;
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        // Sizes named on the command line ("physics 3000") are measured alone, for a profiler.
        if (args.Length > 0)
        {
            foreach (var arg in args)
            {
                var n = int.Parse(arg, CultureInfo.InvariantCulture);
                var m = Measure(n, full: false);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"physics at {n} colliders: ray_ns={F(m.RayNs)} overlap_ns={F(m.OverlapNs)} step_us={F(m.StepUs)}"));
            }
            return 0;
        }
        var line = Measure(Colliders, full: true);
        foreach (var n in new[] { 100, 300, 3000, 10_000 })
        {
            var m = n == Colliders ? line : Measure(n, full: false);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"physics at {n} colliders: ray_ns={F(m.RayNs)} overlap_ns={F(m.OverlapNs)} step_us={F(m.StepUs)}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics ray_ns={F(line.RayNs)} ray_bytes={F(line.RayBytes)} overlap_ns={F(line.OverlapNs)} move_ns={F(line.MoveNs)} step_us={F(line.StepUs)} step_bytes={F(line.StepBytes)}"));
        return 0;
    }

    private readonly record struct Figures(double RayNs, double RayBytes, double OverlapNs, double MoveNs, double StepUs, double StepBytes);

    private static Figures Measure(int colliders, bool full)
    {
        var scene = new Arena(colliders);
        var fighters = scene.Fighters;
        if (full) Console.WriteLine($"scene: {scene.World.Physics.ColliderCount} colliders ({fighters} movers, {2 * fighters} triggers)");

        // Warm up every path until the JIT has settled on its optimised code.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < (full ? 1.5 : 0.5))
        {
            scene.Frame(null, null);
            scene.Rays(2000, out _);
            scene.Overlaps(2000, out _);
        }

        var runs = full ? 7 : 3;
        var rayNs = Median(runs, () => scene.Rays(100_000, out _));
        scene.Rays(100_000, out var rayBytes);

        var overlapNs = Median(runs, () => scene.Overlaps(100_000, out _));

        var frames = full ? 3000 : 600;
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
        var moveNs = moveTicks[frames / 2] * tickNs / fighters;
        var figures = new Figures(rayNs, rayBytes, overlapNs, moveNs, stepUs, (double)stepBytes / frames);
        if (!full) return figures;

        // A rebuild of the broad phase follows a level load, or a great many shots come and gone.
        for (var i = 0; i < 500; i++) scene.World.Physics.RebuildBroadPhase();
        var rebuild = Stopwatch.StartNew();
        for (var i = 0; i < 500; i++) scene.World.Physics.RebuildBroadPhase();
        var rebuildUs = rebuild.Elapsed.TotalMicroseconds / 500;

        Console.WriteLine($"contacts raised: {scene.Enters}, mover hits: {scene.MoverHits}, step p95: {F(stepP95)} us, broad-phase rebuild: {F(rebuildUs)} us");
        return figures;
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
        private readonly CapsuleMover[] movers;
        private readonly Vector3[] velocities;
        private readonly Transform[] shots;
        private readonly Vector3[] shotVelocities;
        private readonly Collider[] buffer = new Collider[32];
        private const int Queries = 100_000;
        private readonly Vector3[] rayOrigins = new Vector3[Queries];
        private readonly Vector3[] rayDirections = new Vector3[Queries];
        private readonly Vector3[] overlapCentres = new Vector3[Queries];
        private readonly Counter counter = new();
        private readonly float half;
        private readonly int shotCount;

        /// <summary>The arena scaled to <paramref name="colliders"/> at the density of the 300-collider one: a fifteenth of them fighters (two colliders each), as many shots.</summary>
        public Arena(int colliders)
        {
            Fighters = shotCount = colliders / 15;
            var obstacles = colliders - 5 - 3 * Fighters;
            half = 30f * MathF.Sqrt(colliders / 300f);
            var Half = half;
            movers = new CapsuleMover[Fighters];
            velocities = new Vector3[Fighters];
            shots = new Transform[shotCount];
            shotVelocities = new Vector3[shotCount];
            World = new World(new WorldOptions { Seed = 1 });
            var scene = World.ActiveScene;
            Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(2 * Half, 1, 2 * Half), 0, 9);
            Box(scene, "WallN", new Vector3(0, 1.5f, Half), new Vector3(2 * Half, 3, 0.4f), 0, 9);
            Box(scene, "WallS", new Vector3(0, 1.5f, -Half), new Vector3(2 * Half, 3, 0.4f), 0, 9);
            Box(scene, "WallE", new Vector3(Half, 1.5f, 0), new Vector3(0.4f, 3, 2 * Half), 0, 9);
            Box(scene, "WallW", new Vector3(-Half, 1.5f, 0), new Vector3(0.4f, 3, 2 * Half), 0, 9);

            // Obstacles on a grid of 3.75 × 4 cells (16 × 15 of them at 300 colliders), leaving lanes between them.
            var columns = (int)(2 * Half / 3.75f);
            var rows = (int)(2 * Half / 4f);
            var placed = 0;
            for (var gz = 0; gz < rows && placed < obstacles; gz++)
                for (var gx = 0; gx < columns && placed < obstacles; gx++)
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
            // In the lanes, ten to a row 5.5 apart at 300 colliders, rows 24 apart, as many as the arena holds.
            var perRow = Math.Max(1, (int)((2 * Half - 3) / 5.5f));
            var rowCount = Math.Max(1, (int)((2 * Half - 8) / 24f) + 1);
            for (var i = 0; i < Fighters; i++)
            {
                var e = scene.CreateEntity($"Fighter{i}");
                e.Layer = 8;
                e.Transform.Position = new Vector3(-Half + 3 + (i % perRow) * 5.5f, 0, -Half + 4 + (i / perRow % rowCount) * 24);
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

            for (var i = 0; i < shotCount; i++)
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
            PrepareQueries();
        }

        public World World { get; }
        public int Fighters { get; }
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

            for (var i = 0; i < shotCount; i++)
            {
                var p = shots[i].Position + shotVelocities[i] * Dt;
                if (MathF.Abs(p.X) > half || MathF.Abs(p.Z) > half) p = new Vector3(-p.X * 0.9f, 1, -p.Z * 0.9f);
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
                var k = i % Queries;
                var mask = (i & 1) == 0 ? 768 : 1536;
                if (World.Physics.Raycast(rayOrigins[k], rayDirections[k], out _, float.PositiveInfinity, mask)) hits++;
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
                found += World.Physics.OverlapSphere(overlapCentres[i % Queries], 2f, buffer, PhysicsWorld.AllLayers, hitTriggers: true);
            var elapsed = Stopwatch.GetTimestamp() - start;
            bytesPerQuery = (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / count;
            if (found == 0) throw new InvalidOperationException("no overlap found anything: the scene is wrong");
            return elapsed * 1e9 / Stopwatch.Frequency / count;
        }

        /// <summary>
        /// The rays and spheres of the timed loops, worked out beforehand so that the loops time the
        /// queries alone. Rays are the game's sight lines: from a fighter's chest, flat, unlimited,
        /// walls and the other side; spheres stand at the same points, half a metre up.
        /// </summary>
        private void PrepareQueries()
        {
            for (var i = 0; i < Queries; i++)
            {
                var d = Ring(i * 7 + 3) - Ring(i);
                rayOrigins[i] = Ring(i) + new Vector3(0, 1, 0);
                rayDirections[i] = new Vector3(d.X, 0, d.Z);
                overlapCentres[i] = Ring(i) + new Vector3(0, 0.5f, 0);
            }
        }

        /// <summary>A fixed cycle of points spread over the arena (no random draws inside the timed loops).</summary>
        private Vector3 Ring(int i)
        {
            var a = (i % 997) * 0.0063f;
            var r = (half - 1) * (0.2f + 0.8f * ((i * 31 % 101) / 101f));
            return new Vector3(MathF.Cos(a * 6.3f) * r, 0, MathF.Sin(a * 6.3f) * r);
        }

        private Vector3 RandomPoint() => new((float)(random.NextDouble() * 2 - 1) * (half - 1), 1, (float)(random.NextDouble() * 2 - 1) * (half - 1));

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
