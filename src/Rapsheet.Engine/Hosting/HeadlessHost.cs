namespace Rapsheet.Engine.Hosting;

/// <summary>Runs a world without a window at a fixed frame time, as fast as the machine allows.</summary>
public sealed class HeadlessHost
{
    private readonly World world;

    public HeadlessHost(World world, float frameSeconds = 1f / 60f)
    {
        this.world = world;
        FrameSeconds = frameSeconds;
    }

    public float FrameSeconds { get; }
    public FrameStats Stats { get; } = new();

    /// <summary>Called before each frame (the autoplay player writes its input here).</summary>
    public Action<World>? BeforeFrame { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames, or until <paramref name="stop"/> says so.</summary>
    public void Run(int frames, Func<bool>? stop = null)
    {
        for (var i = 0; i < frames; i++)
        {
            if (stop?.Invoke() == true) break;
            Stats.BeginFrame();
            BeforeFrame?.Invoke(world);
            world.Tick(FrameSeconds);
            Stats.EndFrame();
        }
    }
}
