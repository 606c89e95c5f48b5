using System.Globalization;

namespace Rapsheet.Desktop;

/// <summary>The command line of the game.</summary>
public sealed class Options
{
    public string? DataDir;
    public ulong? Seed;
    public bool Headless;
    public bool Autoplay;
    public Rapsheet.Autoplay.AutoplayStyle AutoplayStyle;
    public int? Frames;
    public string? Screenshot;
    public string? Scene;
    public int? Level;
    public bool Bench;
    /// <summary>Multisampled edges: smoother, and a few milliseconds a frame dearer with a software driver.</summary>
    public bool SmoothEdges;
    /// <summary>The smallest window: the layout scales with it, and below this its smallest text would fall under 12 pixels.</summary>
    public const int MinWidth = 800, MinHeight = 600, MaxSide = 16384;

    public int Width = 1280;
    public int Height = 720;
    public bool Help;
    /// <summary>The native libraries' messages reach the terminal (they are kept out of it otherwise).</summary>
    public bool Verbose;
    /// <summary>--size was given: it wins over the size the window was left at.</summary>
    public bool SizeGiven;
    /// <summary>Writes every sound the game makes as a WAV file into this folder, then exits.</summary>
    public string? ExportSounds;
    /// <summary>Scripted clicks: at frame F, a press (one frame) at window pixel (X, Y) — for screenshots of screens behind buttons.</summary>
    public readonly List<(int Frame, Vector2 At)> Clicks = new();
    /// <summary>Scripted drags: pressed at From on frame F1, moved to To on the next frame and held there until frame F2.</summary>
    public readonly List<(int Start, int End, Vector2 From, Vector2 To)> Drags = new();

    /// <summary>The help text, naming the command the way this copy of the game is run.</summary>
    public static string Usage => UsageText.Replace("COMMAND", Invocation(), StringComparison.Ordinal);

    private const string UsageText = """
        Rapsheet — a criminal caper against the police.

        usage: COMMAND [options]

          --data-dir DIR     keep the store, log and analytics in DIR (default: $XDG_DATA_HOME/rapsheet
                             if set, else ~/.local/share/rapsheet on Linux, %LOCALAPPDATA%\rapsheet
                             on Windows, ~/Library/Application Support/rapsheet on macOS)
          --seed N           seed the game's random source
          --headless         run without a window
          --autoplay         let the built-in player play
          --autoplay-style S how it plays: fighter (the default) or runner, who walks the shortest
                             way to the exit and never stops to shoot; implies --autoplay
          --frames N         stop after N frames
          --screenshot FILE  save the last frame (of --frames N) as a PNG
          --scene NAME       open scene NAME after start-up instead of the main menu
          --level K          make level K (1 = the first) the current level in the store in use
          --bench            print frame-time figures at exit
          --smooth-edges     smooth the 3-D scene's edges by multisampling (slower without a graphics card)
          --size WxH         window size (default 1280x720, or as the window was left; at least 800x600)
          --verbose          let the graphics and sound libraries' own messages through
          --click F:X,Y      click at window pixel X,Y on frame F (repeatable)
          --drag F1-F2:X1,Y1:X2,Y2
                             press at X1,Y1 on frame F1, drag to X2,Y2 and hold until F2
          --export-sounds DIR
                             write every sound of the game as a WAV file into DIR
          --help             this text
        """;

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length) throw new OptionsException($"{a} needs a value");
                return args[++i];
            }
            int NextInt(int min)
            {
                var s = Next();
                if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min)
                    throw new OptionsException($"{a} needs a whole number of at least {min}, not '{s}'");
                return v;
            }
            switch (a)
            {
                case "--data-dir":
                    o.DataDir = Next();
                    // An empty name would quietly fall back on the player's own folder.
                    if (string.IsNullOrWhiteSpace(o.DataDir)) throw new OptionsException("--data-dir needs a folder, not an empty name");
                    break;
                case "--seed":
                    var seed = Next();
                    if (!ulong.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var sv)) throw new OptionsException($"--seed needs a whole number, not '{seed}'");
                    o.Seed = sv;
                    break;
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--autoplay-style":
                    var style = Next();
                    o.AutoplayStyle = style switch
                    {
                        "fighter" => Rapsheet.Autoplay.AutoplayStyle.Fighter,
                        "runner" => Rapsheet.Autoplay.AutoplayStyle.Runner,
                        _ => throw new OptionsException($"--autoplay-style needs fighter or runner, not '{style}'"),
                    };
                    o.Autoplay = true;
                    break;
                case "--frames": o.Frames = NextInt(1); break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--scene": o.Scene = Next(); break;
                case "--level": o.Level = NextInt(1); break;
                case "--bench": o.Bench = true; break;
                case "--smooth-edges": o.SmoothEdges = true; break;
                case "--click":
                    var clickText = Next();
                    var parts = clickText.Split(':', ',');
                    if (parts.Length != 3 || !int.TryParse(parts[0], out var cf) || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var cx)
                        || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var cy) || cf < 1)
                        throw new OptionsException($"--click needs FRAME:X,Y (window pixels), not '{clickText}'");
                    o.Clicks.Add((cf, new Vector2(cx, cy)));
                    break;
                case "--drag":
                    var drag = Next();
                    var d = drag.Split(':', ',', '-');
                    var n = new float[6];
                    if (d.Length != 6 || !d.Select((x, k) => float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out n[k])).All(ok => ok) || n[0] < 1 || n[1] <= n[0])
                        throw new OptionsException($"--drag needs F1-F2:X1,Y1:X2,Y2 (window pixels), not '{drag}'");
                    o.Drags.Add(((int)n[0], (int)n[1], new Vector2(n[2], n[3]), new Vector2(n[4], n[5])));
                    break;
                case "--size":
                    o.SizeGiven = true;
                    var text = Next();
                    var size = text.Split('x');
                    if (size.Length != 2
                        || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.Width)
                        || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.Height)
                        || o.Width < MinWidth || o.Height < MinHeight || o.Width > MaxSide || o.Height > MaxSide)
                        throw new OptionsException($"--size needs WIDTHxHEIGHT from {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide}, not '{text}'");
                    break;
                case "--export-sounds": o.ExportSounds = Next(); break;
                case "--verbose": o.Verbose = true; break;
                case "--help" or "-h": o.Help = true; break;
                default: throw new OptionsException($"unknown option '{a}'");
            }
        }
        if (o.Screenshot != null && o.Headless)
            throw new OptionsException("--screenshot needs a window; run under xvfb-run instead of --headless");
        if (o.Screenshot != null && o.Frames == null)
            throw new OptionsException("--screenshot needs --frames N: the picture is taken on the last frame");
        if (o.Screenshot != null && !o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new OptionsException($"--screenshot writes a PNG file; give it a name ending in .png, not '{o.Screenshot}'");
        return o;
    }

    /// <summary>
    /// How the game was started: "dotnet run --project ..." from a source tree, "dotnet NAME.dll"
    /// through the shared host, or the published executable's own name.
    /// </summary>
    public static string Invocation()
    {
        var process = Environment.ProcessPath ?? "rapsheet";
        var name = Path.GetFileNameWithoutExtension(process);
        var assembly = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name ?? "Rapsheet.Desktop";
        if (string.Equals(name, "dotnet", StringComparison.OrdinalIgnoreCase)) return $"dotnet {assembly}.dll";
        // A build beside its project (bin/CONFIG/TFM) is one started by dotnet run.
        var project = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", assembly + ".csproj"));
        if (File.Exists(project)) return "dotnet run --project src/Rapsheet.Desktop --";
        return Path.GetFileName(process);
    }

    /// <summary>The player's data directory: --data-dir, else $XDG_DATA_HOME/rapsheet, else the platform's local data folder.</summary>
    public string ResolveDataDir()
    {
        if (!string.IsNullOrEmpty(DataDir)) return Path.GetFullPath(DataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "rapsheet");
        if (OperatingSystem.IsLinux())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "rapsheet");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "rapsheet");
    }
}

public sealed class OptionsException : Exception
{
    public OptionsException(string message) : base(message) { }
}
