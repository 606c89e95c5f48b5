/*
 * Renders each named sound as mono float samples at a fixed rate. Make allocates the buffer and
 * picks a recipe by name; the recipes layer small generators (noise, falling thumps, tones, bass),
 * which add into the buffer rather than overwrite it. The sum is then scaled to a peak level and
 * either cross-faded into a loop, faded out, or left as it is. ToPcm16 converts the result for
 * playback or export. The noise state is the one thing kept between calls, so a noisy clip's exact
 * samples depend on which clips were made before it.
 */
namespace Rapsheet.Desktop.Audio;

/// <summary>
/// Makes the game's sounds from noise, filtered thumps and tones, to the lengths of the engine's
/// catalogue. A fixed seed makes every start sound the same. Music is mixed below the effects.
/// </summary>
internal sealed class ClipSynth
{
    public const int Rate = 22050;
    /// <summary>
    /// State of the noise generator, advanced by each Rand call. It must not be zero, since shifts
    /// and exclusive-ors would keep it zero for good.
    /// </summary>
    private uint seed = 0x9E3779B9;

    /// <summary>
    /// Returns exactly the asked length, truncated to whole samples and at least one. An unknown
    /// name gets a plain decaying 660 Hz tone, not an error.
    /// </summary>
    public float[] Make(string name, float seconds)
    {
        var length = Math.Max(1, (int)(seconds * Rate));
        var music = name.StartsWith("music", StringComparison.Ordinal);
        var steady = name is "car_engine" or "siren" or "bank_alarm";
        // Loops: the engine hum, the alarm bell and the music meet themselves at the loop point by
        // their make-up (whole cycles, silent ends); the fire's noise and the siren are made a little
        // longer and their overhang is blended into their start.
        var loop = music || steady || name == "fire_loop";
        // 0.03 s is 661 samples, made past the end and used up by JoinLoop.
        var overhang = name is "fire_loop" or "siren" ? At(0.03f) : 0;
        var s = new float[length + overhang];
        switch (name)
        {
            case "pistol": Shot(s, 150, 55, 28, 0.9f); break;
            case "rifle": Shot(s, 115, 42, 17, 1f); break;
            case "reload": Click(s, 0.04f, 0.5f); Click(s, 0.3f, 0.8f); Slide(s, 0.12f, 0.16f); break;
            case "throw": Whoosh(s, 0.6f); break;
            case "bottle_smash": Thump(s, 0, 160, 70, 14, 0.5f); Shards(s, 18); Noise(s, 0, 0.22f, 0.55f, 9, 0.25f); break;
            case "grenade_blast": Blast(s, 0, 1f); break;
            case "shelter_explosion": Blast(s, 0, 1f); Blast(s, 0.35f, 0.7f); break;
            case "fire_loop": Crackle(s); break;
            case "impact_flesh": Thump(s, 0, 130, 55, 22, 0.8f); Noise(s, 0, 0.1f, 0.15f, 30, 0.3f); break;
            case "impact_concrete": Noise(s, 0, 0.9f, 0.5f, 35, 0.7f); Thump(s, 0, 300, 180, 40, 0.3f); break;
            case "car_engine": Engine(s); break;
            case "car_crash": Crash(s); break;
            case "car_door": Thump(s, 0, 95, 50, 18, 0.9f); Click(s, 0.02f, 0.5f); break;
            case "siren": Siren(s); break;
            case "bank_alarm": Bell(s); break;
            case "ui_click": Tone(s, 0, 0.06f, 1400, 0.35f, 60); break;
            case "music_menu": Music(s, 120, new[] { 45, 45, 48, 43 }, drive: false); break;
            case "music_drive_1": Music(s, 140, new[] { 40, 40, 43, 38 }, drive: true); break;
            case "music_drive_2": Music(s, 128, new[] { 52, 50, 48, 47 }, drive: true); break;
            default: Tone(s, 0, seconds, 660, 0.3f, 8); break;
        }
        // Steady tones and music sit below the punchy effects.
        Normalize(s, music || steady ? 0.5f : 0.9f);
        // Loops skip FadeOut, which would leave a dip at every repeat. The cross-fade comes after
        // Normalize and cannot exceed its peak, because its two weights add up to 1.
        if (overhang > 0) return JoinLoop(s, length);
        if (!loop) FadeOut(s, 0.012f);
        return s;
    }

    /// <summary>Samples in −1..1 as 16-bit PCM, clamped.</summary>
    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        // Full scale maps to ±32767. The clamp keeps an overshoot from wrapping in the cast: 1.2
        // gives about 39320 and is held at 32767.
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp(samples[i] * 32767f, -32768f, 32767f);
        return pcm;
    }

    /// <summary>
    /// One xorshift step, scaled to −1..1. Callers that need 0..1 use Rand() * 0.5f + 0.5f.
    /// </summary>
    private float Rand() { seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5; return seed / (float)uint.MaxValue * 2f - 1f; }

    private static int At(float t) => (int)(t * Rate);

    /// <summary>
    /// Adds a burst of low-passed noise. Brightness is the filter's step towards each new random
    /// value: near 1 it stays a hiss, at 0.08 only a rumble is left. Decay is the exponential rate
    /// per second, and whatever passes the end of the buffer is dropped.
    /// </summary>
    private void Noise(float[] s, float start, float brightness, float amp, float decay, float length)
    {
        float lp = 0;
        var end = At(start + length);
        for (int i = At(start), n = Math.Min(s.Length, end); i < n; i++)
        {
            var t = (i - At(start)) / (float)Rate;
            lp += (Rand() - lp) * brightness;
            // The last few milliseconds ease out: a burst that stops dead clicks.
            var release = MathF.Min(1f, (end - i) / (float)At(0.006f));
            s[i] += lp * amp * MathF.Exp(-t * decay) * release;
        }
    }

    /// <summary>
    /// Adds a sine whose pitch drops from f0 towards f1 while it dies away, up to the end of the
    /// buffer. For the pistol's 150 and 55 Hz the pitch is about 84 Hz after 0.1 s.
    /// </summary>
    private static void Thump(float[] s, float start, float f0, float f1, float decay, float amp)
    {
        var phase = 0f;
        for (var i = At(start); i < s.Length; i++)
        {
            var t = (i - At(start)) / (float)Rate;
            var f = f1 + (f0 - f1) * MathF.Exp(-t * 12f);
            // The phase is summed step by step because the frequency changes; computing it from t
            // times f would bend the pitch wrongly.
            phase += f / Rate * MathF.Tau;
            s[i] += MathF.Sin(phase) * amp * MathF.Exp(-t * decay);
        }
    }

    private static void Tone(float[] s, float start, float length, float freq, float amp, float decay)
    {
        var end = At(start + length);
        for (int i = At(start), n = Math.Min(s.Length, end); i < n; i++)
        {
            var t = (i - At(start)) / (float)Rate;
            // Rises over 1 ms and falls over the last 6 ms, so neither edge clicks.
            var edges = MathF.Min(1f, MathF.Min(t / 0.001f, (end - i) / (float)At(0.006f)));
            s[i] += MathF.Sin(t * freq * MathF.Tau) * amp * MathF.Exp(-t * decay) * edges;
        }
    }

    /// <summary>
    /// Layers a bright crack, a falling thump and, 10 ms later, a duller and quieter tail. All
    /// three scale from one decay: 28 gives 44.8 for the crack, 16.8 for the thump and 11.2 for the
    /// tail, so the tail lasts longest.
    /// </summary>
    private void Shot(float[] s, float f0, float f1, float decay, float amp)
    {
        Noise(s, 0, 0.85f, amp, decay * 1.6f, 0.3f);
        Thump(s, 0, f0, f1, decay * 0.6f, amp * 0.9f);
        Noise(s, 0.01f, 0.2f, amp * 0.4f, decay * 0.4f, 0.4f);
    }

    private void Click(float[] s, float at, float amp) { Noise(s, at, 0.95f, amp, 120, 0.03f); Tone(s, at, 0.03f, 2600, amp * 0.4f, 150); }

    private void Slide(float[] s, float at, float length)
    {
        // Half a sine wave shapes the scrape, from silence up and back to silence.
        for (int i = At(at), n = Math.Min(s.Length, At(at + length)); i < n; i++)
            s[i] += Rand() * 0.18f * MathF.Sin((i - At(at)) / (float)At(length) * MathF.PI);
    }

    private void Whoosh(float[] s, float amp)
    {
        float lp = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var u = i / (float)s.Length;
            // The filter opens from 0.05 to 0.3 along the clip, so the noise brightens as it
            // passes.
            lp += (Rand() - lp) * (0.05f + 0.25f * u);
            s[i] += lp * amp * MathF.Sin(u * MathF.PI) * 3f;
        }
    }

    private void Shards(float[] s, int count)
    {
        for (var k = 0; k < count; k++)
        {
            // Each shard starts between 0.01 and 0.41 s at a pitch between 2200 and 5700 Hz. The
            // draw for the time comes before the one for the pitch; swapping them changes the
            // sound.
            var at = 0.01f + (Rand() * 0.5f + 0.5f) * 0.4f;
            Tone(s, at, 0.15f, 2200 + (Rand() * 0.5f + 0.5f) * 3500, 0.16f, 30);
        }
    }

    private void Blast(float[] s, float start, float amp)
    {
        Thump(s, start, 90, 28, 2.6f, amp);
        Noise(s, start, 0.08f, amp * 1.6f, 2.2f, 2f);
        Noise(s, start, 0.7f, amp * 0.5f, 14f, 0.3f);
    }

    private void Crackle(float[] s)
    {
        float lp = 0;
        for (var i = 0; i < s.Length; i++)
        {
            lp += (Rand() - lp) * 0.04f;
            s[i] += lp * 0.8f;
        }
        // Seventy pops over the low rumble, each with a strength from 0 to 0.6. Starts stay 0.05 s
        // clear of the buffer's end, so a pop of 0.04 s fits whole.
        for (var k = 0; k < 70; k++) Noise(s, (Rand() * 0.5f + 0.5f) * (s.Length / (float)Rate - 0.05f), 0.8f, 0.3f + 0.3f * Rand(), 90, 0.04f);
    }

    private static void Engine(float[] s)
    {
        // Whole cycles of 55 Hz fit the clip, so the loop is seamless; the player's speed bends the pitch.
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var p = t * 55f * MathF.Tau;
            // The 8 Hz wobble has to close at the loop point too. Whole seconds suit both: one
            // second holds 55 cycles of the hum and 8 of the wobble.
            var wobble = 1f + 0.15f * MathF.Sin(t * 8f * MathF.Tau);
            s[i] += (MathF.Sin(p) + 0.5f * MathF.Sin(2 * p) + 0.3f * MathF.Sin(3 * p + 0.4f) + 0.2f * MathF.Sin(5 * p)) * 0.4f * wobble;
        }
    }

    private void Crash(float[] s)
    {
        Noise(s, 0, 0.5f, 1f, 4.5f, 1.2f);
        Thump(s, 0, 120, 40, 6, 0.9f);
        // The ringing metal: four pitches that are not multiples of a common low note, so they
        // clang rather than form a chord.
        foreach (var f in new[] { 430f, 690f, 1130f, 1610f }) Tone(s, 0.02f, 1.1f, f, 0.18f, 5);
        for (var k = 0; k < 8; k++) Noise(s, 0.05f + (Rand() * 0.5f + 0.5f) * 0.6f, 0.9f, 0.35f, 40, 0.08f);
    }

    private static void Siren(float[] s)
    {
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            // Two tones, half a second each, gliding over 25 ms at each change rather than jumping.
            var into = t % 0.5f;
            var high = (int)(t / 0.5f) % 2 == 1;
            var glide = MathF.Min(1f, into / 0.025f);
            // Each half starts at the pitch the other ended on. At t = 0.51 the high half is 10 ms
            // in, glide is 0.4 and f is 816 Hz; from 25 ms on it holds 960.
            var f = high ? 720f + 240f * glide : 960f - 240f * glide;
            phase += f / Rate * MathF.Tau;
            s[i] += (MathF.Sin(phase) + 0.3f * MathF.Sin(3 * phase)) * 0.5f;
        }
    }

    private static void Bell(float[] s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            // The absolute value makes 18 strikes a second out of a 9 Hz sine, with the level
            // moving between 0.55 and 1.
            var strike = 0.55f + 0.45f * MathF.Abs(MathF.Sin(t * 18f * MathF.PI));
            s[i] += (MathF.Sin(t * 1250f * MathF.Tau) + 0.4f * MathF.Sin(t * 3170f * MathF.Tau)) * 0.4f * strike;
        }
    }

    /// <summary>
    /// Writes four bars of four beats, so the clip needs 16 beats to hold it all: 8 s at 120 bpm.
    /// Roots needs four entries, one MIDI note number for each bar.
    /// </summary>
    private void Music(float[] s, float bpm, int[] roots, bool drive)
    {
        var beat = 60f / bpm;
        var eighth = beat / 2;
        for (var bar = 0; bar < 4; bar++)
            for (var b = 0; b < 4; b++)
            {
                var t = (bar * 4 + b) * beat;
                Thump(s, t, 140, 45, 18, 0.9f);                                  // kick
                if (b % 2 == 1) Noise(s, t, 0.6f, 0.45f, 22, 0.2f);              // snare on two and four
                for (var e = 0; e < 2; e++) Noise(s, t + e * eighth, 0.98f, 0.12f, 70, 0.05f);   // hats
                var root = roots[bar];
                for (var e = 0; e < 2; e++)
                {
                    // Drive tracks jump up a fifth (7 semitones) on the bar's last eighth; the
                    // menu track jumps an octave (12) on the second eighth of beat three.
                    var note = root + (drive ? (e == 1 && b == 3 ? 7 : 0) : (b == 2 && e == 1 ? 12 : 0));
                    // Note 69 is 440 Hz and 12 semitones double the pitch, so root 45 gives 110
                    // Hz. Playing 0.9 of an eighth leaves a gap between notes.
                    Bass(s, t + e * eighth, eighth * 0.9f, 440f * MathF.Pow(2, (note - 69) / 12f), drive ? 0.45f : 0.35f);
                }
                if (!drive && b == 0) Tone(s, t, beat * 3, 440f * MathF.Pow(2, (root + 24 - 69) / 12f), 0.12f, 1.5f);   // a soft chord tone
            }
    }

    private static void Bass(float[] s, float start, float length, float freq, float amp)
    {
        for (int i = At(start), n = Math.Min(s.Length, At(start + length)); i < n; i++)
        {
            var t = (i - At(start)) / (float)Rate;
            // The fraction of the current cycle, stretched to −1..1, makes a sawtooth; the sine
            // added below strengthens its fundamental.
            var saw = 2f * (t * freq % 1f) - 1f;
            // Reaches full level in 5 ms, then decays.
            var env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 5f);
            s[i] += (saw * 0.6f + MathF.Sin(t * freq * MathF.Tau)) * amp * env;
        }
    }

    private static void Normalize(float[] s, float peak)
    {
        // The small floor avoids dividing by zero, so a silent buffer stays silent. As every clip
        // is scaled here, the generators' amplitudes set only the balance between layers.
        var max = 1e-6f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Eases the end of a one-shot to silence, whatever was still sounding when its length ran out.</summary>
    private static void FadeOut(float[] s, float seconds)
    {
        // At most half the clip is faded. The very last sample becomes 0, and a clip of one sample
        // is left unchanged.
        var n = Math.Min(s.Length / 2, At(seconds));
        for (var i = 0; i < n; i++) s[^(i + 1)] *= i / (float)n;
    }

    /// <summary>
    /// The first <paramref name="length"/> samples, their start cross-faded with what was made past the
    /// end: the last sample then runs on into the first as the sound itself would, with no seam.
    /// </summary>
    private static float[] JoinLoop(float[] s, int length)
    {
        var overhang = s.Length - length;
        var loop = s[..length];
        for (var i = 0; i < overhang && i < length; i++)
        {
            var w = i / (float)overhang;
            // At i = 0 the weight is 0, so the loop opens with s[length], the very sample that
            // follows its last one; by the end of the overhang the clip's own start has taken
            // over.
            loop[i] = s[i] * w + s[length + i] * (1 - w);
        }
        return loop;
    }
}
