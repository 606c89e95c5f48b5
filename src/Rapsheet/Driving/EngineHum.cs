using Rapsheet.Engine.Audio;

namespace Rapsheet.Driving;

/// <summary>
/// An engine's looped hum: its pitch follows the car's speed and it fades with the distance from the
/// hero's car, so the pack of traffic ahead murmurs and the car beside you growls.
/// </summary>
public static class EngineHum
{
    private const float Loudest = 0.5f;
    private const float SilentAt = 45f;
    private const float IdlePitch = 0.75f;
    private const float PitchPerSpeed = 1f / 40f;

    public static void Tune(AudioObject? sounds, int index, float speed, float distance)
    {
        if (sounds == null || !sounds.Has(index)) return;
        var source = sounds.audioSources[index];
        if (source == null) return;
        source.Pitch = IdlePitch + MathF.Max(0f, speed) * PitchPerSpeed;
        source.Volume = Loudest * Math.Clamp(1f - distance / SilentAt, 0f, 1f);
    }

}
