using System.Diagnostics;
using System.Globalization;
using Rapsheet.Data;
using Rapsheet.Engine;

namespace Rapsheet.Bench;

/// <summary>
/// What a save of the player store costs the playing thread with a real data folder on disk: the game
/// saves on every officer kill and at every level's end. Prints the playing thread's time and bytes per
/// save, the writer's garbage, and the time a save takes to reach the disk (the writer's wait for its
/// next round and its own work, all off the playing thread).
/// <c>-- store [saves] [folder]</c>; the folder defaults to one under the current directory, so that
/// the syncs hit a real disk and not a memory-backed /tmp.
/// </summary>
public static class StoreBench
{
    public static int Run(string[] args)
    {
        var saves = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        var root = args.Length > 1 ? args[1] : Path.Combine(Directory.GetCurrentDirectory(), "store-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(root);
        try
        {
            using var store = PrefsStore.Open(root, Const.IsStoredValueInRange);
            // The keys a player's store holds after some play.
            store.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, 11);
            store.SetInt(Const.PLAYER_MEMORY_TEMP_LEVEL_INDEX, 2);
            store.SetInt(Const.PLAYER_SKIN_INDEX, 2);
            store.SetInt(Const.PLAYER_SETTINGS_SOUND_ON, 1);
            store.SetInt(Const.PLAYER_SETTINGS_VIBRATION_ON, 0);
            store.SetInt(GameStatistics.STAT_WINS, 14);
            store.SetInt(GameStatistics.STAT_LOSES, 7);
            store.SetInt(GameStatistics.STAT_COPS_KILLED, 355);
            for (var i = 0; i < 5; i++) store.SetInt("skin_bought_" + i.ToString(CultureInfo.InvariantCulture), 1);

            // Spaced saves (an officer dies, the write reaches the disk before the next one): each is written.
            var kills = 355;
            void Kill()
            {
                store.SetInt(GameStatistics.STAT_COPS_KILLED, ++kills);
                store.Save();
            }
            for (var i = 0; i < 20; i++) { Kill(); store.Flush(); }
            var callMs = new double[saves];
            var saveMs = new double[saves];
            var diskMs = new double[saves];
            long bytes = 0, allBytes = 0;
            for (var i = 0; i < saves; i++)
            {
                var all0 = GC.GetTotalAllocatedBytes(precise: true);
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                store.SetInt(GameStatistics.STAT_COPS_KILLED, ++kills);
                var tm = Stopwatch.GetTimestamp();
                store.Save();
                var t1 = Stopwatch.GetTimestamp();
                bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                // As in play: the writer finds the save by itself while the playing thread stays busy with its frames.
                var written = store.WriteCount;
                while (store.WriteCount == written) Thread.SpinWait(50);
                var t2 = Stopwatch.GetTimestamp();
                // The next officer falls a few frames later, not in the instant the writer ends its round.
                var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 500;
                while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(50);
                allBytes += GC.GetTotalAllocatedBytes(precise: true) - all0;
                callMs[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                saveMs[i] = (t1 - tm) * 1000.0 / Stopwatch.Frequency;
                diskMs[i] = (t2 - t0) * 1000.0 / Stopwatch.Frequency;
            }

            // The writer's rounds with nothing to write.
            var idle0 = GC.GetTotalAllocatedBytes(precise: true);
            Thread.Sleep(1000);
            var idleBytes = GC.GetTotalAllocatedBytes(precise: true) - idle0;

            // A burst (a grenade takes four officers in one frame): back-to-back saves, then one flush.
            var burst = Stopwatch.GetTimestamp();
            var written0 = store.WriteCount;
            for (var i = 0; i < saves; i++) Kill();
            var burstCallMs = (Stopwatch.GetTimestamp() - burst) * 1000.0 / Stopwatch.Frequency / saves;
            store.Flush();
            var burstWrites = store.WriteCount - written0;

            Array.Sort(callMs);
            Array.Sort(saveMs);
            Array.Sort(diskMs);
            var check = PrefsStore.Open(root).GetInt(GameStatistics.STAT_COPS_KILLED);
            Console.WriteLine($"  saves={saves} in {root}; the store on disk after the last flush holds cops killed {check} (expected {kills})");
            Console.WriteLine($"store saves={saves} call_median_ms={callMs[saves / 2]:F4} call_p99_ms={callMs[saves * 99 / 100]:F4} call_max_ms={callMs[^1]:F4} save_median_ms={saveMs[saves / 2]:F4} save_p99_ms={saveMs[saves * 99 / 100]:F4} " +
                $"call_bytes_per_save={bytes / saves} process_bytes_per_save={allBytes / saves} to_disk_median_ms={diskMs[saves / 2]:F2} " +
                $"burst_call_ms={burstCallMs:F4} burst_writes={burstWrites} idle_bytes_per_s={idleBytes} on_disk_ok={(check == kills ? 1 : 0)}");
            return check == kills ? 0 : 1;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
