/*
 * Dispatches one benchmark per process from the command line. The first argument is looked up in a
 * table that pairs a name and a description with a delegate, and the delegate gets the remaining
 * arguments and parses them itself. Its return value becomes the process exit code. Without a
 * match, the same table supplies the help text.
 */
namespace Rapsheet.Bench;

/// <summary>
/// Benchmarks that print figures: <c>dotnet run -c Release --project bench/Rapsheet.Bench -- NAME</c>.
/// Each one ends with a single line of its figures, "NAME key=value ...".
/// </summary>
public static class Program
{
    /// <summary>
    /// Order here is the order of the help listing, and the first equal name wins, so names must
    /// stay unique. StartupBench launches this program again with "startup --load-child N", so
    /// renaming that entry breaks its child runs.
    /// </summary>
    private static readonly (string Name, string About, Func<string[], int> Run)[] Benchmarks =
    {
        ("physics", "ray casts, sphere overlaps, mover moves and physics steps in a 300-collider arena", PhysicsBench.Run),
        ("frame", "headless autoplay through the first level of each type and the whole campaign: logic + physics per frame, garbage, speed", FrameBench.Run),
        ("startup", "process start to the first drawn menu frame (in a window: run under xvfb-run), and the cold and warm load of the biggest level", StartupBench.Run),
        ("damage", "damaged stores and content: crashes, silent progress losses, silent changes of play", DamageBench.Run),
        ("soak", "the autoplay player plays the campaign over and over: levels, losses, heap and working set", SoakBench.Run),
        ("render", "the desktop renderer on Gallery and Bench1000 beside raylib's DrawCube at the same vertex count (in a window)", RenderBench.Run),
        ("drive", "every drive played headless by the autoplay player and by the runner: garbage and entities made per frame of driving, logic + physics", DriveBench.Run),
        ("levelload", "the biggest arena level loaded first in the process (cold), then warm, and every arena level's build and size", LevelLoadBench.Run),
        ("store", "saves of the player store with a real data folder: the playing thread's time and garbage per save, and the time to disk", StoreBench.Run),
        ("look", "a few fixed moments of play drawn to PNG files from their camera, the side, above and close up, to compare the renderer's look (in a window)", LookBench.Run),
        ("difficulty", "both built-in players, fighter and runner, over every arena level with seeds 1-3", DifficultyBench.Run),
    };

    public static int Main(string[] args)
    {
        // The match is exact and case-sensitive. "soak 60 --levels 200" calls SoakBench.Run with
        // "60", "--levels", "200".
        if (args.Length > 0)
            foreach (var b in Benchmarks)
                if (b.Name == args[0]) return b.Run(args[1..]);

        // Reached with no name or an unknown one; the list goes to standard error, leaving
        // standard output for figures.
        Console.Error.WriteLine(args.Length == 0 ? "Name a benchmark:" : $"No benchmark '{args[0]}'. Name one of:");
        foreach (var b in Benchmarks) Console.Error.WriteLine($"  {b.Name,-10} {b.About}");
        return 2;
    }
}
