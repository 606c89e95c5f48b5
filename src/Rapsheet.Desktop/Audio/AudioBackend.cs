/*
 * Turns the engine's audio state into Raylib calls. Load must run first: it opens the device and
 * renders one Sound for each catalogue clip. Update then runs once a frame: it takes the one-shot
 * requests, lets Mirror bring each source's voice in line with its state, silences voices whose
 * source was not collected, and plays the one-shots. Voices and one-shot sets are aliases that
 * share the samples of the sounds in clips, so Dispose frees them before those sounds. The ready
 * flag gates all playback.
 */
using Rapsheet.Engine;
using Rapsheet.Engine.Audio;
using Raylib_cs;

namespace Rapsheet.Desktop.Audio;

/// <summary>
/// Plays what the engine's audio sources say they play: each source gets its own voice (an alias of
/// its clip), restarted when the source's play count changes, paused, resumed, stopped, looped,
/// with its volume and pitch; one-shots take voices from a small round-robin set per clip. Without a
/// sound device nothing here runs and the game plays silently — the engine's own bookkeeping still
/// ends every sound on time.
/// </summary>
internal sealed class AudioBackend : IDisposable
{
    /// <summary>
    /// Shots of one clip that may overlap. A fifth in quick succession takes the first one's voice
    /// again and restarts it.
    /// </summary>
    private const int OneShotVoices = 4;

    private sealed class Voice
    {
        public Sound Sound;
        /// <summary>
        /// The source's play count as last mirrored. It starts at 0, so a source that has already
        /// been played when first seen differs and starts at once.
        /// </summary>
        public int PlayCount;
        public bool Paused;
        /// <summary>
        /// Number of the last frame in which the source was collected; Update compares it with the
        /// current one to find voices left behind.
        /// </summary>
        public int Seen;
    }

    private readonly Dictionary<string, Sound> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sound[]> oneShotVoices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> oneShotNext = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioSource> gone = new();
    private readonly List<OneShotRequest> oneShots = new();
    private bool ready;
    private int frame;

    public unsafe void Load(AudioClips catalogue)
    {
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            Log.Warning("no sound device: the game plays silently");
            return;
        }
        var synth = new ClipSynth();
        foreach (var (name, seconds) in catalogue.Lengths)
        {
            var pcm = ClipSynth.ToPcm16(synth.Make(name, seconds));
            // The samples go into memory from Raylib's own allocator because UnloadWave frees them
            // with it; a pinned managed array could not be handed over here.
            var data = (short*)Raylib.MemAlloc((uint)(pcm.Length * sizeof(short)));
            pcm.CopyTo(new Span<short>(data, pcm.Length));
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = ClipSynth.Rate, SampleSize = 16, Channels = 1, Data = data };
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            if (!Raylib.IsSoundValid(sound))
            {
                Log.Warning($"sound '{name}' could not be made; it stays silent");
                // A clip left out of the dictionary is skipped by Update and PlayOneShot, so one
                // failure does not stop the others.
                continue;
            }
            clips[name] = sound;
        }
    }

    /// <summary>Mirrors the sources of this frame and plays the one-shots asked for.</summary>
    public void Update(World world)
    {
        // Requests are taken before the ready check, so they are collected even when there is no
        // device to play them.
        world.Audio.TakeOneShots(oneShots);
        if (!ready) return;
        frame++;
        // Muting only brings the volume to zero: voices keep starting, pausing and running, and
        // are in the right place when sound returns.
        var master = world.Audio.Muted ? 0f : world.Audio.MasterVolume;

        world.Collect(sources);
        foreach (var s in sources)
        {
            if (!voices.TryGetValue(s, out var v))
            {
                if (!clips.TryGetValue(s.Clip, out var clip)) continue;
                v = new Voice { Sound = Raylib.LoadSoundAlias(clip), PlayCount = 0 };
                voices[s] = v;
            }
            v.Seen = frame;
            Mirror(s, v, master);
        }

        // Sources gone from the frame (inactive, disabled, destroyed) fall silent; destroyed ones free their voice.
        gone.Clear();
        foreach (var (s, v) in voices)
        {
            if (v.Seen == frame) continue;
            if (Raylib.IsSoundPlaying(v.Sound)) Raylib.StopSound(v.Sound);
            // Only a dead entity gives up its alias. One that is merely inactive keeps its voice
            // and play count, so its return alone does not restart a finished sound.
            if (!s.Entity.IsAlive) gone.Add(s);
        }
        foreach (var s in gone)
        {
            Raylib.UnloadSoundAlias(voices[s].Sound);
            voices.Remove(s);
        }

        foreach (var o in oneShots) PlayOneShot(o, master);
    }

    private static void Mirror(AudioSource s, Voice v, float master)
    {
        var state = s.State;
        Raylib.SetSoundVolume(v.Sound, Math.Clamp(s.Volume * master, 0f, 1f));
        Raylib.SetSoundPitch(v.Sound, Math.Clamp(s.Pitch, 0.1f, 4f));
        // A changed count means a new play, which restarts the voice even if it is still sounding.
        // The count is taken over whatever the state, and the switch below deals with pausing or
        // stopping from the next frame on.
        if (s.PlayCount != v.PlayCount)
        {
            v.PlayCount = s.PlayCount;
            v.Paused = false;
            if (state == AudioState.Playing) Raylib.PlaySound(v.Sound);
            return;
        }
        switch (state)
        {
            case AudioState.Playing when v.Paused:
                Raylib.ResumeSound(v.Sound);
                v.Paused = false;
                break;
            // A Raylib Sound plays through once, so a loop is made by starting it again when it
            // has ended. A source without Loop matches no case here and stays ended.
            case AudioState.Playing when s.Loop && !Raylib.IsSoundPlaying(v.Sound):
                Raylib.PlaySound(v.Sound);
                break;
            case AudioState.Paused when !v.Paused:
                Raylib.PauseSound(v.Sound);
                v.Paused = true;
                break;
            case AudioState.Stopped when Raylib.IsSoundPlaying(v.Sound) || v.Paused:
                Raylib.StopSound(v.Sound);
                v.Paused = false;
                break;
        }
    }

    private void PlayOneShot(OneShotRequest o, float master)
    {
        if (!clips.TryGetValue(o.Clip, out var clip)) return;
        if (!oneShotVoices.TryGetValue(o.Clip, out var set))
        {
            set = new Sound[OneShotVoices];
            for (var i = 0; i < set.Length; i++) set[i] = Raylib.LoadSoundAlias(clip);
            oneShotVoices[o.Clip] = set;
        }
        // The index runs 0, 1, 2, 3, 0 for each clip; a clip not played before starts at 0.
        var next = oneShotNext.GetValueOrDefault(o.Clip);
        oneShotNext[o.Clip] = (next + 1) % set.Length;
        Raylib.SetSoundVolume(set[next], Math.Clamp(o.Volume * master, 0f, 1f));
        Raylib.PlaySound(set[next]);
    }

    public void Dispose()
    {
        // Without a device nothing was loaded, and after a first call ready is false, so a
        // repeated call does nothing.
        if (!ready) return;
        foreach (var v in voices.Values) Raylib.UnloadSoundAlias(v.Sound);
        foreach (var set in oneShotVoices.Values)
            foreach (var s in set) Raylib.UnloadSoundAlias(s);
        foreach (var s in clips.Values) Raylib.UnloadSound(s);
        voices.Clear();
        clips.Clear();
        Raylib.CloseAudioDevice();
        ready = false;
    }
}
