namespace Rapsheet.Engine;

/// <summary>The clocks of the frame loop.</summary>
public sealed class GameTime
{
    /// <summary>Longest frame the game simulates: a hitch beyond it slows play rather than leaping.</summary>
    public const float MaxFrameSeconds = 0.1f;

    private float timeScale = 1f;

    /// <summary>Scaled seconds of this frame (the fixed step's length inside <c>FixedUpdate</c>).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled seconds since the world began.</summary>
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public int FrameCount { get; internal set; }

    /// <summary>Multiplier of play time; 0 freezes fixed steps and timed waits but not <c>Update</c>.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Frame rate the window host paces itself to (−1: as fast as it can).</summary>
    public int TargetFrameRate { get; set; } = -1;
}
