using System.Diagnostics;
using System.Numerics;
using Rapsheet.Desktop;
using Rapsheet.Desktop.Rendering;
using Rapsheet.Engine;
using Rapsheet.Engine.Hosting;
using Rapsheet.Engine.Rendering;
using Rapsheet.Flow;
using Raylib_cs;

namespace Rapsheet.Bench;

/// <summary>
/// The desktop renderer against plain raylib, in one window and one run: the Gallery, Bench1000 and
/// the main menu are played and drawn unpaced (a frame's work is its update, the 3-D scene and the
/// widgets, drawn as the game draws them and timed to the driver's finish; the passes' own figures
/// come from frames in between that also wait for the driver between the passes, and what the widgets
/// add, <c>ui_share_mean_ms</c>, from frames drawn without them), then raylib's own <c>DrawCube</c> draws cubes of as
/// many vertices as the scene's 3-D pass drew, in the same camera and window. The ratio is the scene
/// pass's time over the cubes' time; <c>draw_gc_bytes_per_frame</c> is the drawing's own garbage
/// (<c>--allocations</c> lists where garbage comes from). Run it in a window:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>.
/// </summary>
internal static class RenderBench
{
    /// <summary>Frames take turns: the game's, the one split between the passes, the one without widgets.</summary>
    private const int Turns = 3;

    private static readonly string[] Scenes = { "Gallery", "Bench1000", "MainMenu" };

    /// <summary>Cubes of the machine's reference: as many vertices as the Gallery's 3-D pass drew before its shapes were halved.</summary>
    private const int ReferenceCubes = 3943;

    public static int Run(string[] args)
    {
        var frames = 300;
        var width = 1280;
        var height = 720;
        var allocations = false;
        var slowest = 0;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--allocations") allocations = true;
            else if (args[i] == "--slowest" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n > 0) slowest = n;
            else if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], out var f) && f > 0) frames = f;
            else if (args[i] == "--size" && i + 1 < args.Length && args[i + 1].Split('x') is [var w, var h]
                     && int.TryParse(w, out width) && int.TryParse(h, out height)) i++;
            else
            {
                Console.Error.WriteLine("render [--frames N] [--size WxH] [--allocations] [--slowest N]");
                return 2;
            }
        }
        if (!BenchWindow.Open("render", width, height, "Rapsheet render bench")) return 1;
        // Asked once the window's context is current: some calls are only found through it.
        if (!GlCalls.Available) Console.Error.WriteLine("render: glFinish not found; times end at submission");
        var scene = new SceneRenderer();
        var text = new TextRenderer();
        var ui = new UiRenderer(text);
        scene.Load();
        text.Load(Path.Combine(AppContext.BaseDirectory, "Fonts"));
        try
        {
            using var sampler = allocations ? new AllocationSampler() : null;
            foreach (var name in Scenes)
            {
                Measure(name, frames, scene, ui, text, sampler, slowest);
                if (sampler == null) continue;
                sampler.On = false;
                sampler.Print();
            }
            // The machine's own pace: raylib's cubes at a count that does not follow the scenes, so
            // that runs at different times (or before and after a change to the scenes' vertices)
            // can be set side by side. A shared machine's speed swings by half or more over a day.
            var (refMean, refP95, _) = FrameStats.Figures(Anchor(ReferenceCubes, frames));
            Console.WriteLine(FormattableString.Invariant($"render reference drawcube_cubes={ReferenceCubes} drawcube_mean_ms={refMean:F2} drawcube_p95_ms={refP95:F2}"));
        }
        finally
        {
            ui.Dispose();
            text.Dispose();
            scene.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static void Measure(string name, int frames, SceneRenderer scene, UiRenderer ui, TextRenderer text, AllocationSampler? sampler, int slowest)
    {
        var world = GameScenes.CreateWorld(new WorldOptions { Prefs = PrefsStore.InMemory(), Seed = 1 });
        GameScenes.Boot(world, name);
        // Frames take turns. A frame's work is timed as the game draws it: update, the 3-D pass, the
        // widgets, and one wait for the driver at the end, so that the driver fills the scene's pixels
        // while the widgets are handed over. The frame after it waits for the driver between the two
        // passes as well, to tell what each pass costs; that wait is not the game's, so those frames
        // give the passes' figures and not the work's. A third frame is drawn as the game draws it but
        // without the widgets: the work's difference with it is what the widgets add to a frame.
        var work = new List<double>(frames + FrameStats.Warmup);
        var workScene = new List<double>(frames + FrameStats.Warmup);
        var workRest = new List<double>(frames + FrameStats.Warmup);
        var workUiHanded = new List<double>(frames + FrameStats.Warmup);
        var workBare = new List<double>(frames + FrameStats.Warmup);
        var update = new List<double>(frames + FrameStats.Warmup);
        var scenePass = new List<double>(frames + FrameStats.Warmup);
        var uiPass = new List<double>(frames + FrameStats.Warmup);
        var uiCpu = new List<double>(frames + FrameStats.Warmup);
        var sceneCpu = new List<double>(frames + FrameStats.Warmup);
        var collect = new List<double>(frames + FrameStats.Warmup);
        var uiWalk = new List<double>(frames + FrameStats.Warmup);
        // What each timed frame had to make first: font sizes and picture-atlas entries (corners, icons).
        var fills = new List<(int Fonts, int Pictures, long Vertices)>(frames + FrameStats.Warmup);
        long vertices = 0, instances = 0, uiQuads = 0, uiRuns = 0;
        var watch = new Stopwatch();
        long bytes = 0, drawBytes = 0;
        for (var i = 0; i < Turns * (frames + FrameStats.Warmup); i++)
        {
            var split = i % Turns == 1;
            var bare = i % Turns == 2;
            var measured = i >= Turns * FrameStats.Warmup;
            if (i == Turns * FrameStats.Warmup)
            {
                bytes = GC.GetAllocatedBytesForCurrentThread();
                if (sampler != null) sampler.On = true;
            }
            var fontsBefore = text.SizesMade;
            var picturesBefore = ui.PicturesMade;
            watch.Restart();
            world.Tick(1f / 60f);
            var ticked = watch.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            var w = Raylib.GetScreenWidth();
            var h = Raylib.GetScreenHeight();
            var camera = Camera.Main(world);
            var t0 = watch.Elapsed.TotalMilliseconds;
            var before = GC.GetAllocatedBytesForCurrentThread();
            scene.Draw(world, camera, w, h);
            var sceneDrawn = watch.Elapsed.TotalMilliseconds;
            if (split) GlCalls.Wait();
            var t1 = watch.Elapsed.TotalMilliseconds;
            if (!bare) ui.Walk(world, camera, w, h);
            var walked = watch.Elapsed.TotalMilliseconds;
            // The widgets' share spent on the processor, handing their batch to the driver.
            if (!bare) ui.Submit();
            Rlgl.DrawRenderBatchActive();
            var handed = watch.Elapsed.TotalMilliseconds;
            GlCalls.Wait();
            var t2 = watch.Elapsed.TotalMilliseconds;
            // The drawing's garbage, of the frames drawn as the game draws them.
            if (measured && !split && !bare) drawBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Raylib.EndDrawing();
            if (split)
            {
                sceneCpu.Add(sceneDrawn - t0);
                collect.Add(scene.CollectMilliseconds);
                scenePass.Add(t1 - t0);
                uiWalk.Add(walked - t1);
                uiCpu.Add(handed - t1);
                uiPass.Add(t2 - t1);
            }
            else if (bare) workBare.Add(t2);
            else
            {
                work.Add(t2);
                update.Add(ticked);
                workScene.Add(t1 - t0);
                workRest.Add(t2 - t1);
                workUiHanded.Add(handed - t1);
                fills.Add((text.SizesMade - fontsBefore, ui.PicturesMade - picturesBefore, scene.VerticesDrawn));
            }
            vertices = scene.VerticesDrawn;
            instances = scene.InstancesDrawn;
            if (measured && !split && !bare)
            {
                uiQuads += ui.LastQuads;
                uiRuns += ui.LastRuns;
            }
        }
        if (slowest > 0) PrintSlowest(name, slowest, work, workScene, workRest, fills);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (Turns * frames);
        var cubes = (int)Math.Max(1, vertices / 36);
        var anchor = Anchor(cubes, frames);

        var (workMean, workP95, _) = FrameStats.Figures(work);
        var (updateMean, _, _) = FrameStats.Figures(update);
        var (sceneMean, sceneP95, _) = FrameStats.Figures(scenePass);
        var (uiMean, uiP95, _) = FrameStats.Figures(uiPass);
        var (uiSubmit, _, _) = FrameStats.Figures(uiCpu);
        var (uiDraw, _, _) = FrameStats.Figures(uiWalk);
        var (restMean, _, _) = FrameStats.Figures(workRest);
        var (handedMean, _, _) = FrameStats.Figures(workUiHanded);
        var (bareMean, _, _) = FrameStats.Figures(workBare);
        var (sceneSubmit, _, _) = FrameStats.Figures(sceneCpu);
        var (sceneCollect, _, _) = FrameStats.Figures(collect);
        var (anchorMean, anchorP95, _) = FrameStats.Figures(anchor);
        Console.WriteLine(FormattableString.Invariant(
            $"render scene={name} frames={frames} instances={instances} vertices={vertices} work_mean_ms={workMean:F2} work_p95_ms={workP95:F2} update_mean_ms={updateMean:F2} scene_mean_ms={sceneMean:F2} scene_p95_ms={sceneP95:F2} scene_collect_mean_ms={sceneCollect:F2} scene_submit_mean_ms={sceneSubmit:F2} ui_mean_ms={uiMean:F2} ui_p95_ms={uiP95:F2} ui_submit_mean_ms={uiSubmit:F2} ui_draw_mean_ms={uiDraw:F2} work_ui_submit_mean_ms={handedMean:F2} work_ui_and_finish_mean_ms={restMean:F2} work_without_ui_mean_ms={bareMean:F2} ui_share_mean_ms={workMean - bareMean:F2} ui_quads={uiQuads / frames} ui_draw_calls={uiRuns / (double)frames:F1} drawcube_cubes={cubes} drawcube_mean_ms={anchorMean:F2} drawcube_p95_ms={anchorP95:F2} ratio={sceneMean / Math.Max(anchorMean, 1e-6):F2} gc_bytes_per_frame={perFrame} draw_gc_bytes_per_frame={drawBytes / frames}"));
    }

    /// <summary>The slowest measured frames, slowest first, with what they spent and what they made first.</summary>
    private static void PrintSlowest(string name, int count, List<double> work, List<double> sceneSubmit, List<double> rest, List<(int Fonts, int Pictures, long Vertices)> fills)
    {
        var order = new List<int>(work.Count - FrameStats.Warmup);
        for (var i = FrameStats.Warmup; i < work.Count; i++) order.Add(i);
        order.Sort((a, b) => work[b].CompareTo(work[a]));
        for (var k = 0; k < Math.Min(count, order.Count); k++)
        {
            var i = order[k];
            Console.WriteLine(FormattableString.Invariant(
                $"  slow scene={name} frame={Turns * (i - FrameStats.Warmup)} work_ms={work[i]:F2} scene_submit_ms={sceneSubmit[i]:F2} ui_and_finish_ms={rest[i]:F2} fonts_made={fills[i].Fonts} pictures_made={fills[i].Pictures} vertices={fills[i].Vertices}"));
        }
    }

    /// <summary>
    /// raylib's plain way to draw: <c>DrawCube</c> (36 vertices each, through the default shader) in
    /// a grid that fills the view much as Bench1000's primitives do.
    /// </summary>
    private static List<double> Anchor(int cubes, int frames)
    {
        var camera = new Camera3D(new Vector3(0, 24, -14), new Vector3(0, 0, 4.75f), Vector3.UnitY, 55, CameraProjection.Perspective);
        var columns = (int)MathF.Ceiling(MathF.Sqrt(cubes * 2f));
        var rows = (cubes + columns - 1) / columns;
        var spacing = 44f / columns;
        var size = MathF.Min(spacing, 22f / rows) * 0.7f;
        var times = new List<double>(frames + FrameStats.Warmup);
        var watch = new Stopwatch();
        for (var i = 0; i < frames + FrameStats.Warmup; i++)
        {
            watch.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(135, 219, 235, 255));
            Raylib.BeginMode3D(camera);
            for (var k = 0; k < cubes; k++)
            {
                var x = -22f + spacing * (k % columns + 0.5f);
                var z = -6.25f + 22f / rows * (k / columns + 0.5f);
                Raylib.DrawCube(new Vector3(x, size / 2, z), size, size, size, Palette[k % Palette.Length]);
            }
            Raylib.EndMode3D();
            GlCalls.Wait();
            times.Add(watch.Elapsed.TotalMilliseconds);
            Raylib.EndDrawing();
        }
        return times;
    }

    private static readonly Raylib_cs.Color[] Palette =
    {
        new(232, 165, 152, 255), new(67, 160, 71, 255), new(181, 83, 60, 255), new(31, 58, 147, 255), new(255, 204, 0, 255),
    };
}
