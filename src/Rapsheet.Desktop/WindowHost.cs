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
    private readonly FrameStats stats = new();

    public WindowHost(World world, Options options)
    {
        this.world = world;
        this.options = options;
        ui = new UiRenderer(text);
    }

    public Action<World>? BeforeFrame { get; set; }

    public void Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No vertical sync: the loop paces itself to the game's target frame rate instead.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Rapsheet");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        scene.Load();
        audio.Load(world.Audio);
        text.Load(Path.Combine(AppContext.BaseDirectory, "Fonts"));

        var frame = 0;
        var fps = -2;
        while (!Raylib.WindowShouldClose())
        {
            if (world.Time.TargetFrameRate != fps)
            {
                fps = world.Time.TargetFrameRate;
                Raylib.SetTargetFPS(fps <= 0 ? 60 : fps);
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();

            stats.BeginFrame();
            DesktopInput.Read(world.Input.Next);
            BeforeFrame?.Invoke(world);
            world.Tick(Raylib.GetFrameTime());
            frame++;
            var last = options.Frames is { } n && frame >= n;

            Raylib.BeginDrawing();
            var w = Raylib.GetScreenWidth();
            var h = Raylib.GetScreenHeight();
            // One look for the main camera a frame, shared by the scene and the widgets over it.
            var camera = Camera.Main(world);
            scene.Draw(world, camera, w, h);
            ui.Draw(world, camera, w, h);
            if (last && options.Screenshot != null) SaveScreenshot(options.Screenshot);
            Raylib.EndDrawing();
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
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (!Raylib.ExportImage(image, full)) Log.Error($"{full}: the screenshot could not be written");
        else Log.Info($"screenshot saved to {full}");
        Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        if (!Raylib.IsWindowReady()) return;
        ui.Dispose();
        text.Dispose();
        scene.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
    }
}
