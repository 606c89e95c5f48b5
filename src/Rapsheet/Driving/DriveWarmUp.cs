namespace Rapsheet.Driving;

/// <summary>
/// A drive's street, traffic and cars made and run for a few frames once per process, in a world of
/// their own, on another core while the game starts. The code that builds and drives a street is
/// then compiled, and its hot parts already optimised, before the player opens the first drive: that
/// load is no longer paid for by the first street of the run. Nothing of this world touches the game's:
/// it has its own content library, random source and scene, no level and no HUD, and what it logs stays
/// in it.
/// </summary>
public static class DriveWarmUp
{
    /// <summary>What the warm-up makes: a stretch of street, the traffic car, the hero's car and the police.</summary>
    public static readonly string[] Templates = { "Street/StretchDowntown", "Cars/TrafficCar", "Cars/RacingHeroCar", "Cars/PoliceChase" };

    private static int started;

    /// <summary>The warm-up under way or done; null before <see cref="Start"/>.</summary>
    public static Task? Running { get; private set; }

    /// <summary>How long the warm-up took on its own core (the benchmarks print it).</summary>
    public static double Milliseconds { get; private set; }

    /// <summary>Starts the warm-up on the thread pool, the first time in a process; later calls do nothing.</summary>
    public static void Start(string contentRoot)
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        // The caller's log capture (a test's) does not follow the warm-up onto its thread.
        using (ExecutionContext.SuppressFlow()) Running = Task.Run(() => Run(contentRoot));
    }

    private static void Run(string contentRoot)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        using var quiet = Log.Capture();
        try
        {
            var world = new World(new WorldOptions { ContentRoot = contentRoot, Seed = 1, ComponentAssemblies = new[] { typeof(City).Assembly } });
            SoundClips.Register(world.Audio);
            foreach (var path in Templates)
            {
                if (!world.Templates.TryGet(path, out var template, out _)) continue;
                world.ActiveScene.Instantiate(template!, Vector3.Zero, Quaternion.Identity);
            }
            world.Run(3);
        }
        catch (Exception ex)
        {
            // Only the start of the first drive is slower for it; the drive itself reports what is wrong.
            Log.Warning($"the drive's warm-up failed: {ex.Message}");
        }
        Milliseconds = watch.Elapsed.TotalMilliseconds;
    }
}
