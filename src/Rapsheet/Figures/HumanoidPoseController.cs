using Rapsheet.Engine.Animation;

namespace Rapsheet.Figures;

/// <summary>
/// The fighters' animation controller: turns the animator's parameters and layer weights into a
/// procedural pose of the shared <see cref="Skeleton"/>.
///
/// Parameters: bools "idle" (default true), "is_running", "is_firing"; trigger "dead"; int
/// "death_type" (1–5). The base state is dead once "dead" fired, else running, else firing, else
/// standing when "idle" is set, else crouching behind cover. Layers: 1 pistol arms, 2 rifle arms,
/// 3 throwing arms, 4 the cutscene sneak and 5 the victory (whole body), each weighted 0 to 1. Base
/// states cross-fade; the deaths move the root (root motion, applied by the animator when on).
/// After each evaluation the bone followers (hands holding weapons) are put on their bones.
/// </summary>
public class HumanoidPoseController : AnimationController
{
    public const string PARAM_IDLE = "idle";
    public const string PARAM_IS_RUNNING = "is_running";
    public const string PARAM_IS_FIRING = "is_firing";
    public const string PARAM_DEAD = "dead";
    public const string PARAM_DEATH_TYPE = "death_type";

    public const int LAYER_PISTOL = 1;
    public const int LAYER_RIFLE = 2;
    public const int LAYER_THROW = 3;
    public const int LAYER_SNEAK = 4;
    public const int LAYER_VICTORY = 5;

    /// <summary>Running strides a second.</summary>
    public float RunCadence = 1.35f;
    /// <summary>Seconds of a cross-fade between base states.</summary>
    public float FadeSeconds = 0.18f;

    private static readonly AnimatorParameter[] Declared =
    {
        new(PARAM_IDLE, AnimatorParameterType.Bool, 1),
        new(PARAM_IS_RUNNING, AnimatorParameterType.Bool),
        new(PARAM_IS_FIRING, AnimatorParameterType.Bool),
        new(PARAM_DEAD, AnimatorParameterType.Trigger),
        new(PARAM_DEATH_TYPE, AnimatorParameterType.Int, 1),
    };

    private const int StateCount = 5;
    private readonly float[] stateWeights = new float[StateCount];
    private readonly HumanPose pose = new();
    private readonly HumanPose scratch = new();
    private readonly HumanPose layer = new();
    private readonly HumanPose mixed = new();
    private readonly Matrix4x4[] bones = new Matrix4x4[Skeleton.BoneCount];
    private readonly List<BoneFollower> followers = new();
    private int slotIdle, slotRunning, slotFiring, slotDead, slotDeathType;
    private float time, phase, deathTime;
    private int deathType;
    private bool dead;
    // Dead, the death faded in fully and over: the pose stands still, and is not worked out again.
    private bool settled;
    private Vector3 lastRootPosition;
    private float lastRootYaw;

    public override IReadOnlyList<AnimatorParameter> Parameters => Declared;
    public override int LayerCount => 6;

    public BaseState State { get; private set; } = BaseState.Idle;
    public bool IsDead => dead;
    /// <summary>The death being played (1–5), 0 while alive.</summary>
    public int DeathType => dead ? deathType : 0;

    /// <summary>Joint matrices of the last evaluation, in the frame of the animator's entity.</summary>
    public ReadOnlySpan<Matrix4x4> Bones => bones;

    public Matrix4x4 BoneMatrix(HumanBone bone) => bones[(int)bone];

    /// <summary>The frame of a thing held in a hand (see <see cref="Skeleton.Grip"/>), in the animator entity's frame.</summary>
    public Matrix4x4 GripMatrix(HumanBone hand) => Skeleton.Grip * bones[(int)hand];

    protected override void OnBind()
    {
        var a = Animator!;
        slotIdle = a.SlotOf(PARAM_IDLE);
        slotRunning = a.SlotOf(PARAM_IS_RUNNING);
        slotFiring = a.SlotOf(PARAM_IS_FIRING);
        slotDead = a.SlotOf(PARAM_DEAD);
        slotDeathType = a.SlotOf(PARAM_DEATH_TYPE);
        // Crowds should not move in step: each figure starts its cycles somewhere else. The place comes
        // from the figure's serial in its scene, so a level's figures move alike in every run, whatever
        // was played before and however many entities the pools have reused.
        time = (Entity.Serial * 0.618f) % 7f;
        phase = Entity.Serial * 1.7f;
        ResetToDefault();
    }

    internal void Register(BoneFollower follower)
    {
        if (!followers.Contains(follower)) followers.Add(follower);
        follower.Follow(this);
    }

    internal void Unregister(BoneFollower follower) => followers.Remove(follower);

    protected override void ResetToDefault()
    {
        Array.Clear(stateWeights);
        stateWeights[(int)BaseState.Idle] = 1f;
        State = BaseState.Idle;
        dead = false;
        settled = false;
        deathTime = 0;
        deathType = 0;
        lastRootPosition = Vector3.Zero;
        lastRootYaw = 0;
        Poses.Idle(pose, time);
        Skeleton.Solve(pose, bones);
        PlaceFollowers();
    }

    protected override void Evaluate(float seconds)
    {
        var a = Animator!;
        time += seconds;
        phase += seconds * RunCadence * MathF.PI * 2f;

        if (a.ConsumeTrigger(slotDead) && !dead)
        {
            dead = true;
            deathType = Math.Clamp(a.ValueAt(slotDeathType), 1, 5);
            deathTime = 0;
            lastRootPosition = Vector3.Zero;
            lastRootYaw = 0;
        }
        State = dead ? BaseState.Dead
            : a.ValueAt(slotRunning) != 0 ? BaseState.Run
            : a.ValueAt(slotFiring) != 0 ? BaseState.Fire
            : a.ValueAt(slotIdle) != 0 ? BaseState.Idle
            : BaseState.Crouch;
        Fade(seconds);
        if (settled)
        {
            PlaceFollowers();
            return;
        }

        if (dead)
        {
            deathTime += seconds;
            MoveRoot(a);
        }
        Compose(a);
        Skeleton.Solve(pose, bones);
        PlaceFollowers();
        settled = dead && stateWeights[(int)BaseState.Dead] >= 1f && deathTime >= DeathClip.All[deathType - 1].Length;
    }

    private void Fade(float seconds)
    {
        var step = FadeSeconds <= 0 ? 1f : seconds / FadeSeconds;
        var sum = 0f;
        for (var i = 0; i < StateCount; i++)
        {
            stateWeights[i] = MathX.MoveTowards(stateWeights[i], i == (int)State ? 1f : 0f, step);
            sum += stateWeights[i];
        }
        if (sum <= 1e-5f) { stateWeights[(int)State] = 1f; sum = 1f; }
        for (var i = 0; i < StateCount; i++) stateWeights[i] /= sum;
    }

    private void Compose(Animator a)
    {
        var deadWeight = stateWeights[(int)BaseState.Dead];
        var alive = 1f - deadWeight;
        if (alive <= 1e-4f)
        {
            BasePose(pose, BaseState.Dead);
            return;
        }

        // Base layer: the live states mixed by their cross-fade weights (the first written in place).
        var total = 0f;
        for (var i = 0; i < (int)BaseState.Dead; i++)
        {
            var w = stateWeights[i];
            if (w <= 0f) continue;
            var first = total == 0f;
            BasePose(first ? pose : scratch, (BaseState)i);
            total += w;
            if (!first) pose.BlendToward(scratch, w / total);
        }

        // Layers 1–3: the arms for the weapon in hand, adapted to each live base state.
        for (var l = LAYER_PISTOL; l <= LAYER_THROW; l++)
        {
            var w = a.GetLayerWeight(l);
            if (w <= 0f) continue;
            ArmLayer(l);
            pose.BlendBones(layer, w, LayerPoses.UpperBones);
        }

        var moving = stateWeights[(int)BaseState.Run] / alive;
        var sneak = a.GetLayerWeight(LAYER_SNEAK);
        if (sneak > 0f)
        {
            LayerPoses.Sneak(layer, time, phase, moving);
            pose.BlendToward(layer, sneak);
        }
        var victory = a.GetLayerWeight(LAYER_VICTORY);
        if (victory > 0f)
        {
            LayerPoses.Victory(layer, pose, time, moving);
            pose.BlendToward(layer, victory);
        }

        // A death fading in takes over from everything above.
        if (deadWeight > 0f)
        {
            BasePose(scratch, BaseState.Dead);
            pose.BlendToward(scratch, deadWeight);
        }
    }

    private void ArmLayer(int l)
    {
        // Each live state contributes its own version of the arms, by its weight. Only the upper
        // bones of the layer are read, so only they are copied.
        var upper = LayerPoses.UpperBones;
        layer.CopyBones(pose, upper);
        var total = 0f;
        for (var i = 0; i < (int)BaseState.Dead; i++)
        {
            var w = stateWeights[i];
            if (w <= 0f) continue;
            mixed.CopyBones(pose, upper);
            switch (l)
            {
                case LAYER_PISTOL: LayerPoses.Pistol(mixed, (BaseState)i, time, phase); break;
                case LAYER_RIFLE: LayerPoses.Rifle(mixed, (BaseState)i, time, phase); break;
                default: LayerPoses.Throw(mixed, (BaseState)i, time, phase); break;
            }
            total += w;
            layer.BlendBones(mixed, w / total, upper);
        }
    }

    private void BasePose(HumanPose into, BaseState state)
    {
        switch (state)
        {
            case BaseState.Run: Poses.Run(into, phase); break;
            case BaseState.Fire: Poses.Fire(into, time); break;
            case BaseState.Crouch: Poses.Crouch(into, time); break;
            case BaseState.Dead: DeathClip.All[Math.Max(0, deathType - 1)].Sample(into, deathTime); break;
            default: Poses.Idle(into, time); break;
        }
    }

    private void MoveRoot(Animator a)
    {
        DeathClip.All[deathType - 1].Root(deathTime, out var position, out var yaw);
        // The travel is in the figure's frame as it was when it died: undo the turn made so far.
        var delta = Vector3.Transform(position - lastRootPosition, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -lastRootYaw * MathX.Deg2Rad));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (yaw - lastRootYaw) * MathX.Deg2Rad);
        lastRootPosition = position;
        lastRootYaw = yaw;
        a.MoveRoot(delta, turn);
    }

    private void PlaceFollowers()
    {
        foreach (var f in followers) f.Follow(this);
    }
}
