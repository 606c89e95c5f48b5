namespace Rapsheet.Engine.Audio;

/// <summary>
/// The world's sound catalogue: the length of every clip the game may play (the window host
/// synthesises the samples to the same lengths), the global mute, and one-shot requests for the host.
/// </summary>
public sealed class AudioClips
{
    private readonly Dictionary<string, float> lengths = new(StringComparer.Ordinal);
    private readonly List<OneShotRequest> oneShots = new();

    /// <summary>Every sound off (the player's sound switch); sources keep their bookkeeping.</summary>
    public bool Muted { get; set; }

    public float MasterVolume { get; set; } = 1f;

    public IReadOnlyDictionary<string, float> Lengths => lengths;

    public void Define(string clip, float seconds) => lengths[clip] = seconds;

    public bool Has(string clip) => lengths.ContainsKey(clip);

    /// <summary>Length in seconds; an unknown clip is one second long, so a typo still ends.</summary>
    public float LengthOf(string clip) => lengths.TryGetValue(clip, out var s) ? s : 1f;

    internal void OneShot(string clip, System.Numerics.Vector3 position, float volume)
    {
        if (!Muted) oneShots.Add(new OneShotRequest(clip, position, volume));
    }

    /// <summary>The one-shots asked for since the last call (the host plays them).</summary>
    public List<OneShotRequest> TakeOneShots(List<OneShotRequest> into)
    {
        into.Clear();
        into.AddRange(oneShots);
        oneShots.Clear();
        return into;
    }
}

public readonly record struct OneShotRequest(string Clip, System.Numerics.Vector3 Position, float Volume);
