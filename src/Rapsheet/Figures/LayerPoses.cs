using static Rapsheet.Figures.HumanBone;

namespace Rapsheet.Figures;

/// <summary>What the base layer is doing, for the layers that adapt to it.</summary>
public enum BaseState { Idle, Run, Fire, Crouch, Dead }

/// <summary>
/// The poses of layers 1 to 5, written over the base pose: the arms for a one-handed gun, a two-handed
/// gun and a throw (1–3), and the two whole-body poses, the cutscene sneak (4) and the victory (5).
/// Each adapts to the base state: aiming while firing, carrying while standing or running, holding
/// the weapon close in cover.
/// </summary>
public static class LayerPoses
{
    private const float Tau = MathF.PI * 2f;

    public static readonly HumanBone[] UpperBones = { Spine, Head, UpperArmL, ForearmL, HandL, UpperArmR, ForearmR, HandR };

    /// <summary>Layer 1: the pistol in the right hand.</summary>
    public static void Pistol(HumanPose p, BaseState state, float t, float phase)
    {
        switch (state)
        {
            case BaseState.Fire:
                var kick = Recoil(t, 2.2f);
                p.Set(UpperArmR, -90f - 6f * kick, -4f, 0);
                p.Set(ForearmR, -4f - 10f * kick, 0, 0);
                p.Set(HandR, -6f * kick, 0, 0);
                p.Set(UpperArmL, 4f, 0, -10f);
                p.Set(ForearmL, -22f, 0, 0);
                p.Set(Spine, 4f, 8f, 0);
                p.Set(Head, -5f, -8f, 0);
                break;
            case BaseState.Run:
                p.Set(UpperArmR, -28f + 10f * MathF.Sin(phase), 0, 8f);
                p.Set(ForearmR, -82f, 0, 0);
                p.Set(HandR, 20f, 0, 0);
                break;
            case BaseState.Crouch:
                p.Set(UpperArmR, -34f, 0, -14f);
                p.Set(ForearmR, -108f, 0, 0);
                p.Set(HandR, 10f, 0, 0);
                break;
            default:
                p.Set(UpperArmR, -26f, 0, 6f);
                p.Set(ForearmR, -44f, 0, 0);
                p.Set(HandR, 8f, 0, 0);
                break;
        }
    }

    /// <summary>Layer 2: the rifle, right hand on the grip, left hand under the barrel.</summary>
    public static void Rifle(HumanPose p, BaseState state, float t, float phase)
    {
        switch (state)
        {
            case BaseState.Fire:
                var kick = Recoil(t, 7f) * 0.6f;
                p.Set(Spine, 4f, 16f, 0);
                p.Set(Head, -6f, -14f, 0);
                p.Set(UpperArmR, -34f - 4f * kick, -10f, -14f);
                p.Set(ForearmR, -58f, 0, 0);
                p.Set(HandR, 0, 0, 0);
                p.Set(UpperArmL, -64f, 0, 34f);
                p.Set(ForearmL, -36f, 0, 0);
                break;
            case BaseState.Crouch:
                p.Set(UpperArmR, -20f, 0, -12f);
                p.Set(ForearmR, -100f, 0, 0);
                p.Set(HandR, 25f, 0, 0);
                p.Set(UpperArmL, -48f, 0, 26f);
                p.Set(ForearmL, -88f, 0, 0);
                break;
            default:
                // Low ready across the chest, bobbing a little with the run.
                var bob = state == BaseState.Run ? 6f * MathF.Sin(phase * 2f) : 0f;
                p.Set(UpperArmR, -8f + bob, 0, -12f);
                p.Set(ForearmR, -72f, 0, 0);
                p.Set(HandR, 28f, 0, 0);
                p.Set(UpperArmL, -40f + bob, 0, 26f);
                p.Set(ForearmL, -78f, 0, 0);
                break;
        }
    }

    /// <summary>Layer 3: a bottle or grenade, held at the shoulder, thrown overhand while firing.</summary>
    public static void Throw(HumanPose p, BaseState state, float t, float phase)
    {
        if (state == BaseState.Fire)
        {
            // One throw a second: a slow wind-up behind the head, a fast whip forward, a follow-through.
            var u = t % 1f;
            float shoulder, elbow, twist;
            if (u < 0.55f)
            {
                var k = MathX.SmoothStep(u / 0.55f);
                shoulder = MathX.Lerp(-60f, -165f, k);
                elbow = MathX.Lerp(-40f, -100f, k);
                twist = MathX.Lerp(0f, -26f, k);
            }
            else
            {
                var k = MathX.SmoothStep((u - 0.55f) / 0.45f);
                var whip = MathF.Min(1f, k * 1.6f);
                shoulder = MathX.Lerp(-165f, -60f, whip);
                elbow = MathX.Lerp(-100f, -12f, whip);
                twist = MathX.Lerp(-26f, 18f, whip);
            }
            p.Set(Spine, 6f, twist, 0);
            p.Set(UpperArmR, shoulder, 0, 14f);
            p.Set(ForearmR, elbow, 0, 0);
            p.Set(UpperArmL, -78f, 0, 12f);
            p.Set(ForearmL, -18f, 0, 0);
            return;
        }
        p.Set(UpperArmR, -18f, 0, 34f);
        p.Set(ForearmR, -124f, 0, 0);
        p.Set(HandR, 0, 0, 0);
        if (state == BaseState.Crouch)
        {
            p.Set(UpperArmR, -30f, 0, 20f);
            p.Set(ForearmR, -128f, 0, 0);
        }
    }

    /// <summary>Layer 4: creeping bent over, pistol held up in both hands, slow careful steps when moving.</summary>
    public static void Sneak(HumanPose p, float t, float phase, float moving)
    {
        p.Clear();
        var s = MathF.Sin(phase * 0.55f);
        var c = MathF.Cos(phase * 0.55f);
        p.HipsOffset = new Vector3(0, -0.2f + 0.02f * MathF.Abs(s) * moving, 0);
        p.Set(Spine, 28f, 6f * s * moving, 0);
        p.Set(Head, -22f, MathF.Sin(t * 1.3f) * 18f * (1f - moving), 0);
        var stride = moving;
        p.Set(ThighR, -45f - 28f * s * stride, 0, 6f);
        p.Set(ShinR, 60f + 25f * MathF.Max(0, c) * stride, 0, 0);
        p.Set(FootR, -10f, 0, 0);
        p.Set(ThighL, -45f + 28f * s * stride, 0, -6f);
        p.Set(ShinL, 60f + 25f * MathF.Max(0, -c) * stride, 0, 0);
        p.Set(FootL, -10f, 0, 0);
        p.Set(UpperArmR, -38f, 0, -24f);
        p.Set(ForearmR, -104f, 0, 0);
        p.Set(HandR, 8f, 0, 0);
        p.Set(UpperArmL, -42f, 0, 30f);
        p.Set(ForearmL, -98f, 0, 0);
    }

    /// <summary>Layer 5: arms up, fists pumping and a bounce; when moving the legs keep jogging.</summary>
    public static void Victory(HumanPose p, HumanPose basePose, float t, float moving)
    {
        p.CopyFrom(basePose);
        var beat = t * Tau * 1.6f;
        var pump = MathF.Max(0f, MathF.Sin(beat));
        var bounce = MathF.Abs(MathF.Sin(beat * 0.5f));
        if (moving < 0.999f)
        {
            var stand = new Vector3(0, -0.06f + 0.07f * bounce, 0);
            p.HipsOffset = Vector3.Lerp(stand, basePose.HipsOffset, moving);
            var knee = 28f * (1f - bounce);
            var still = 1f - moving;
            p.Set(ThighR, MathX.Lerp(0, -knee * 0.6f, still), 0, 5f);
            p.Set(ShinR, knee, 0, 0);
            p.Set(ThighL, MathX.Lerp(0, -knee * 0.6f, still), 0, -5f);
            p.Set(ShinL, knee, 0, 0);
            p.Set(FootL, 0, 0, 0);
            p.Set(FootR, 0, 0, 0);
            if (moving > 0.001f) p.BlendBones(basePose, moving, LegBones);
        }
        p.Set(Hips, 0, 0, 0);
        p.Set(Spine, -8f, MathF.Sin(beat * 0.5f) * 8f, 0);
        p.Set(Head, -18f, 0, MathF.Sin(beat * 0.5f) * 6f);
        p.SetPair(UpperArmL, UpperArmR, -166f + 8f * pump, 0, 28f);
        p.SetPair(ForearmL, ForearmR, -18f - 46f * pump, 0, 0);
        p.SetPair(HandL, HandR, 0, 0, 0);
    }

    private static readonly HumanBone[] LegBones = { ThighL, ShinL, FootL, ThighR, ShinR, FootR };

    /// <summary>A kick that peaks at each shot and dies away, <paramref name="rate"/> shots a second.</summary>
    private static float Recoil(float t, float rate)
    {
        var u = t * rate % 1f;
        return MathF.Exp(-u * 9f);
    }
}
