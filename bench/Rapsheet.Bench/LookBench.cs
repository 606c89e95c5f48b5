using System.Numerics;
using Rapsheet.Data;
using Rapsheet.Desktop;
using Rapsheet.Engine;
using Rapsheet.Engine.Rendering;
using Rapsheet.Flow;
using Raylib_cs;

namespace Rapsheet.Bench;

/// <summary>
/// The 3-D scene of a few fixed moments drawn to PNG files, to put the renderer's look before and
/// after a change side by side (<c>compare -metric AE</c> counts the pixels that differ). Each moment
/// is played at a fixed frame time with a fixed seed, so that two builds draw the same scene: the
/// Gallery, an arena fight, a cover-shooter stand-off and a drive, each from its own camera and
/// then from the side, from above and close up on the point the camera looks at. In a window:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>.
/// </summary>
internal static class LookBench
{
    private static readonly (string Name, string Scene, int Level, int Frames)[] Moments =
    {
        ("gallery", "Gallery", 1, 200),
        ("arena", "Game", 28, 600),
        ("cover", "Game", 5, 600),
        ("drive", "Game", 3, 700),
    };

    public static int Run(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("look DIR   (writes DIR/<moment>-<view>.png)");
            return 2;
        }
        if (!BenchWindow.Open("look", 1280, 720, "Rapsheet look")) return 1;
        var dir = Directory.CreateDirectory(args[0]).FullName;
        var scene = new SceneRenderer();
        scene.Load();
        var written = 0;
        try
        {
            foreach (var (name, sceneName, level, frames) in Moments)
            {
                var world = BenchWorlds.At(level);
                world.Prefs.SetInt(Const.PLAYER_MEMORY_TEMP_LEVEL_INDEX, 0);
                var player = sceneName == "Game" ? new Rapsheet.Autoplay.AutoPlayer(_ => { }) : null;
                if (player != null) world.LaunchOptions["autoplay"] = "1";
                GameScenes.Boot(world, sceneName);
                for (var i = 0; i < frames; i++)
                {
                    player?.BeforeFrame(world);
                    world.Tick(1f / 60f);
                }
                var camera = Camera.Main(world);
                if (camera == null) continue;
                var t = camera.Transform;
                var (position, rotation) = (t.Position, t.Rotation);
                var forward = Vector3.Transform(Vector3.UnitZ, rotation);
                // The point on the ground the camera looks at, or one a little ahead of it.
                var along = forward.Y < -0.05f ? -position.Y / forward.Y : 10f;
                var target = position + forward * along;
                var flat = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z) + new Vector3(1e-3f, 0, 0));
                var views = new (string View, Vector3 Eye)[]
                {
                    ("camera", position),
                    ("side", target - flat * 9f + new Vector3(0, 1.2f, 0)),
                    ("above", target + new Vector3(0.01f, 14f, 0)),
                    ("close", target - forward * 3.5f),
                };
                foreach (var (view, eye) in views)
                {
                    t.Position = eye;
                    t.Rotation = view == "camera" ? rotation : MathX.LookRotation(target - eye, view == "above" ? flat : Vector3.UnitY);
                    Raylib.BeginDrawing();
                    scene.Draw(world, camera, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    Save(Path.Combine(dir, $"{name}-{view}.png"));
                    Raylib.EndDrawing();
                    written++;
                }
                t.Position = position;
                t.Rotation = rotation;
            }
        }
        finally
        {
            scene.Dispose();
            Raylib.CloseWindow();
        }
        Console.WriteLine($"look dir={dir} pictures={written}");
        return 0;
    }

    private static unsafe void Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = new Image { Data = Rlgl.ReadScreenPixels(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight(), Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var type = ".png\0"u8;
        int size;
        byte* data;
        fixed (byte* p = type) data = Raylib.ExportImageToMemory(image, (sbyte*)p, &size);
        try { File.WriteAllBytes(path, new ReadOnlySpan<byte>(data, size).ToArray()); }
        finally
        {
            Raylib.MemFree(data);
            Raylib.UnloadImage(image);
        }
    }
}
