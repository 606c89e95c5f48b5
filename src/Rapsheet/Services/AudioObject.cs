using Rapsheet.Engine.Audio;

namespace Rapsheet.Services;

/// <summary>
/// The numbered sounds of one entity. It honours the player's sound switch: with sound off nothing
/// starts, and switching sound off and on pauses and resumes the set, restarting the looped sounds.
/// The switch is read at every call.
/// </summary>
public class AudioObject : Component
{
    public AudioSource[] audioSources = Array.Empty<AudioSource>();

    private GameSettings? userSettings;
    private bool[] paused = Array.Empty<bool>();
    private bool[] withLoop = Array.Empty<bool>();

    public override void Awake()
    {
        audioSources ??= Array.Empty<AudioSource>();
        userSettings = World.FindFirst<GameSettings>();
        paused = new bool[audioSources.Length];
        withLoop = new bool[audioSources.Length];
    }

    // A scene without a settings component follows the stored switch.
    private bool SoundOn => userSettings != null
        ? userSettings.IsSoundOn()
        : GameSettings.ReadSwitch(World.Prefs, Const.PLAYER_SETTINGS_SOUND_ON, true);

    public bool IsPlaying(int sourceIndex) => Known(sourceIndex) && audioSources[sourceIndex].IsPlaying;

    public bool IsPaused(int sourceIndex) => Known(sourceIndex) && paused[sourceIndex];

    // A source the content did not give (a list left short) plays nothing; the log says so once.
    private bool missingReported;

    private bool Known(int sourceIndex)
    {
        if (Has(sourceIndex)) return true;
        if (!missingReported) Log.Error($"{Entity.Name}/AudioObject: there is no sound source {sourceIndex} (the object has {audioSources.Length})");
        missingReported = true;
        return false;
    }

    public bool Has(int sourceIndex) => (uint)sourceIndex < (uint)audioSources.Length && audioSources[sourceIndex] != null;

    public int GetLength() => audioSources.Length;

    public void Play(int sourceIndex) => Play(sourceIndex, false);

    /// <summary>Starts the sound from the beginning when sound is on; the loop mode is remembered either way, so that switching sound on can start it.</summary>
    public void Play(int sourceIndex, bool loop)
    {
        if (!Known(sourceIndex)) return;
        withLoop[sourceIndex] = loop;
        if (!SoundOn) return;
        var source = audioSources[sourceIndex];
        source.Loop = loop;
        source.Play();
        paused[sourceIndex] = false;
    }

    public void Pause(int sourceIndex)
    {
        if (!Known(sourceIndex)) return;
        audioSources[sourceIndex].Pause();
        paused[sourceIndex] = true;
    }

    public void UnPause(int sourceIndex)
    {
        if (!SoundOn || !Known(sourceIndex)) return;
        audioSources[sourceIndex].UnPause();
        paused[sourceIndex] = false;
    }

    /// <summary>Stops the sound and leaves its flags, so a stopped looped sound starts again when the set is resumed.</summary>
    public void Stop(int sourceIndex)
    {
        if (Known(sourceIndex)) audioSources[sourceIndex].Stop();
    }

    /// <summary>True pauses whatever plays; false resumes what was paused and restarts every other looped sound.</summary>
    public void SetPause4All(bool value)
    {
        for (var i = 0; i < audioSources.Length; i++)
        {
            if (value)
            {
                if (IsPlaying(i)) Pause(i);
            }
            else if (paused[i]) UnPause(i);
            else if (withLoop[i]) Play(i, true);
        }
    }

    public void StopAll()
    {
        for (var i = 0; i < audioSources.Length; i++) Stop(i);
    }
}
