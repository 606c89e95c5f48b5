using static Rapsheet.Figures.HumanBone;

namespace Rapsheet.Figures;

/// <summary>
/// The procedural poses of the base layer, each a function of time. Angles are degrees in the game's
/// Euler convention: a negative x swings a limb forward (a thigh, an arm) or bends an elbow, a
/// positive x bends a knee or leans the spine forward, and a positive z lifts the right arm outward
/// (pairs are written for the right side; the left is mirrored).
/// </summary>
public static class Poses
{
    private const float Tau = MathF.PI * 2f;

    public static void Idle(HumanPose p, float t)
    {
        p.Clear();
        var breath = MathF.Sin(t * Tau * 0.35f);
        p.HipsOffset = new Vector3(0, -0.01f + breath * 0.004f, 0);
        p.Set(Spine, 1.5f + breath * 1.2f, 0, 0);
        p.Set(Head, -2f + breath * 0.6f, MathF.Sin(t * 0.45f) * 7f, 0);
        p.SetPair(UpperArmL, UpperArmR, 3f, 0, 8f + breath);
        p.SetPair(ForearmL, ForearmR, -14f, 0, 0);
        p.SetPair(ThighL, ThighR, 0, 0, 3f);
        p.SetPair(FootL, FootR, 0, 6f, 0);
    }

    /// <summary>A run in place (the mover carries the figure); <paramref name="phase"/> in radians.</summary>
    public static void Run(HumanPose p, float phase)
    {
        p.Clear();
        var s = MathF.Sin(phase);
        var c = MathF.Cos(phase);
        p.HipsOffset = new Vector3(0, -0.06f + 0.05f * MathF.Abs(s), 0);
        p.Set(Hips, 0, -7f * s, 0);
        p.Set(Spine, 13f, 10f * s, 0);
        p.Set(Head, -9f, -4f * s, 0);
        Leg(p, ThighR, ShinR, FootR, s, c);
        Leg(p, ThighL, ShinL, FootL, -s, -c);
        p.Set(UpperArmR, 42f * s, 0, 9f);
        p.Set(UpperArmL, -42f * s, 0, -9f);
        p.SetPair(ForearmL, ForearmR, -80f, 0, 0);
    }

    private static void Leg(HumanPose p, HumanBone thigh, HumanBone shin, HumanBone foot, float s, float c)
    {
        p.Set(thigh, s > 0 ? -52f * s : -32f * s, 0, 0);
        // The knee folds while the leg swings forward (the foot is in the air) and straightens to push.
        p.Set(shin, 12f + 78f * MathF.Max(0f, c), 0, 0);
        p.Set(foot, -10f * s, 0, 0);
    }

    /// <summary>Standing to shoot: a planted stance, both arms forward (the weapon layers refine the arms).</summary>
    public static void Fire(HumanPose p, float t)
    {
        p.Clear();
        p.HipsOffset = new Vector3(0, -0.035f, 0);
        p.Set(ThighR, -10f, 0, 6f);
        p.Set(ShinR, 14f, 0, 0);
        p.Set(ThighL, 8f, 0, -7f);
        p.Set(ShinL, 10f, 0, 0);
        p.Set(Spine, 5f, 0, 0);
        p.Set(Head, -5f, 0, 0);
        p.Set(UpperArmR, -86f, 0, -10f);
        p.Set(UpperArmL, -80f, 0, 22f);
        p.SetPair(ForearmL, ForearmR, -6f, 0, 0);
    }

    /// <summary>Down on one knee behind cover, right knee up.</summary>
    public static void Crouch(HumanPose p, float t)
    {
        p.Clear();
        var breath = MathF.Sin(t * Tau * 0.4f);
        p.HipsOffset = new Vector3(0, -0.33f + breath * 0.005f, -0.05f);
        p.Set(ThighR, -82f, 0, 4f);
        p.Set(ShinR, 82f, 0, 0);
        p.Set(ThighL, -4f, 0, -5f);
        p.Set(ShinL, 96f, 0, 0);
        p.Set(FootL, -50f, 0, 0);
        p.Set(Spine, 20f + breath, 0, 0);
        p.Set(Head, -14f, 0, 0);
        p.Set(UpperArmR, -38f, 0, 6f);
        p.Set(ForearmR, -48f, 0, 0);
        p.Set(UpperArmL, -24f, 0, -10f);
        p.Set(ForearmL, -62f, 0, 0);
    }
}
