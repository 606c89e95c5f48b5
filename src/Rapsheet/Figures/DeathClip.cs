/*
 * Plays a scripted death back as two separate tracks: Sample gives the body's pose at a time, and
 * Root gives how far the whole figure has moved and turned by then. Each death is written by its
 * own factory method, which fills a Builder key by key and ends with Done; the finished clips are
 * shared through All. Playback keeps no state, so the caller brings the elapsed seconds and the
 * pose to write into. The key poses belong to the shared clip and must stay unchanged once it is
 * built.
 */
using static Rapsheet.Figures.HumanBone;

namespace Rapsheet.Figures;

/// <summary>
/// One of the five deaths: key poses at times, eased between, and the root's travel (how far the body
/// is thrown and how it turns), which the animator applies as root motion when that is on.
/// </summary>
public sealed class DeathClip
{
    /// <summary>
    /// Seconds in strictly rising order: the search in Sample relies on it, and two equal
    /// neighbours would make its division a division by zero.
    /// </summary>
    private readonly float[] times;
    private readonly HumanPose[] keys;
    /// <summary>
    /// Each flag describes the stretch that ends at its key, so the first key's flag is never read.
    /// </summary>
    private readonly bool[] falls;
    private readonly Vector3 travel;
    private readonly float travelTime;
    private readonly float turnDegrees;
    private readonly float turnTime;

    private DeathClip(float[] times, HumanPose[] keys, bool[] falls, Vector3 travel, float travelTime, float turnDegrees, float turnTime)
    {
        this.times = times;
        this.keys = keys;
        this.falls = falls;
        this.travel = travel;
        this.travelTime = travelTime;
        this.turnDegrees = turnDegrees;
        this.turnTime = turnTime;
    }

    /// <summary>Seconds until the pose and the root have come to rest.</summary>
    public float Length => MathF.Max(times[^1], MathF.Max(travelTime, turnTime));

    /// <summary>
    /// Overwrites the whole of the given pose. Times outside the keys hold the first or last pose,
    /// so a finished death stays lying as it ended.
    /// </summary>
    public void Sample(HumanPose into, float t)
    {
        if (t <= times[0]) { into.CopyFrom(keys[0]); return; }
        if (t >= times[^1]) { into.CopyFrom(keys[^1]); return; }
        // Finds the key at or before t. The loop needs no bounds check, because t is already known
        // to lie before the last key.
        var i = 0;
        while (times[i + 1] <= t) i++;
        // For example, 0.55 s into Backward lies between the keys at 0.32 and 0.78, so u is 0.5;
        // that stretch is a fall, which makes it 0.25.
        var u = (t - times[i]) / (times[i + 1] - times[i]);
        // A fall speeds up as it goes (gravity); other moves ease in and out.
        u = falls[i + 1] ? u * u : MathX.SmoothStep(u);
        // The blend works in place, so the earlier key is copied out first; blending on the key
        // itself would spoil the clip for the next death.
        into.CopyFrom(keys[i]);
        into.BlendToward(keys[i + 1], u);
    }

    /// <summary>Where the root has got to <paramref name="t"/> seconds into the death, in the figure's frame.</summary>
    public void Root(float t, out Vector3 position, out float yawDegrees)
    {
        // A travel time of zero counts as already arrived, which also avoids dividing by zero.
        var k = travelTime <= 0 ? 1f : Math.Clamp(t / travelTime, 0f, 1f);
        // The throw starts fast and slows to a stop: at half the travel time three quarters of the
        // way is done, so Backward stands at z -0.45 of its -0.6 after 0.4 s.
        position = travel * (1f - (1f - k) * (1f - k));
        var r = turnTime <= 0 ? 1f : Math.Clamp(t / turnTime, 0f, 1f);
        // The turn is cubed and so brakes harder than the travel: halfway through its time, 175 of
        // Spin's 200 degrees are done.
        yawDegrees = turnDegrees * (1f - (1f - r) * (1f - r) * (1f - r));
    }

    /// <summary>Death types 1 to 5 (index 0 is type 1).</summary>
    public static readonly DeathClip[] All =
    {
        Backward(), Forward(), Spin(), Knees(), BlownBack(),
    };

    /// <summary>
    /// Three lists kept in step, one entry each per key, so that a time, its pose and its flag
    /// share an index.
    /// </summary>
    private sealed class Builder
    {
        public readonly List<float> Times = new();
        public readonly List<HumanPose> Keys = new();
        public readonly List<bool> Falls = new();

        /// <summary>
        /// Adds a key and hands back its live pose for the caller to fill in. The pose starts at
        /// rest, so a bone left unset eases back to its rest rotation by this key instead of
        /// keeping its earlier angle. Keys must be added in order of time.
        /// </summary>
        public HumanPose Key(float time, bool fall = false)
        {
            var p = new HumanPose();
            Times.Add(time);
            Keys.Add(p);
            Falls.Add(fall);
            return p;
        }

        public DeathClip Done(Vector3 travel, float travelTime, float turn = 0, float turnTime = 0) =>
            new(Times.ToArray(), Keys.ToArray(), Falls.ToArray(), travel, travelTime, turn, turnTime);
    }

    // 1: shot in the chest, knees give, flat on the back with the arms thrown wide.
    private static DeathClip Backward()
    {
        var b = new Builder();
        var p = b.Key(0f);
        p.Set(Spine, -16f, 0, 0); p.Set(Head, -22f, 0, 0);
        p.SetPair(UpperArmL, UpperArmR, -30f, 0, 30f); p.SetPair(ForearmL, ForearmR, -40f, 0, 0);
        p = b.Key(0.32f);
        p.HipsOffset = new Vector3(0, -0.26f, -0.08f); p.Set(Hips, -28f, 0, 0);
        p.SetPair(ThighL, ThighR, -42f, 0, 4f); p.SetPair(ShinL, ShinR, 62f, 0, 0);
        p.Set(Spine, -12f, 0, 0); p.Set(Head, -20f, 0, 0);
        p.SetPair(UpperArmL, UpperArmR, -60f, 0, 62f); p.SetPair(ForearmL, ForearmR, -30f, 0, 0);
        p = b.Key(0.78f, fall: true);
        p.HipsOffset = new Vector3(0, -0.7f, -0.2f); p.Set(Hips, -90f, 0, 0);
        p.SetPair(ThighL, ThighR, -12f, 0, 9f); p.SetPair(ShinL, ShinR, 14f, 0, 0); p.SetPair(FootL, FootR, 40f, 0, 0);
        p.Set(Spine, -4f, 0, 0); p.Set(Head, -6f, 32f, 0);
        p.SetPair(UpperArmL, UpperArmR, 0, 0, 84f); p.SetPair(ForearmL, ForearmR, -24f, 0, 0);
        p = b.Key(1.0f);
        // The copy replaces the whole pose, so it has to come before the changes. Only the hips
        // sink by 0.02 and the head rolls further, which reads as the body settling.
        p.CopyFrom(b.Keys[2]); p.HipsOffset = new Vector3(0, -0.72f, -0.2f); p.Set(Head, -2f, 40f, 0);
        // The root's travel comes on top of the hips' own shift of -0.2 in the pose.
        return b.Done(new Vector3(0, 0, -0.6f), 0.8f);
    }

    // 2: hit from behind, a stumble forward, face down with the arms out ahead.
    private static DeathClip Forward()
    {
        var b = new Builder();
        var p = b.Key(0f);
        p.Set(Spine, 22f, 0, 0); p.Set(Head, 18f, 0, 0);
        p.SetPair(UpperArmL, UpperArmR, 30f, 0, 22f); p.SetPair(ForearmL, ForearmR, -20f, 0, 0);
        p = b.Key(0.3f);
        p.HipsOffset = new Vector3(0, -0.16f, 0.16f); p.Set(Hips, 26f, 0, 0);
        // The legs are set one by one because this is a stride; SetPair would give both the same
        // bend.
        p.Set(ThighR, -56f, 0, 0); p.Set(ShinR, 44f, 0, 0); p.Set(ThighL, 12f, 0, 0); p.Set(ShinL, 34f, 0, 0);
        p.Set(Spine, 22f, 0, 0); p.Set(Head, -10f, 0, 0);
        p.SetPair(UpperArmL, UpperArmR, -72f, 0, 22f); p.SetPair(ForearmL, ForearmR, -20f, 0, 0);
        p = b.Key(0.74f, fall: true);
        p.HipsOffset = new Vector3(0, -0.7f, 0.32f); p.Set(Hips, 90f, 0, 0);
        p.SetPair(ThighL, ThighR, 4f, 0, 7f); p.SetPair(ShinL, ShinR, 18f, 0, 0); p.SetPair(FootL, FootR, -30f, 0, 0);
        p.Set(Spine, 0, 0, 0); p.Set(Head, -24f, -40f, 0);
        p.SetPair(UpperArmL, UpperArmR, -168f, 0, 26f); p.SetPair(ForearmL, ForearmR, -18f, 0, 0);
        p = b.Key(0.95f);
        p.CopyFrom(b.Keys[2]); p.HipsOffset = new Vector3(0, -0.72f, 0.32f);
        return b.Done(new Vector3(0, 0, 0.55f), 0.75f);
    }

    // 3: spun round by the hit, folding down onto the side, knees drawn up.
    private static DeathClip Spin()
    {
        var b = new Builder();
        var p = b.Key(0f);
        // The arms fly out unequally, 70 degrees on the right and 30 on the left. The left angle
        // is negative because Set, unlike SetPair, does no mirroring.
        p.Set(Spine, 0, 34f, 0); p.Set(UpperArmR, -40f, 0, 70f); p.Set(UpperArmL, -20f, 0, -30f);
        p = b.Key(0.45f);
        p.HipsOffset = new Vector3(0, -0.22f, 0); p.Set(Hips, 0, 0, 16f);
        p.SetPair(ThighL, ThighR, -32f, 0, 6f); p.SetPair(ShinL, ShinR, 52f, 0, 0);
        p.Set(Spine, 16f, -22f, 10f); p.SetPair(UpperArmL, UpperArmR, -22f, 0, 72f);
        p = b.Key(0.95f, fall: true);
        // The roll about z, not a pitch about x, lays the body on its side.
        p.HipsOffset = new Vector3(0, -0.64f, 0); p.Set(Hips, 0, 0, 88f);
        p.SetPair(ThighL, ThighR, -64f, 0, 2f); p.SetPair(ShinL, ShinR, 84f, 0, 0);
        p.Set(Spine, 22f, 0, 0); p.Set(Head, 8f, 0, -14f);
        p.Set(UpperArmR, -72f, 0, 12f); p.Set(ForearmR, -44f, 0, 0);
        p.Set(UpperArmL, -100f, 0, 0); p.Set(ForearmL, -30f, 0, 0);
        p = b.Key(1.15f);
        p.CopyFrom(b.Keys[2]); p.HipsOffset = new Vector3(0, -0.66f, 0);
        // The turn is nearly over when the fall begins: at 0.45 s about 191 of the 200 degrees are
        // done.
        return b.Done(new Vector3(0.15f, 0, -0.2f), 0.6f, turn: 200f, turnTime: 0.7f);
    }

    // 4: hands to the belly, down onto both knees, a sway, then over onto the face and side.
    private static DeathClip Knees()
    {
        var b = new Builder();
        var p = b.Key(0f);
        p.Set(Spine, 26f, 0, 0); p.Set(Head, 22f, 0, 0);
        p.SetPair(UpperArmL, UpperArmR, -34f, 0, -12f); p.SetPair(ForearmL, ForearmR, -96f, 0, 0);
        p = b.Key(0.45f);
        p.HipsOffset = new Vector3(0, -0.4f, -0.04f);
        p.SetPair(ThighL, ThighR, -4f, 0, 4f); p.SetPair(ShinL, ShinR, 92f, 0, 0); p.SetPair(FootL, FootR, -40f, 0, 0);
        p.Set(Spine, 18f, 0, 0); p.Set(Head, 30f, 0, 0);
        p.SetPair(UpperArmL, UpperArmR, -34f, 0, -12f); p.SetPair(ForearmL, ForearmR, -100f, 0, 0);
        p = b.Key(0.9f);
        // Starting from the kneeling key keeps the hips and legs exactly still, so only the upper
        // body sways.
        p.CopyFrom(b.Keys[1]); p.Set(Spine, 36f, 10f, 6f); p.Set(Head, 42f, 0, 0);
        p.SetPair(UpperArmL, UpperArmR, -10f, 0, 6f); p.SetPair(ForearmL, ForearmR, -30f, 0, 0);
        p = b.Key(1.45f, fall: true);
        p.HipsOffset = new Vector3(0, -0.62f, 0.3f); p.Set(Hips, 78f, 0, 26f);
        p.SetPair(ThighL, ThighR, -66f, 0, 4f); p.SetPair(ShinL, ShinR, 100f, 0, 0);
        p.Set(Spine, 6f, 0, 0); p.Set(Head, 0, -44f, 0);
        p.SetPair(UpperArmL, UpperArmR, -60f, 0, 30f); p.SetPair(ForearmL, ForearmR, -60f, 0, 0);
        p = b.Key(1.6f);
        p.CopyFrom(b.Keys[3]); p.HipsOffset = new Vector3(0, -0.64f, 0.3f);
        // The slow travel is spread over nearly the whole death and ends just before the landing
        // at 1.45 s.
        return b.Done(new Vector3(0, 0, 0.2f), 1.4f);
    }

    // 5: thrown through the air by a blast, spread like a star, landing on the back.
    private static DeathClip BlownBack()
    {
        var b = new Builder();
        var p = b.Key(0f);
        p.Set(Hips, -20f, 0, 0); p.Set(Spine, -20f, 0, 0); p.Set(Head, -30f, 0, 0);
        p.SetPair(UpperArmL, UpperArmR, -10f, 0, 100f); p.SetPair(ThighL, ThighR, -20f, 0, 24f); p.SetPair(ShinL, ShinR, 30f, 0, 0);
        p = b.Key(0.35f);
        // The hips rise above their rest height here, the one upward shift among the deaths, which
        // makes the flight's arc.
        p.HipsOffset = new Vector3(0, 0.28f, 0); p.Set(Hips, -64f, 0, 0); p.Set(Spine, -10f, 0, 0); p.Set(Head, -20f, 0, 0);
        p.SetPair(UpperArmL, UpperArmR, 20f, 0, 112f); p.SetPair(ForearmL, ForearmR, -10f, 0, 0);
        p.SetPair(ThighL, ThighR, -12f, 0, 30f); p.SetPair(ShinL, ShinR, 22f, 0, 0);
        p = b.Key(0.72f, fall: true);
        p.HipsOffset = new Vector3(0, -0.72f, 0); p.Set(Hips, -96f, 0, 0); p.Set(Spine, 0, 0, 0); p.Set(Head, -14f, -24f, 0);
        p.SetPair(UpperArmL, UpperArmR, 0, 0, 100f); p.SetPair(ForearmL, ForearmR, -16f, 0, 0);
        p.SetPair(ThighL, ThighR, -16f, 0, 24f); p.SetPair(ShinL, ShinR, 26f, 0, 0);
        p = b.Key(0.85f);
        // A small bounce: the hips come up from -0.72 to -0.62 after the landing. It is no fall,
        // so it eases in and out.
        p.CopyFrom(b.Keys[2]); p.HipsOffset = new Vector3(0, -0.62f, 0); p.Set(Hips, -88f, 0, 0);
        p = b.Key(1.0f, fall: true);
        // Copies the landing key, not the bounce, so the hips drop back to -0.72 and end level at
        // -90 degrees.
        p.CopyFrom(b.Keys[2]); p.Set(Hips, -90f, 0, 0);
        // All of the backward flight is in the root, since no key shifts the hips along z; it ends
        // at 0.75 s, just after the landing at 0.72.
        return b.Done(new Vector3(0, 0, -1.8f), 0.75f);
    }
}
