using System.Diagnostics;

namespace Rapsheet.Engine.Hosting;

/// <summary>
/// Frame times and garbage per frame, for the hosts' --bench line. A frame is measured twice: its
/// work (update, drawing and, in a window, the graphics card finishing the picture) and the whole
/// paced frame, which also holds the buffer swap and the wait for the target frame rate.
/// </summary>
public sealed class FrameStats
{
    private readonly List<double> frameMs;
    private readonly List<double> workMs;
    private readonly Stopwatch watch = new();
    /// <summary>Frames left out of the figures: start-up loads scenes and warms the code.</summary>
    public const int Warmup = 10;

    private long startBytes;
    private int bytesFrom;
    private bool started;
    private double work = -1;

    /// <summary><paramref name="expectedFrames"/> sizes the lists up front, so that keeping the figures allocates nothing per frame.</summary>
    public FrameStats(int expectedFrames = 4096)
    {
        var capacity = Math.Clamp(expectedFrames, 16, 1 << 20);
        frameMs = new List<double>(capacity);
        workMs = new List<double>(capacity);
    }

    public void BeginFrame()
    {
        // Garbage is counted from the end of the warm-up on (or from the first frame of a short run),
        // so the figure is what a frame of play costs, not the loading of the first scene.
        if (!started || frameMs.Count == Warmup)
        {
            startBytes = GC.GetAllocatedBytesForCurrentThread();
            bytesFrom = frameMs.Count;
            started = true;
        }
        work = -1;
        watch.Restart();
    }

    /// <summary>The frame's work is done; what follows until <see cref="EndFrame"/> is presenting and pacing.</summary>
    public void EndWork() => work = watch.Elapsed.TotalMilliseconds;

    public void EndFrame()
    {
        var total = watch.Elapsed.TotalMilliseconds;
        frameMs.Add(total);
        // A host that never marks the end of the work (headless) works for the whole frame.
        workMs.Add(work >= 0 ? work : total);
    }

    public int Frames => frameMs.Count;

    /// <summary>
    /// "frames=N mean_ms=… p95_ms=… max_ms=… work_mean_ms=… work_p95_ms=… gc_bytes_per_frame=…",
    /// skipping the first frames of warm-up.
    /// </summary>
    public string Summary(int warmup = Warmup)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        if (frameMs.Count == 0) return "frames=0 mean_ms=0 p95_ms=0 max_ms=0 work_mean_ms=0 work_p95_ms=0 gc_bytes_per_frame=0";
        var (mean, p95, max) = Figures(frameMs, warmup);
        var (workMean, workP95, _) = Figures(workMs, warmup);
        var counted = frameMs.Count - bytesFrom;
        var perFrame = counted <= 0 ? 0 : bytes / counted;
        return FormattableString.Invariant(
            $"frames={frameMs.Count} mean_ms={mean:F2} p95_ms={p95:F2} max_ms={max:F2} work_mean_ms={workMean:F2} work_p95_ms={workP95:F2} gc_bytes_per_frame={perFrame}");
    }

    /// <summary>Mean, 95th percentile and maximum of the figures after the warm-up (all of them in a short run).</summary>
    public static (double Mean, double P95, double Max) Figures(IReadOnlyList<double> all, int warmup = Warmup)
    {
        var sample = all.Count > warmup * 2 ? all.Skip(warmup).ToList() : all.ToList();
        if (sample.Count == 0) return (0, 0, 0);
        sample.Sort();
        var p95 = sample[(int)Math.Min(sample.Count - 1, Math.Ceiling(sample.Count * 0.95) - 1)];
        return (sample.Average(), p95, sample[^1]);
    }
}
