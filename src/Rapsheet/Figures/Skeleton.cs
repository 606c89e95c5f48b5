namespace Rapsheet.Figures;

/// <summary>
/// The one skeleton every figure shares: about 1.8 units tall, standing on the origin and facing +z,
/// its right side toward +x. In the rest pose every bone is lined up with the figure's axes and the
/// limbs hang along −y from their joints. Sizes follow the art direction: a big head, broad
/// shoulders, thick limbs.
/// </summary>
public static class Skeleton
{
    public const int BoneCount = 15;
    public const float HipsHeight = 0.88f;

    /// <summary>Parent of each bone (−1 for the hips, the root of the body).</summary>
    public static readonly int[] Parent =
    {
        -1, 0, 1,
        1, 3, 4,
        1, 6, 7,
        0, 9, 10,
        0, 12, 13,
    };

    /// <summary>Position of each joint in its parent's frame at rest (the hips' in the figure's).</summary>
    public static readonly Vector3[] Offset =
    {
        new(0, HipsHeight, 0), new(0, 0.10f, 0), new(0, 0.44f, 0),
        new(-0.36f, 0.36f, 0), new(0, -0.30f, 0), new(0, -0.28f, 0),
        new(0.36f, 0.36f, 0), new(0, -0.30f, 0), new(0, -0.28f, 0),
        new(-0.13f, -0.06f, 0), new(0, -0.42f, 0), new(0, -0.34f, 0),
        new(0.13f, -0.06f, 0), new(0, -0.42f, 0), new(0, -0.34f, 0),
    };

    /// <summary>
    /// Where a held thing sits in a hand's frame: in the fist, turned so that the thing's +z runs along
    /// the forearm (a gun's barrel points where the arm points) and its +y toward the back of the hand.
    /// </summary>
    public static readonly Matrix4x4 Grip =
        Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)) * Matrix4x4.CreateTranslation(0, -0.07f, 0);

    /// <summary>Joint matrices in the figure's frame (row vectors) for a pose.</summary>
    public static void Solve(HumanPose pose, Matrix4x4[] into)
    {
        for (var i = 0; i < BoneCount; i++)
        {
            // The turn, then the shift to the joint: a rotation matrix with the offset as its translation.
            var local = Matrix4x4.CreateFromQuaternion(pose.Rotations[i]);
            local.Translation = i == 0 ? Offset[0] + pose.HipsOffset : Offset[i];
            into[i] = Parent[i] < 0 ? local : local * into[Parent[i]];
        }
    }

    private static readonly Matrix4x4[] rest = BuildRest();

    /// <summary>Joint matrices of the rest pose (figures without a pose controller above them).</summary>
    public static ReadOnlySpan<Matrix4x4> Rest => rest;

    private static Matrix4x4[] BuildRest()
    {
        var m = new Matrix4x4[BoneCount];
        Solve(new HumanPose(), m);
        return m;
    }
}
