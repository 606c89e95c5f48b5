namespace Rapsheet.Levels;

/// <summary>
/// Level files (<c>Content/Levels/NNN.level</c>): text whose first line is <c>level TYPE</c>, built
/// into an entity tree by the builder of that level type when the template loader first asks for
/// it. Each level type's builder is listed once in <see cref="Builders"/>.
/// </summary>
public sealed class LevelFormat : ITemplateFormat
{
    /// <summary>The level types a file may name on its first line, and how each is built.</summary>
    public static readonly IReadOnlyDictionary<string, Func<LevelBuilder>> Builders = new Dictionary<string, Func<LevelBuilder>>(StringComparer.Ordinal)
    {
        ["arena"] = () => new ArenaLevelBuilder(),
        ["shooter"] = () => new ShooterLevelBuilder(),
        ["drive"] = () => new DriveLevelBuilder(),
    };

    private static int warmedUp;

    /// <summary>
    /// Lets the library read level files. The first time in a process it also builds a small level
    /// (<see cref="WarmUp"/>) on another core, so that the code that builds levels is ready by the
    /// time the player opens the first level, while the game starts without waiting for it.
    /// </summary>
    public static void Register(TemplateLibrary library)
    {
        library.AddFormat(new LevelFormat());
        if (Interlocked.Exchange(ref warmedUp, 1) != 0) return;
        // In a world of its own over the same content: nothing is shared with the world that goes
        // on starting meanwhile. A log capture of the caller's (a test's) does not follow it.
        var root = library.Resources.Root;
        using (ExecutionContext.SuppressFlow())
            WarmedUp = Task.Run(() =>
            {
                var own = new World(new WorldOptions { ContentRoot = root, ComponentAssemblies = new[] { typeof(LevelFormat).Assembly } });
                own.Templates.AddFormat(new LevelFormat());
                WarmUp(own.Templates);
            });
    }

    /// <summary>Done when the warm-up level has been built (benchmarks wait for it before timing a first load).</summary>
    public static Task WarmedUp { get; private set; } = Task.CompletedTask;

    /// <summary>A level with one of everything the arena reads, built and checked but never placed in a scene.</summary>
    public static readonly string WarmUpLevel = """
        level arena
        theme docks
        [legend]
        #  wall
        =  wall containers
        .  floor
        :  floor alt
        _  outside
        h  hero look east
        x  exit
        c  prop Arena/Crate
        p  prop Arena/Car
        -  under
        A  mark
        B  mark
        [grid]
        ########_
        #h.A.:p#_
        #...c:-x#
        #=.B....#
        #########
        [routes]
        r: A wait 1 look south, B
        [police]
        A  route r rifle woman
        B  look west
        [around]
        north  street
        east   yard
        south  quay
        west   parking
        """ + "\n";

    /// <summary>The warm-up level's template (compiled, not cached).</summary>
    public static Template WarmUpTemplate(TemplateLibrary library) => library.Parse("Levels/warm-up", WarmUpLevel);

    /// <summary>How long the warm-up took (the benchmarks print it).</summary>
    public static double WarmUpMilliseconds { get; private set; }

    private static void WarmUp(TemplateLibrary library)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        try { WarmUpTemplate(library); }
        catch (TemplateException ex) { Log.Warning($"the level builder's warm-up failed: {ex.Problems[0]}"); }
        WarmUpMilliseconds = watch.Elapsed.TotalMilliseconds;
    }

    public bool Recognizes(string text) => LevelText.TypeOf(text) != null;

    public string Expand(string path, string text, TemplateLibrary library)
    {
        var type = LevelText.TypeOf(text)!;
        if (!Builders.TryGetValue(type, out var make))
        {
            var parsed = LevelText.Parse(path, text);
            var problems = new LevelProblems(path);
            var first = parsed.Header[0];
            problems.At(first.Words[1], $"no level type '{type}' (known: {string.Join(", ", Builders.Keys)})");
            problems.ThrowIfAny();
        }
        return make!().Build(path, LevelText.Parse(path, text), library).ToJsonString();
    }
}
