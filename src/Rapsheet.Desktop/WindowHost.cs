using Rapsheet.Desktop.Rendering;
using Rapsheet.Engine;
using Rapsheet.Engine.Hosting;
using Rapsheet.Engine.Rendering;
using Raylib_cs;

namespace Rapsheet.Desktop;

/// <summary>
/// The window: feeds the mouse, keys and gamepad into the world's input, ticks the world once a
/// frame, then draws the scene and the widgets. Update never draws; every load has its unload.
/// </summary>
internal sealed class WindowHost : IDisposable
{
    private World world = null!;
    // The player's data folder (null when nothing may be written there), known before the world is.
    private string? dataDirectory;
    private readonly Options options;
    private readonly SceneRenderer scene = new();
    private readonly Audio.AudioBackend audio = new();
    private readonly TextRenderer text = new();
    private readonly UiRenderer ui;
    private readonly FrameStats stats;
    private readonly DesktopInput input = new();
    private readonly GamepadRumble rumble = new();
    // The window's place while windowed, kept up each frame so that leaving full screen is remembered right.
    private WindowPlacement placement;
    private WindowPlacement savedPlacement;
    private double placementChangedAt;
    private bool keepPlacement;
    private Task? soundLoaded;
    private volatile bool opened;
    private DateTime openedAt;

    /// <summary>When the world had been built, had led in and had its first frame's glyphs and pictures made (for the start-up line).</summary>
    public DateTime WorldReadyAt { get; set; }

    public WindowHost(Options options)
    {
        this.options = options;
        ui = new UiRenderer(text);
        stats = new FrameStats(options.Frames ?? 4096);
        text.Load(Path.Combine(AppContext.BaseDirectory, "Fonts"));
    }

    /// <summary>
    /// Keeps the native libraries' own messages, which would mix into the figures and reports on the
    /// terminal, out of it (the game logs what the player needs to know, no sound device say, itself).
    /// Called before anything of theirs runs: the sound device may open on another core.
    /// </summary>
    public static void Quiet(Options options)
    {
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.None);
        if (!options.Verbose) NativeQuiet.SilenceSound();
    }

    /// <summary>The window as it was opened: its size, where it was left, whether this run keeps its place, whether it opened.</summary>
    public sealed record Opening(int Width, int Height, WindowPlacement? Saved, bool Keep, bool Ready);

    /// <summary>
    /// Opens the window itself, the slowest step of start-up, before the host is made (that may go
    /// on on another core meanwhile); <see cref="Open"/> then finishes what drawing needs.
    /// </summary>
    public static Opening OpenWindow(Options options, string? dataDirectory)
    {
        var (width, height, saved, keep) = Plan(options, dataDirectory);
        // No vertical sync: the loop paces itself to the game's target frame rate instead. On a
        // scaled display the picture has the display's own pixels.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (options.SmoothEdges ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(width, height, "Rapsheet");
        return new Opening(width, height, saved, keep, Raylib.IsWindowReady());
    }

    /// <summary>
    /// Opens the sound device and makes the world's sounds on another core once the world is made;
    /// the first frame waits for it. The sound library keeps to itself, so this may overlap the
    /// window's opening.
    /// </summary>
    public void LoadSound(Task<World> made) =>
        soundLoaded = made.ContinueWith(t => { if (t.IsCompletedSuccessfully) audio.Load(t.Result.Audio); }, TaskScheduler.Default);

    public Action<World>? BeforeFrame { get; set; }

    /// <summary>Why the run failed (no window, a screenshot not written), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Loads what drawing needs into the window <paramref name="opening"/> opened; false (with <see cref="Failure"/>) when none did.</summary>
    public bool Open(string? dataDirectory, Opening opening)
    {
        this.dataDirectory = dataDirectory;
        keepPlacement = opening.Keep;
        if (!opening.Ready)
        {
            Failure = "the window could not be opened: the game needs OpenGL 3.3 from the graphics driver";
            opened = true;
            return false;
        }
        Raylib.SetWindowMinSize(Options.MinWidth, Options.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Place(opening.Saved);
        input.Attach();
        Raylib.SetTargetFPS(60);
        scene.Load();
        openedAt = DateTime.UtcNow;
        opened = true;
        return true;
    }

    /// <summary>
    /// The size the window opens at: as it was left (unless --size says otherwise), and at least the
    /// smallest; where it was left, and whether this run keeps its place at all.
    /// </summary>
    private static (int Width, int Height, WindowPlacement? Saved, bool Keep) Plan(Options options, string? dataDirectory)
    {
        // A scripted run (--frames) neither takes nor leaves the player's window place.
        var keep = options.Frames == null && dataDirectory != null;
        var saved = keep ? WindowPlacement.Load(dataDirectory!) : null;
        var (width, height) = saved is { } p && !options.SizeGiven ? (p.Width, p.Height) : (options.Width, options.Height);
        return (Math.Max(width, Options.MinWidth), Math.Max(height, Options.MinHeight), saved, keep);
    }

    /// <summary>
    /// Makes the glyphs and pictures of <paramref name="world"/>'s first frame at the size the window
    /// is opening at, on the calling thread, while the window opens (it stops once it has): the first
    /// frame then only uploads them. Before <see cref="Run"/>, never beside it.
    /// </summary>
    public void PrepareFirstFrame(World world, string? dataDirectory)
    {
        var (width, height, _, _) = Plan(options, dataDirectory);
        ui.Prepare(world, width, height, () => opened);
    }

    /// <summary>Plays <paramref name="world"/> in the open window until it closes or the frames given run out.</summary>
    public void Run(World world)
    {
        this.world = world;
        world.Devices.Rumble = rumble;
        if (soundLoaded == null) audio.Load(world.Audio);
        else soundLoaded.GetAwaiter().GetResult();

        var frame = 0;
        var fps = -2;
        var menuDrawn = false;
        while (!Raylib.WindowShouldClose())
        {
            if (world.Time.TargetFrameRate != fps)
            {
                fps = world.Time.TargetFrameRate;
                Raylib.SetTargetFPS(fps <= 0 ? 60 : fps);
            }
            if (input.TakeKey(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            var snapshot = input.TakeKey(KeyboardKey.F12);
            Remember();

            stats.BeginFrame();
            input.Read(world.Input.Next);
            BeforeFrame?.Invoke(world);
            world.Tick(Raylib.GetFrameTime());
            frame++;
            var last = options.Frames is { } n && frame >= n;

            Raylib.BeginDrawing();
            // The picture's own pixels: more than the window's logical size on a scaled display.
            var w = Raylib.GetRenderWidth();
            var h = Raylib.GetRenderHeight();
            var pixels = DisplayScale.Of(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), new Vector2(w, h));
            // A minimised window has no size to draw into; play goes on and drawing resumes with it.
            if (w > 0 && h > 0 && !Raylib.IsWindowMinimized())
            {
                // One look for the main camera a frame, shared by the scene and the widgets over it.
                var camera = Camera.Main(world);
                PixelSpace(pixels, w, h);
                scene.Draw(world, camera, w, h);
                PixelSpace(pixels, w, h);
                ui.Draw(world, camera, w, h);
            }
            if (options.Bench)
            {
                // The work ends when the driver has drawn the frame; the swap and the pacing wait follow.
                GlCalls.Wait();
                stats.EndWork();
            }
            if (last && options.Screenshot != null) SaveScreenshot(options.Screenshot, pixels);
            if (snapshot && dataDirectory != null)
                SaveScreenshot(Path.Combine(dataDirectory, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png"), pixels, fatal: false);
            Raylib.EndDrawing();
            if (!menuDrawn && world.ActiveScene.Name == Rapsheet.Flow.GameScenes.MainMenu)
            {
                // How long start-up takes, as the player waits for it: from the process's start to the
                // menu on screen; and when the window and the world were each ready, which says
                // which of the two start-up waited for.
                menuDrawn = true;
                var start = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
                var since = DateTime.UtcNow - start;
                Log.Info(FormattableString.Invariant($"first menu frame drawn {since.TotalMilliseconds:F0} ms after the process started (window open at {(openedAt - start).TotalMilliseconds:F0} ms, world ready at {(WorldReadyAt - start).TotalMilliseconds:F0} ms)"));
            }
            audio.Update(world);
            rumble.Update();
            stats.EndFrame();
            if (last) break;
        }
        if (options.Bench) Console.WriteLine(stats.Summary());
    }

    /// <summary>
    /// On a scaled display the library draws in logical units through a scaling matrix (and puts it
    /// back after the 3-D pass): the game draws in pixels instead, so the matrices are set to them.
    /// </summary>
    private static void PixelSpace(DisplayScale pixels, int w, int h)
    {
        if (pixels.IsOne) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Opens where the window was left, if that is still on a screen, and full screen if it was.</summary>
    private void Place(WindowPlacement? saved)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        // A window larger than its screen is kept within it. The system may also have made it smaller
        // than asked as it opened (a taskbar, a title bar on a screen just as high) without telling
        // the window library: asking for the size again makes it report the size the window got, so
        // that the picture follows the real window from the first frame.
        // On a scaled display the library sizes the window for it and takes sizes in units that
        // differ between systems: it is left as it opened.
        var dpi = Raylib.GetWindowScaleDPI();
        if (dpi.X == 1 && dpi.Y == 1)
        {
            var (sw, sh) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (mw > 0 && mh > 0) (sw, sh) = (Math.Min(sw, mw), Math.Min(sh, mh));
            Raylib.SetWindowSize(sw, sh);
        }
        if (saved is { } p)
        {
            savedPlacement = p;
            var screens = new List<(int, int, int, int)>();
            for (var i = 0; i < Raylib.GetMonitorCount(); i++)
            {
                var at = Raylib.GetMonitorPosition(i);
                screens.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
            }
            if (p.IsOnScreen(screens)) Raylib.SetWindowPosition(p.X, p.Y);
            if (p.FullScreen) Raylib.ToggleBorderlessWindowed();
        }
        Remember();
    }

    private void Remember()
    {
        if (!keepPlacement) return;
        var full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (full || Raylib.IsWindowMinimized()) placement = placement with { FullScreen = full };
        else
        {
            var at = Raylib.GetWindowPosition();
            placement = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        }
        // Written a second after the window last moved, so that even a run that ends badly keeps it.
        var now = Raylib.GetTime();
        if (placement != savedPlacement && placementChangedAt == 0) placementChangedAt = now;
        if (placementChangedAt > 0 && now - placementChangedAt >= 1)
        {
            placementChangedAt = 0;
            if (placement == savedPlacement) return;
            placement.Save(dataDirectory!);
            savedPlacement = placement;
        }
    }

    private unsafe void SaveScreenshot(string path, DisplayScale pixels, bool fatal = true)
    {
        // Flush what is batched, then read the whole picture back (every pixel of a scaled display):
        // the built-in screenshot only writes into the start-up directory.
        Rlgl.DrawRenderBatchActive();
        var (w, h) = pixels.ReadBack(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        var image = new Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var full = Path.GetFullPath(path);
        try
        {
            // Encoded in memory and written by .NET, so that any path the system takes works.
            File.WriteAllBytes(full, EncodePng(image));
            Log.Info($"screenshot saved to {full}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var why = $"{full}: the screenshot could not be written: {ex.Message}";
            if (fatal) Failure = why;
            Log.Error(why);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe byte[] EncodePng(Image image)
    {
        var type = ".png\0"u8;   // a C string: the terminator is part of it
        int size;
        byte* data;
        fixed (byte* t = type) data = Raylib.ExportImageToMemory(image, (sbyte*)t, &size);
        if (data == null || size <= 0) throw new IOException("the picture could not be encoded as PNG");
        try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
        finally { Raylib.MemFree(data); }
    }

    public void Dispose()
    {
        // The sound device may have opened on another core even when the window did not.
        soundLoaded?.GetAwaiter().GetResult();
        if (!Raylib.IsWindowReady())
        {
            audio.Dispose();
            return;
        }
        if (keepPlacement && placement != savedPlacement) placement.Save(dataDirectory!);
        rumble.Dispose();
        input.Dispose();
        ui.Dispose();
        text.Dispose();
        scene.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
    }
}
