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
    private readonly World world;
    private readonly Options options;
    private readonly SceneRenderer scene = new();
    private readonly Audio.AudioBackend audio = new();
    private readonly TextRenderer text = new();
    private readonly UiRenderer ui;
    private readonly FrameStats stats;
    private readonly DesktopInput input = new();

    public WindowHost(World world, Options options)
    {
        this.world = world;
        this.options = options;
        ui = new UiRenderer(text);
        stats = new FrameStats(options.Frames ?? 4096);
    }

    public Action<World>? BeforeFrame { get; set; }

    /// <summary>Why the run failed (no window, a screenshot not written), or null.</summary>
    public string? Failure { get; private set; }

    public void Run()
    {
        // The library's own warnings would mix into the figures and reports on standard output; the
        // game logs what the player needs to know (no sound device, say) itself.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // No vertical sync: the loop paces itself to the game's target frame rate instead.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Rapsheet");
        if (!Raylib.IsWindowReady())
        {
            Failure = "the window could not be opened: the game needs OpenGL 3.3 from the graphics driver";
            return;
        }
        Raylib.SetWindowMinSize(Options.MinWidth, Options.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        input.Attach();
        Raylib.SetTargetFPS(60);
        scene.Load();
        audio.Load(world.Audio);
        text.Load(Path.Combine(AppContext.BaseDirectory, "Fonts"));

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
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();

            stats.BeginFrame();
            input.Read(world.Input.Next);
            BeforeFrame?.Invoke(world);
            world.Tick(Raylib.GetFrameTime());
            frame++;
            var last = options.Frames is { } n && frame >= n;

            Raylib.BeginDrawing();
            var w = Raylib.GetScreenWidth();
            var h = Raylib.GetScreenHeight();
            // A minimised window has no size to draw into; play goes on and drawing resumes with it.
            if (w > 0 && h > 0 && !Raylib.IsWindowMinimized())
            {
                // One look for the main camera a frame, shared by the scene and the widgets over it.
                var camera = Camera.Main(world);
                scene.Draw(world, camera, w, h);
                ui.Draw(world, camera, w, h);
            }
            if (options.Bench)
            {
                // The work ends when the driver has drawn the frame; the swap and the pacing wait follow.
                GlCalls.Wait();
                stats.EndWork();
            }
            if (last && options.Screenshot != null) SaveScreenshot(options.Screenshot);
            Raylib.EndDrawing();
            if (!menuDrawn && world.ActiveScene.Name == Rapsheet.Flow.GameScenes.MainMenu)
            {
                // How long start-up takes, as the player waits for it: from the process's start to the menu on screen.
                menuDrawn = true;
                var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                Log.Info(FormattableString.Invariant($"first menu frame drawn {since.TotalMilliseconds:F0} ms after the process started"));
            }
            audio.Update(world);
            stats.EndFrame();
            if (last) break;
        }
        if (options.Bench) Console.WriteLine(stats.Summary());
    }

    private void SaveScreenshot(string path)
    {
        // Flush what is batched, then read the back buffer: the built-in screenshot only writes
        // into the start-up directory.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        try
        {
            // Encoded in memory and written by .NET, so that any path the system takes works.
            File.WriteAllBytes(full, EncodePng(image));
            Log.Info($"screenshot saved to {full}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Failure = $"{full}: the screenshot could not be written: {ex.Message}";
            Log.Error(Failure);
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
        if (!Raylib.IsWindowReady()) return;
        input.Dispose();
        ui.Dispose();
        text.Dispose();
        scene.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
    }
}
