using System.Diagnostics;

namespace Rapsheet.Engine.Hosting;

/// <summary>Frame times and garbage per frame, for the hosts' --bench line.</summary>
public sealed class FrameStats
{
    private readonly List<double> frameMs = new();
    private readonly Stopwatch watch = new();
    /// <summary>Frames left out of the figures: start-up loads scenes and warms the code.</summary>
    public const int Warmup = 10;

    private long startBytes;
    private int bytesFrom;
    private bool started;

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
        watch.Restart();
    }

    public void EndFrame() => frameMs.Add(watch.Elapsed.TotalMilliseconds);

    public int Frames => frameMs.Count;

    /// <summary>"frames=N mean_ms=… p95_ms=… max_ms=… gc_bytes_per_frame=…", skipping the first frames of warm-up.</summary>
    public string Summary(int warmup = Warmup)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        var sample = frameMs.Count > warmup * 2 ? frameMs.Skip(warmup).ToList() : frameMs.ToList();
        if (sample.Count == 0) return "frames=0 mean_ms=0 p95_ms=0 max_ms=0 gc_bytes_per_frame=0";
        sample.Sort();
        var mean = sample.Average();
        var p95 = sample[(int)Math.Min(sample.Count - 1, Math.Ceiling(sample.Count * 0.95) - 1)];
        var max = sample[^1];
        var counted = frameMs.Count - bytesFrom;
        var perFrame = counted <= 0 ? 0 : bytes / counted;
        return FormattableString.Invariant($"frames={frameMs.Count} mean_ms={mean:F2} p95_ms={p95:F2} max_ms={max:F2} gc_bytes_per_frame={perFrame}");
    }
}
