using System.Diagnostics;
using System.Globalization;
using Rapsheet.Autoplay;
using Rapsheet.Engine;
using Rapsheet.Engine.Hosting;
using Rapsheet.Flow;

namespace Rapsheet.Bench;

/// <summary>
/// The autoplay player plays the campaign over and over, headless, for a given time (or a given
/// number of levels): each pass is a fresh run of the game on an empty store, in the same process,
/// so whatever a run leaves behind (statics, caches, the log) piles up here if it leaks. Every 100
/// levels it prints the managed heap after a full collection and the working set; at the end, levels
/// decided (won, lost, or skipped where the player has no way to play a mode), the peak and final heap,
/// the working set, and how much the heap moved after the first hundred levels.
/// <c>soak [SECONDS] [--levels N]</c>, 600 s by default.
/// </summary>
internal static class SoakBench
{
    // A campaign that goes on longer than this has stuck somewhere: the pass is abandoned and counted.
    private const int MaxFramesPerPass = 60 * 60 * 60;

    public static int Run(string[] args)
    {
        var seconds = 600.0;
        var maxLevels = int.MaxValue;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--levels" && i + 1 < args.Length) maxLevels = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else seconds = double.Parse(args[i], CultureInfo.InvariantCulture);
        }
        Log.ToConsole = false;

        var clock = Stopwatch.StartNew();
        int levels = 0, lost = 0, skipped = 0, passes = 0, stuck = 0, errors = 0;
        long peakHeap = 0, peakWorkingSet = 0;
        long? heapAt100 = null;
        var nextMark = 100;
        while (clock.Elapsed.TotalSeconds < seconds && levels < maxLevels)
        {
            passes++;
            using var log = Log.Capture();
            var world = GameScenes.CreateWorld(new WorldOptions { Prefs = PrefsStore.InMemory(), Seed = (ulong)passes });
            var player = new AutoPlayer(_ => { });
            GameScenes.Boot(world);
            var host = new HeadlessHost(world) { BeforeFrame = player.BeforeFrame };
            var counted = 0;
            var frames = 0;
            while (!player.Finished && frames < MaxFramesPerPass && clock.Elapsed.TotalSeconds < seconds && levels < maxLevels)
            {
                host.Run(600, () => player.Finished);
                frames += 600;
                for (; counted < player.Reports.Count; counted++)
                {
                    var line = player.Reports[counted];
                    if (!line.StartsWith("level ", StringComparison.Ordinal)) continue;
                    levels++;
                    if (line.Contains(" lost ", StringComparison.Ordinal)) lost++;
                    if (line.Contains(" skipped", StringComparison.Ordinal)) skipped++;
                    if (levels >= nextMark)
                    {
                        nextMark += 100;
                        var heap = GC.GetTotalMemory(forceFullCollection: true);
                        var ws = Process.GetCurrentProcess().WorkingSet64;
                        heapAt100 ??= heap;
                        peakHeap = Math.Max(peakHeap, heap);
                        peakWorkingSet = Math.Max(peakWorkingSet, ws);
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"levels={levels} lost={lost} passes={passes} heap_mb={heap / 1048576.0:F1} working_set_mb={ws / 1048576.0:F1} elapsed_s={clock.Elapsed.TotalSeconds:F0}"));
                    }
                }
            }
            if (!player.Finished && frames >= MaxFramesPerPass) stuck++;
            errors += log.Errors.Count();
        }

        var finalHeap = GC.GetTotalMemory(forceFullCollection: true);
        var finalWs = Process.GetCurrentProcess().WorkingSet64;
        peakHeap = Math.Max(peakHeap, finalHeap);
        peakWorkingSet = Math.Max(peakWorkingSet, finalWs);
        var drift = heapAt100 is { } h ? (finalHeap - h) / 1048576.0 : 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak levels={levels} lost={lost} skipped={skipped} passes={passes} stuck={stuck} errors={errors} peak_heap_mb={peakHeap / 1048576.0:F1} final_heap_mb={finalHeap / 1048576.0:F1} heap_change_after_100_mb={drift:F1} peak_working_set_mb={peakWorkingSet / 1048576.0:F1} final_working_set_mb={finalWs / 1048576.0:F1} seconds={clock.Elapsed.TotalSeconds:F0}"));
        return stuck == 0 ? 0 : 1;
    }
}
