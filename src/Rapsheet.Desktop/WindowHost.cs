using Raylib_cs;
using Rapsheet.Engine;
using Rapsheet.Engine.Hosting;
using Rapsheet.Engine.Input;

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
            ReadInput();
            BeforeFrame?.Invoke(world);
            world.Tick(Raylib.GetFrameTime());
            frame++;
            var last = options.Frames is { } n && frame >= n;

            Raylib.BeginDrawing();
            var w = Raylib.GetScreenWidth();
            var h = Raylib.GetScreenHeight();
            scene.Draw(world, w, h);
            ui.Draw(world, w, h);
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

    private void ReadInput()
    {
        var next = world.Input.Next;
        next.WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var mouse = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) next.Press(mouse);
        else next.MoveTo(mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)) next.Release();

        next.Keys.Clear();
        foreach (var (key, rl) in KeyMap)
            if (Raylib.IsKeyDown(rl)) next.Keys.Add(key);

        var stick = Vector2.Zero;
        if (Raylib.IsGamepadAvailable(0))
        {
            stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.Length() < 0.15f) stick = Vector2.Zero;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown)) next.Keys.Add(Key.Space);
        }
        next.LeftStick = stick;
    }

    private static readonly (Key, KeyboardKey)[] KeyMap =
    {
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.F11, KeyboardKey.F11),
        (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two), (Key.Digit3, KeyboardKey.Three), (Key.Digit4, KeyboardKey.Four),
    };

    public void Dispose()
    {
        if (!Raylib.IsWindowReady()) return;
        text.Dispose();
        scene.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
    }
}
