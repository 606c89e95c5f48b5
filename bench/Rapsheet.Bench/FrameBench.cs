using System.Diagnostics;
using System.Globalization;
using Rapsheet.Autoplay;
using Rapsheet.Data;
using Rapsheet.Driving;
using Rapsheet.Engine;
using Rapsheet.Flow;

namespace Rapsheet.Bench;

/// <summary>
/// Headless play by the autoplay player with a fixed seed: the first level of each type in the level
/// table (or the levels named on the command line), then the whole campaign. For each level: the mean
/// and 99th percentile of a frame's logic and physics (the world's tick, without the player's own
/// planning), the planning beside it, the garbage per steady frame (from two seconds into the level to
/// its decision), and simulated seconds per wall second. <c>--campaigns=N</c> plays the campaign N
/// times in the same process and prints the medians of the wall time, of the play time (the wall
/// time without the frames that load a level) and of the playing thread's processor time.
/// </summary>
internal static class FrameBench
{
    private const float Frame = 1f / 60f;
    private const ulong Seed = 1;
    private const int SteadyFrom = 120;       // frames: the level is built and the fight is on
    private const float LevelSeconds = 180f;

    public static int Run(string[] args)
    {
        var levels = new List<int>();
        var campaign = true;
        var campaigns = 1;
        AllocationSampler? sampler = null;
        foreach (var a in args)
        {
            if (a == "--no-campaign") campaign = false;
            else if (a.StartsWith("--campaigns=", StringComparison.Ordinal)
                && int.TryParse(a.AsSpan("--campaigns=".Length), NumberStyles.None, CultureInfo.InvariantCulture, out var runs) && runs > 0) campaigns = runs;
            else if (a == "--alloc") sampler = new AllocationSampler();
            else if (int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) levels.Add(n);
            else
            {
                Console.Error.WriteLine($"frame [LEVEL...] [--no-campaign] [--campaigns=N] [--alloc]: '{a}' is not one of these");
                return 2;
            }
        }
        if (levels.Count == 0) levels.AddRange(FirstOfEachType());

        // The game's log would bury the figures.
        Log.ToConsole = false;
        // Untimed passes through the levels settle the JIT (tiered compilation) on every path of the game.
        for (var i = 0; i < 2; i++)
            foreach (var level in levels) PlayLevel(level, quiet: true);
        foreach (var level in levels) PlayLevel(level, quiet: false, sampler);
        // On a shared machine one run swings: more of them, each printed, and the median of them.
        if (campaign)
        {
            var walls = new List<double>();
            var plays = new List<double>();
            var cpus = new List<double>();
            for (var i = 0; i < campaigns; i++)
            {
                var (wall, load, cpu) = PlayCampaign();
                walls.Add(wall);
                plays.Add(wall - load);
                cpus.Add(cpu);
            }
            if (campaigns > 1)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"frame campaigns={campaigns} median_wall_s={BenchWorlds.Percentile(walls, 0.5):F2} median_play_s={BenchWorlds.Percentile(plays, 0.5):F2} median_thread_cpu_s={BenchWorlds.Percentile(cpus, 0.5):F2}"));
        }
        if (sampler != null)
        {
            // What the timed play allocated, sampled by the runtime about every 100 KB, by type.
            Console.WriteLine("allocation samples of the steady frames, by type:");
            sampler.Print();
        }
        return 0;
    }

    /// <summary>The first level of each type, in the table's order, read from the shipped table.</summary>
    private static List<int> FirstOfEachType()
    {
        var found = new List<int>();
        var seen = new HashSet<LevelSettings.LEVEL_TYPE>();
        foreach (var l in BenchWorlds.LevelTable())
            if (seen.Add(l.Type)) found.Add(l.Level);
        return found;
    }

    private static void PlayLevel(int number, bool quiet, AllocationSampler? sampler = null)
    {
        var world = BenchWorlds.At(number, Seed);
        var player = new AutoPlayer(_ => { });
        GameScenes.Boot(world, GameScenes.Game);

        var maxFrames = (int)(LevelSeconds * 60);
        var tickMs = new List<double>(maxFrames);
        var planMs = new List<double>(maxFrames);
        long steadyPlanBytes = 0;
        var bytesPerFrame = new List<long>(maxFrames);
        var wall = Stopwatch.StartNew();
        var frames = 0;
        var tf = 1000.0 / Stopwatch.Frequency;
        for (; frames < maxFrames && player.Reports.Count == 0; frames++)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            player.BeforeFrame(world);
            var t1 = Stopwatch.GetTimestamp();
            var b1 = GC.GetAllocatedBytesForCurrentThread();
            world.Tick(Frame);
            var t2 = Stopwatch.GetTimestamp();
            // The game's frame, without the player's planning (whose report lines are strings).
            var bytes = GC.GetAllocatedBytesForCurrentThread() - b1;
            var planBytes = b1 - b0;
            if (sampler != null) sampler.On = frames >= SteadyFrom;
            if (frames < SteadyFrom) continue;
            tickMs.Add((t2 - t1) * tf);
            planMs.Add((t1 - t0) * tf);
            steadyPlanBytes += planBytes;
            bytesPerFrame.Add(bytes);
        }
        wall.Stop();
        if (sampler != null) sampler.On = false;
        if (quiet) return;

        var type = Level.Instance?.GetSettings().Type.ToString() ?? "?";
        // The second half of the fight: what is made once (a template read on first use, the autoplay
        // player's grid) has been made by then.
        long steadyBytes = 0, lateBytes = 0;
        var steadyFrames = bytesPerFrame.Count;
        var allocatingFrames = 0;
        for (var i = 0; i < steadyFrames; i++)
        {
            steadyBytes += bytesPerFrame[i];
            if (bytesPerFrame[i] > 0) allocatingFrames++;
            if (i >= steadyFrames / 2) lateBytes += bytesPerFrame[i];
        }
        var late = bytesPerFrame.Count - bytesPerFrame.Count / 2;
        var outcome = player.Reports.Count > 0 ? player.Reports[0] : $"level {number} undecided after {LevelSeconds:F0}s";
        Console.WriteLine(outcome);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame level={number} type={type} frames={frames} tick_mean_ms={BenchWorlds.Mean(tickMs):F3} tick_p99_ms={BenchWorlds.Percentile(tickMs, 0.99):F3} plan_mean_ms={BenchWorlds.Mean(planMs):F3} gc_bytes_per_frame={(steadyFrames == 0 ? 0 : (double)steadyBytes / steadyFrames):F1} late_gc_bytes_per_frame={(late == 0 ? 0 : (double)lateBytes / late):F1} allocating_frames={allocatingFrames} plan_gc_bytes_per_frame={(steadyFrames == 0 ? 0 : (double)steadyPlanBytes / steadyFrames):F1} sim_per_wall={frames * Frame / wall.Elapsed.TotalSeconds:F0}"));
    }

    /// <summary>The whole campaign from the first level, as <c>--headless --autoplay</c> plays it.</summary>
    private static (double Wall, double Load, double Cpu) PlayCampaign()
    {
        var world = GameScenes.CreateWorld(new WorldOptions { Seed = Seed });
        var player = new AutoPlayer(_ => { });
        GameScenes.Boot(world);
        var wall = Stopwatch.StartNew();
        var cpu = ThreadClock.Seconds();
        var frames = 0;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        const int maxFrames = 60 * 60 * 120;
        // Frames that load a scene (a level built) are told apart from the frames of play.
        var loadTicks = 0L;
        var loads = 0;
        // The garbage of the frames of play: the game's frames (not the player's planning) that load no
        // scene and build no more of it (a drive makes its street over the frames before the car starts).
        long playBytes = 0;
        var playFrames = 0;
        var allocating = 0;
        var building = 0;
        for (; frames < maxFrames && !player.Finished; frames++)
        {
            var t0 = Stopwatch.GetTimestamp();
            var scene = world.ActiveScene;
            player.BeforeFrame(world);
            var streetMade = world.FindFirst<City>() is not { IsPoolMade: false };
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            world.Tick(Frame);
            var b = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (world.ActiveScene != scene)
            {
                loadTicks += Stopwatch.GetTimestamp() - t0;
                loads++;
                continue;
            }
            if (!streetMade)
            {
                building++;
                continue;
            }
            playBytes += b;
            playFrames++;
            if (b > 0) allocating++;
        }
        wall.Stop();
        cpu = ThreadClock.Seconds() - cpu;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame campaign won={player.Won} lost={player.Lost} finished={player.Finished} frames={frames} sim_s={frames * Frame:F0} wall_s={wall.Elapsed.TotalSeconds:F2} sim_per_wall={frames * Frame / wall.Elapsed.TotalSeconds:F0} loads={loads} load_s={loadTicks / (double)Stopwatch.Frequency:F2} bytes_per_frame={(double)bytes / Math.Max(1, frames):F0} play_gc_bytes_per_frame={(double)playBytes / Math.Max(1, playFrames):F2} play_allocating_frames={allocating} street_building_frames={building} thread_cpu_s={cpu:F2}"));
        return (wall.Elapsed.TotalSeconds, loadTicks / (double)Stopwatch.Frequency, cpu);
    }
}
