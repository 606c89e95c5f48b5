using System.Diagnostics;
using System.Globalization;
using Rapsheet.Data;
using Rapsheet.Engine;
using Rapsheet.Flow;

namespace Rapsheet.Bench;

/// <summary>
/// Start-up as the player waits for it. The first drawn menu frame: the desktop game is started in a
/// window (run the bench under xvfb-run on a machine without a screen) and the time from starting
/// the process to its log line for the first menu frame is taken, the median of a few runs. The cold
/// level load: a fresh process of this bench boots to the menu and times the load of the game scene
/// with the level built, the first level of that process; then a second load of it in the same run,
/// as every later level is loaded. The level
/// is the one that builds the most entities, unless one is named. A drive's load is its first frame:
/// the street in sight; the rest of its street is made in the frames before the car starts.
/// </summary>
internal static class StartupBench
{
    private const int Runs = 5;
    private const string MenuLine = "first menu frame drawn ";

    public static int Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--load-child") return LoadChild(int.Parse(args[1], CultureInfo.InvariantCulture));

        int? chosen = null;
        string? exe = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--exe" && i + 1 < args.Length) exe = args[++i];
            else if (args[i] == "--level" && i + 1 < args.Length) chosen = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else
            {
                Console.Error.WriteLine("startup [--exe PATH-TO-Rapsheet.Desktop] [--level N]");
                return 2;
            }
        }

        var level = chosen ?? BiggestLevel();
        var loads = new List<(double Cold, double Warm, double ColdGc)>();
        for (var i = 0; i < Runs; i++)
        {
            var line = RunChild(SelfCommand($"startup --load-child {level}"), "load ", out _);
            var parts = line!.Split(' ');
            loads.Add((double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture), double.Parse(parts[3], CultureInfo.InvariantCulture)));
        }
        loads.Sort();
        var (cold, warm, coldGc) = loads[Runs / 2];

        exe ??= Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Rapsheet.Desktop", "bin", Configuration, "net10.0", "Rapsheet.Desktop.dll");
        var menu = new List<double>();
        var failure = "";
        for (var i = 0; i < Runs && failure == ""; i++)
        {
            var data = Directory.CreateTempSubdirectory("rapsheet-startup-");
            try
            {
                var start = Stopwatch.GetTimestamp();
                var line = RunChild(DesktopCommand(exe, $"--data-dir {data.FullName} --frames 3"), MenuLine, out var at);
                if (line == null) failure = " menu=none (no window? run under xvfb-run)";
                else menu.Add(Stopwatch.GetElapsedTime(start, at).TotalMilliseconds);
            }
            finally
            {
                data.Delete(recursive: true);
            }
        }
        menu.Sort();
        Console.WriteLine($"cold load of level {level} (median of {Runs} fresh processes: {string.Join(", ", loads.Select(l => l.Cold.ToString("F1", CultureInfo.InvariantCulture)))} ms, of which collecting garbage {string.Join(", ", loads.Select(l => l.ColdGc.ToString("F1", CultureInfo.InvariantCulture)))} ms), then warm; first menu frames from process start: {string.Join(", ", menu.Select(m => m.ToString("F0", CultureInfo.InvariantCulture)))} ms");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup level={level} cold_load_ms={cold:F1} cold_gc_pause_ms={coldGc:F1} warm_load_ms={warm:F1}{(menu.Count > 0 ? $" first_menu_frame_ms={menu[menu.Count / 2]:F0}" : failure)}"));
        return 0;
    }

#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    /// <summary>The level that builds the most entities: every level of the table built once here, warm.</summary>
    private static int BiggestLevel()
    {
        Log.ToConsole = false;
        var count = BenchWorlds.LevelTable().Length;
        var best = 1;
        var most = -1;
        for (var level = 1; level <= count; level++)
        {
            LoadOnce(Booted(level), level);
            var n = 0;
            foreach (var _ in Level.Instance!.Scene.AllEntities()) n++;
            if (n > most) (most, best) = (n, level);
        }
        Log.ToConsole = true;
        return best;
    }

    /// <summary>In a fresh process: boot to the menu, then time the game scene's load with the level built; then again, as the next level of a run is loaded.</summary>
    private static int LoadChild(int level)
    {
        Log.ToConsole = false;
        var world = Booted(level);
        var paused = GC.GetTotalPauseDuration();
        var cold = LoadOnce(world, level);
        var coldPause = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
        var warm = LoadOnce(world, level);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load {cold:F2} {warm:F2} {coldPause:F2}"));
        return 0;
    }

    private static World Booted(int level) => BenchWorlds.AtMenu(level);

    private static double LoadOnce(World world, int level)
    {
        var start = Stopwatch.GetTimestamp();
        world.Scenes.LoadNow(GameScenes.Game);
        // The level is built in the game scene's first frame.
        world.Tick(1f / 60f);
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (Level.Instance == null) throw new InvalidOperationException($"level {level} was not built");
        return ms;
    }

    private static ProcessStartInfo SelfCommand(string arguments)
    {
        var self = Environment.ProcessPath!;
        var dll = typeof(StartupBench).Assembly.Location;
        // Run as "dotnet Rapsheet.Bench.dll" or as the bench's own executable, as this one was.
        return Path.GetFileNameWithoutExtension(self) == "dotnet"
            ? new ProcessStartInfo(self, $"{dll} {arguments}")
            : new ProcessStartInfo(self, arguments);
    }

    private static ProcessStartInfo DesktopCommand(string exe, string arguments) =>
        exe.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
            ? new ProcessStartInfo("dotnet", $"{exe} {arguments}")
            : new ProcessStartInfo(exe, arguments);

    /// <summary>Runs a child to its end; the first line of its output (either stream) that holds <paramref name="marker"/>, from there on, and when it came.</summary>
    private static string? RunChild(ProcessStartInfo info, string marker, out long at)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        string? found = null;
        long when = 0;
        var gate = new object();
        void Take(string? line)
        {
            if (line == null) return;
            var i = line.IndexOf(marker, StringComparison.Ordinal);
            if (i < 0) return;
            lock (gate)
            {
                if (found != null) return;
                when = Stopwatch.GetTimestamp();
                found = line[i..];
            }
        }
        using var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, e) => Take(e.Data);
        p.ErrorDataReceived += (_, e) => Take(e.Data);
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(60_000)) p.Kill();
        p.WaitForExit();
        at = when;
        return found;
    }
}
