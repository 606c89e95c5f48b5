namespace Rapsheet.Engine.Audio;

/// <summary>
/// Plays one clip by name. The engine keeps its own play-time bookkeeping, so <see cref="IsPlaying"/>
/// follows the clip's length headless and without a sound device; the window host only mirrors it.
/// </summary>
public class AudioSource : Component
{
    /// <summary>Name of the clip in the <see cref="AudioClips"/> catalogue ("pistol", "fire_loop").</summary>
    public string Clip = "";
    public bool Loop;
    public bool PlayOnAwake;
    public float Volume = 1f;
    public float Pitch = 1f;

    private double startedAt;      // unscaled time the current play began (shifted on resume)
    private double pausedAt;
    private AudioState state = AudioState.Stopped;

    /// <summary>Bumped at every Play so that the backend restarts the voice.</summary>
    public int PlayCount { get; private set; }

    public AudioState State
    {
        get
        {
            if (state == AudioState.Playing && !Loop && Elapsed() >= Length) state = AudioState.Stopped;
            return state;
        }
    }

    public bool IsPlaying => State == AudioState.Playing && IsActiveAndEnabled;
    public bool IsPaused => State == AudioState.Paused;

    /// <summary>Seconds of the clip, from the catalogue.</summary>
    public float Length => World.Audio.LengthOf(Clip);

    /// <summary>Seconds into the clip now (looping clips wrap).</summary>
    public float PlaybackTime
    {
        get
        {
            var e = (float)Elapsed();
            var len = Length;
            if (len <= 0) return 0;
            return Loop ? e % len : MathF.Min(e, len);
        }
    }

    public override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        state = AudioState.Playing;
        startedAt = Now();
        PlayCount++;
    }

    public void Pause()
    {
        if (State != AudioState.Playing) return;
        state = AudioState.Paused;
        pausedAt = Now();
    }

    public void UnPause()
    {
        if (state != AudioState.Paused) return;
        startedAt += Now() - pausedAt;
        state = AudioState.Playing;
    }

    public void Stop() => state = AudioState.Stopped;

    public void PlayOneShot(string clip)
    {
        World.Audio.OneShot(clip, Transform.Position, Volume);
    }

    public override void OnDisable()
    {
        if (state == AudioState.Playing) state = AudioState.Stopped;
    }

    private double Elapsed() => (state == AudioState.Paused ? pausedAt : Now()) - startedAt;

    private double Now() => World.Time.UnscaledTime;
}

public enum AudioState { Stopped, Playing, Paused }
