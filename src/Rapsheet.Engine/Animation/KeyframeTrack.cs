namespace Rapsheet.Engine.Animation;

/// <summary>One key: a time in seconds and a value (a position, or Euler angles in degrees).</summary>
public struct Key
{
    public float Time;
    public Vector3 Value;

    public Key(float time, Vector3 value)
    {
        Time = time;
        Value = value;
    }
}

public enum KeyInterpolation { Linear, Smooth }

/// <summary>
/// The movement of one transform: position keys and rotation keys (Euler degrees), either may be
/// empty. <see cref="Path"/> names a descendant of the animator's entity ("Door/Hinge"); empty means
/// the animator's own entity, the clip's root, whose movement is root motion.
/// </summary>
public class KeyframeTrack
{
    public string Path = "";
    public Key[] Position = Array.Empty<Key>();
    public Key[] Rotation = Array.Empty<Key>();
    /// <summary>Smooth eases in and out of every key; linear keeps a constant speed between keys.</summary>
    public KeyInterpolation Interpolation = KeyInterpolation.Linear;

    public float LastKeyTime
    {
        get
        {
            var t = 0f;
            if (Position.Length > 0) t = MathF.Max(t, Position[^1].Time);
            if (Rotation.Length > 0) t = MathF.Max(t, Rotation[^1].Time);
            return t;
        }
    }

    public Vector3 SamplePosition(float time) => SampleVector(Position, time);

    public Quaternion SampleRotation(float time)
    {
        if (Rotation.Length == 0) return Quaternion.Identity;
        if (time <= Rotation[0].Time || Rotation.Length == 1) return MathX.Euler(Rotation[0].Value);
        if (time >= Rotation[^1].Time) return MathX.Euler(Rotation[^1].Value);
        var i = Segment(Rotation, time, out var u);
        return Quaternion.Slerp(MathX.Euler(Rotation[i].Value), MathX.Euler(Rotation[i + 1].Value), u);
    }

    private Vector3 SampleVector(Key[] keys, float time)
    {
        if (keys.Length == 0) return Vector3.Zero;
        if (time <= keys[0].Time || keys.Length == 1) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        var i = Segment(keys, time, out var u);
        return Vector3.Lerp(keys[i].Value, keys[i + 1].Value, u);
    }

    /// <summary>The key before <paramref name="time"/> and how far (0–1, eased when smooth) it is toward the next.</summary>
    private int Segment(Key[] keys, float time, out float u)
    {
        var i = 0;
        while (i < keys.Length - 2 && keys[i + 1].Time <= time) i++;
        var span = keys[i + 1].Time - keys[i].Time;
        u = span <= 1e-6f ? 1f : Math.Clamp((time - keys[i].Time) / span, 0f, 1f);
        if (Interpolation == KeyInterpolation.Smooth) u = MathX.SmoothStep(u);
        return i;
    }
}
