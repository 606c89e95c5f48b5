using System.Diagnostics;
using System.Globalization;
using Rapsheet.Data;
using Rapsheet.Engine;
using Rapsheet.Engine.Rendering;
using Rapsheet.Flow;

namespace Rapsheet.Bench;

/// <summary>
/// How long the biggest arena level takes to load when it is the first level of the process, as
/// when a player presses play: the world is booted to the main menu first (the scene files are
/// read then, as in the game), then the level file is read and built into its template and the
/// template instantiated, each timed. Then the same again in a fresh world of the same process
/// (warm), and every arena level warm, for comparison. The level builder warms up once when the
/// game's first world is made (it builds a small level while the game starts); that time is
/// printed too, as startup_warmup_ms.
/// </summary>
internal static class LevelLoadBench
{
    public static int Run(string[] args)
    {
        var world = Booted();
        var levels = new List<string>();
        foreach (var l in LevelsManager.Instance!.Table!.items)
            if (l.Type == LevelSettings.LEVEL_TYPE.Archero) levels.Add(l.GetPath());
        // The biggest by its file: reading the files' sizes builds nothing, so the load below stays cold.
        var biggest = args.Length > 0 ? args[0] : levels.OrderByDescending(p => new FileInfo(Path.Combine(world.Resources.Root, p + ".level")).Length).First();

        var cold = Load(world, biggest);
        var warm = Load(Booted(), biggest);
        foreach (var path in levels)
        {
            var m = Load(Booted(), path);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{path}: build_ms={m.BuildMs:0.00} instantiate_ms={m.InstantiateMs:0.00} first_frame_ms={m.FirstFrameMs:0.00} entities={m.Entities} merged_meshes={m.Meshes} merged_parts={m.Parts}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"levelload level={biggest} startup_warmup_ms={Rapsheet.Levels.LevelFormat.WarmUpMilliseconds:0.0} cold_ms={cold.BuildMs + cold.InstantiateMs:0.0} cold_build_ms={cold.BuildMs:0.0} cold_instantiate_ms={cold.InstantiateMs:0.0} cold_first_frame_ms={cold.FirstFrameMs:0.0} warm_ms={warm.BuildMs + warm.InstantiateMs:0.0} entities={cold.Entities} merged_parts={cold.Parts}"));
        return 0;
    }

    private readonly record struct Figures(double BuildMs, double InstantiateMs, double FirstFrameMs, int Entities, int Meshes, int Parts);

    private const int FirstDrive = 3;

    private static World Booted()
    {
        // The main menu has no HUD for a level placed in it: the level's complaint about that is not news here.
        using var quiet = Log.Capture();
        // The run stands at the first drive: the menu reads that level's files while it waits, and a
        // drive shares with an arena level at most the models of its parked cars, so every arena
        // level here is read (nearly) cold.
        return BenchWorlds.AtMenu(FirstDrive);
    }

    private static Figures Load(World world, string path)
    {
        using var quiet = Log.Capture();
        var watch = Stopwatch.StartNew();
        var template = world.Templates.Get(path);
        var build = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        var root = world.ActiveScene.Instantiate(template);
        var instantiate = watch.Elapsed.TotalMilliseconds;
        // The first frame starts everything, the merging of the props' primitives among it.
        watch.Restart();
        world.Tick(1f / 60f);
        var firstFrame = watch.Elapsed.TotalMilliseconds;
        var meshes = root.GetComponentsInChildren<MergedMesh>(includeInactive: true);
        var parts = 0;
        foreach (var m in meshes) parts += m.PartCount;
        return new Figures(build, instantiate, firstFrame, Count(root.Transform), meshes.Count, parts);
    }

    private static int Count(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }
}
