using System.Diagnostics;
using System.Globalization;
using Rapsheet.Autoplay;
using Rapsheet.Data;
using Rapsheet.Driving;
using Rapsheet.Engine;
using Rapsheet.Flow;

namespace Rapsheet.Bench;

/// <summary>
/// The drives, headless, played by the autoplay player and by the runner (who never steers, so it
/// crashes): for each drive the garbage and the entities made per frame of driving — from the car's
/// start to the decision of the drive, the window in which nothing may be made — and the frame's
/// logic and physics time. The crash effect and the street in sight are made on the first frame, the
/// rest of the street and its traffic over the frames before the car starts (not counted here).
/// </summary>
internal static class DriveBench
{
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        var levels = new List<int>();
        foreach (var a in args)
        {
            if (int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) levels.Add(n);
            else
            {
                Console.Error.WriteLine($"drive [LEVEL...]: '{a}' is not a level number");
                return 2;
            }
        }
        Log.ToConsole = false;
        if (levels.Count == 0) levels.AddRange(Drives());
        // An untimed pass settles the JIT on every path of the drive.
        Play(levels[0], AutoplayStyle.Runner, quiet: true);
        Play(levels[0], AutoplayStyle.Fighter, quiet: true);
        long bytes = 0, made = 0, frames = 0;
        foreach (var level in levels)
            foreach (var style in new[] { AutoplayStyle.Fighter, AutoplayStyle.Runner })
            {
                var (b, m, f) = Play(level, style, quiet: false);
                bytes += b;
                made += m;
                frames += f;
            }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"drive all levels={levels.Count} driving_frames={frames} gc_bytes_per_frame={(double)bytes / Math.Max(1, frames):F2} entities_made={made}"));
        return 0;
    }

    private static List<int> Drives()
    {
        var found = new List<int>();
        foreach (var l in BenchWorlds.LevelTable())
            if (l.Type == LevelSettings.LEVEL_TYPE.Racing) found.Add(l.Level);
        return found;
    }

    private static (long Bytes, long Made, long Frames) Play(int number, AutoplayStyle style, bool quiet)
    {
        var world = BenchWorlds.At(number);
        var player = new AutoPlayer(_ => { }, style);
        GameScenes.Boot(world, GameScenes.Game);

        City? city = null;
        RacingHero? car = null;
        long bytes = 0;
        var frames = 0;
        var allocating = 0;
        var made = 0;
        var crashes = 0;
        var ticks = new List<double>(2400);
        var tf = 1000.0 / Stopwatch.Frequency;
        for (var guard = 0; guard < 60 * 60; guard++)
        {
            player.BeforeFrame(world);
            city ??= world.FindFirst<City>();
            car ??= world.FindFirst<RacingHero>();
            var driving = car is { IsActivated: true } && city is { IsFinished: false };
            var hp = city?.Hp ?? 0;
            var entities = world.EntitiesCreated;
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            world.Tick(Frame);
            var t1 = Stopwatch.GetTimestamp();
            var b = GC.GetAllocatedBytesForCurrentThread() - b0;
            // The frame that decides the drive starts the end's routines: it is not a frame of driving.
            if (driving && city is { IsFinished: false })
            {
                bytes += b;
                frames++;
                if (b > 0) allocating++;
                made += world.EntitiesCreated - entities;
                ticks.Add((t1 - t0) * tf);
            }
            if (city != null && city.Hp < hp) crashes++;
            if (city is { IsFinished: true }) break;
        }
        if (!quiet)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"drive level={number} player={style} result={(city?.FinishedResult == 1 ? "won" : "lost")} crashes={crashes} driving_frames={frames} tick_mean_ms={BenchWorlds.Mean(ticks):F3} gc_bytes_per_frame={(double)bytes / Math.Max(1, frames):F2} allocating_frames={allocating} entities_made={made}"));
        return (bytes, made, frames);
    }
}
