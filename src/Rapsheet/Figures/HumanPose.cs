namespace Rapsheet.Figures;

/// <summary>A pose of the skeleton: a local rotation per bone and a shift of the hips from their rest place.</summary>
public sealed class HumanPose
{
    public readonly Quaternion[] Rotations = new Quaternion[Skeleton.BoneCount];
    public Vector3 HipsOffset;

    // The last angles each bone was set from and the rotation they gave: a pose is written afresh
    // every frame, mostly from the same angles, and working a rotation out of them costs six sines.
    private readonly (int X, int Y, int Z, Quaternion Rotation)[] lastSet = NewLastSet();

    public HumanPose() => Clear();

    public void Clear()
    {
        for (var i = 0; i < Rotations.Length; i++) Rotations[i] = Quaternion.Identity;
        HipsOffset = Vector3.Zero;
    }

    public void CopyFrom(HumanPose other)
    {
        Array.Copy(other.Rotations, Rotations, Rotations.Length);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>Copies the listed bones only.</summary>
    public void CopyBones(HumanPose other, ReadOnlySpan<HumanBone> bones)
    {
        foreach (var b in bones) Rotations[(int)b] = other.Rotations[(int)b];
    }

    /// <summary>Sets a bone from Euler degrees (x, y, z) in the game's convention.</summary>
    public void Set(HumanBone bone, float x, float y, float z)
    {
        // Angles are matched by their bits, so a −0 is not taken for a 0.
        ref var last = ref lastSet[(int)bone];
        var (bx, by, bz) = (BitConverter.SingleToInt32Bits(x), BitConverter.SingleToInt32Bits(y), BitConverter.SingleToInt32Bits(z));
        if (bx != last.X || by != last.Y || bz != last.Z) last = (bx, by, bz, MathX.Euler(x, y, z));
        Rotations[(int)bone] = last.Rotation;
    }

    /// <summary>Sets the left and right bones of a pair, the left one mirrored (y and z turned the other way).</summary>
    public void SetPair(HumanBone left, HumanBone right, float x, float y, float z)
    {
        Set(right, x, y, z);
        Set(left, x, -y, -z);
    }

    private static (int, int, int, Quaternion)[] NewLastSet()
    {
        // Every bone starts as if set from three zeros.
        var last = new (int, int, int, Quaternion)[Skeleton.BoneCount];
        for (var i = 0; i < last.Length; i++) last[i] = (0, 0, 0, MathX.Euler(0, 0, 0));
        return last;
    }

    /// <summary>Moves this pose toward <paramref name="other"/> by <paramref name="t"/> (0 keeps it, 1 takes the other).</summary>
    public void BlendToward(HumanPose other, float t)
    {
        if (t <= 0f) return;
        if (t >= 1f)
        {
            CopyFrom(other);
            return;
        }
        for (var i = 0; i < Rotations.Length; i++) Rotations[i] = Nlerp(Rotations[i], other.Rotations[i], t);
        HipsOffset = Vector3.Lerp(HipsOffset, other.HipsOffset, t);
    }

    /// <summary>Like <see cref="BlendToward"/> for the listed bones only.</summary>
    public void BlendBones(HumanPose other, float t, ReadOnlySpan<HumanBone> bones)
    {
        if (t <= 0f) return;
        foreach (var b in bones) Rotations[(int)b] = Nlerp(Rotations[(int)b], other.Rotations[(int)b], Math.Min(t, 1f));
    }

    private static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
    }
}
