using System.Collections;
using Rapsheet.Engine.Animation;
using Rapsheet.Engine.Physics;
using Rapsheet.Figures;

namespace Rapsheet.Combat;

/// <summary>
/// The base of every fighter, hero or police, in the arena and behind cover: health, the weapons
/// carried and the one in hand, the fighter's state and how it shows on the animator, damage and
/// death (with the blood decal), the boosts bought before the chain, and turning toward targets.
/// Moving, aiming and the rhythm of fire belong to the subclasses, which call <see cref="Init"/> on
/// their first frame. A fighter stands on its root entity with a capsule mover (tagged "Human"), its
/// figure with the animator as its first child, and one <see cref="Weapon"/> per weapon below.
/// </summary>
public partial class Character : Component
{
    public enum TYPE { MAN_POLICE = 0, WOMAN_POLICE = 1, MAN_CLOWN = 2 }

    public enum STATE { IDLE = 0, KNEELING_IDLE = 1, FIRING = 2, WALKING = 3, RUNNING = 4, DEAD = 5 }

    // The animator's parameters, as the fighters' pose controller declares them.
    public const string ANIM_PARAM_IS_FIRING = HumanoidPoseController.PARAM_IS_FIRING;
    public const string ANIM_PARAM_IS_RUNNING = HumanoidPoseController.PARAM_IS_RUNNING;
    public const string ANIM_PARAM_IDLE = HumanoidPoseController.PARAM_IDLE;
    public const string ANIM_PARAM_DEAD = HumanoidPoseController.PARAM_DEAD;
    public const string ANIM_PARAM_DEATH_TYPE = HumanoidPoseController.PARAM_DEATH_TYPE;

    /// <summary>Seconds from a death to its blood decal: the body has come to rest by then.</summary>
    public const float BLOOD_DELAY = 3.1f;

    public TYPE type;
    public int HP_MAX = 100;
    /// <summary>The visible figure.</summary>
    public Entity? Geometry;
    /// <summary>The weapons carried, in hierarchy order (found by <see cref="Init"/>).</summary>
    public Weapon[] Weapons = Array.Empty<Weapon>();
    /// <summary>The weapon in hand at the start.</summary>
    public int CurrentWeaponIndex;
    public Weapon? CurrentWeapon;
    /// <summary>The first route point.</summary>
    public LevelPoint? FirstPoint;
    public float SEE_ANGLE_MAX;
    public float SEE_DISTANCE_MAX;
    public float ATTACK_DISTANCE_MAX;
    public float FIRE_DELAY;

    protected internal int hp;
    protected internal LevelPoint? thisPoint;
    protected internal LevelPoint? nextPoint;
    protected internal float checkBuffsTimer;
    protected internal float damageBuff = 1f;
    protected internal Entity? bloodInstance;
    // The wait for the blood decal after a death, while it runs: it comes in the first frame after the
    // one of the death whose time has reached the death's plus the delay, and a switched-off fighter's never comes.
    protected internal bool bloodPending;
    protected internal double bloodDue;
    protected internal int bloodFrame;
    protected internal STATE state = STATE.IDLE;
    protected internal UI? ui;
    protected internal Level? level;
    protected internal BalanceManager? balanceManager;
    protected internal VibrationManager? vibrationManager;
    protected internal Animator? animator;
    protected internal CapsuleMover? cc;
    protected internal float moveSpeed;
    protected internal float fireTimer;
    protected internal bool isActivated;
    protected internal int killerId;

    /// <summary>Wires the fighter: singletons, mover, animator, weapons. Health is the subclass's.</summary>
    public void Init()
    {
        CoordYReset();
        ui = UI.Instance ?? FindFirst<UI>();
        level = Level.Instance ?? FindFirst<Level>();
        balanceManager = BalanceManager.Instance ?? FindFirst<BalanceManager>();
        vibrationManager = VibrationManager.Instance ?? FindFirst<VibrationManager>();
        cc = GetComponent<CapsuleMover>();
        animator = GetComponentInChildren<Animator>();
        if (animator != null) animator.ApplyRootMotion = false;
        Weapons = GetComponentsInChildren<Weapon>().ToArray();
        foreach (var w in Weapons)
        {
            w.Init(this);
            w.Deactive();
        }
        // Every fighter may leave one pool of blood: made now, while the level is built, not in the fight.
        if (TemplatesManager.Instance?.BloodTemplate is { } blood)
        {
            World.ActiveScene.Pool.Reserve(blood, World.ActiveScene.Pool.MadeOf(blood) + 1);
            // It lies under the figure, which has room for it from now on.
            if (Transform.ChildCount > 0) Transform.GetChild(0).ReserveChildren(1);
        }
    }

    /// <summary>
    /// Takes a hero's health and speed from the level's balance record and returns the record, for
    /// the numbers of the hero's own mode; without one the hero keeps its content's health, and says so.
    /// </summary>
    protected BalanceSettings? TakeHeroBalance()
    {
        var record = CombatBalance.Record(World);
        if (record != null)
        {
            HP_MAX = record.HeroHP;
            moveSpeed = record.HeroSpeed;
        }
        else Log.Error($"{Entity.Name}/{GetType().Name}: this level has no balance record; the hero keeps its content's health and does not move");
        return record;
    }

    /// <summary>
    /// Takes an officer's health, speed, sight and reach from the level's balance record and returns
    /// the record (null when the level has none, and then nothing is taken).
    /// </summary>
    protected BalanceSettings? TakeEnemyBalance()
    {
        var record = CombatBalance.Record(World);
        if (record == null) return null;
        HP_MAX = record.EnemyHP;
        moveSpeed = record.EnemySpeed;
        SEE_ANGLE_MAX = record.EnemySeeAngleMax;
        SEE_DISTANCE_MAX = record.EnemySeeDistance;
        ATTACK_DISTANCE_MAX = record.EnemyAttackDistance;
        return record;
    }

    public virtual bool IsHero() => false;

    /// <summary>Creates the fighter's health bar (the subclasses of each mode).</summary>
    public virtual void AddedHPBar() { }

    public virtual void AutoWeaponChanged(int prevWeaponIndex) { }

    /// <summary>Whether the fighter stands out of cover.</summary>
    public virtual bool IsOpen() => true;

    /// <summary>Takes the damage; the fighters of each mode add what a hit does to them.</summary>
    public virtual void OnHit(int damage, Weapon.WEAPON_TYPE weaponType) => TakeDamage(damage);

    /// <summary>
    /// The damage step every fighter's <see cref="OnHit"/> starts with: the health goes down by
    /// <see cref="DamageTaken"/>, and at 0 or less the fighter is killed. False for a fighter that was
    /// dead already, which takes nothing (a death happens once, and so does everything reporting it).
    /// </summary>
    protected bool TakeDamage(int damage)
    {
        if (IsDead()) return false;
        hp -= DamageTaken(damage);
        if (hp <= 0) kill();
        return true;
    }

    /// <summary>The health a hit of <paramref name="damage"/> takes: divided by the damage boost, truncated toward zero.</summary>
    protected int DamageTaken(int damage) => (int)(damage / damageBuff);

    /// <summary>Damage from a fire or an explosion.</summary>
    public void Hit(int damage, Weapon.WEAPON_TYPE weaponType) => OnHit(damage, weaponType);

    public virtual void kill()
    {
        CurrentWeapon?.DelayBulletCancel();
        if (state != STATE.DEAD)
        {
            state = STATE.DEAD;
            OnChangedState();
        }
        bloodPending = true;
        bloodDue = Time.Time + BLOOD_DELAY;
        bloodFrame = Time.FrameCount;
    }

    public override void LateUpdate()
    {
        if (bloodPending && Time.FrameCount > bloodFrame && Time.Time >= bloodDue)
        {
            bloodPending = false;
            PlaceBlood();
        }
    }

    public override void OnDisable() => bloodPending = false;

    /// <summary>A fighter brought back leaves no blood: the decal goes, and one still to come never comes.</summary>
    protected void RemoveBlood()
    {
        bloodPending = false;
        if (bloodInstance != null) Despawn(bloodInstance);
        bloodInstance = null;
    }

    /// <summary>
    /// Brings a fallen hero back where it lies: no blood, on the ground, full health, the figure's pose
    /// and mover as at the start, and a new health bar. The weapon to take up is the caller's.
    /// </summary>
    protected void ReviveFigure()
    {
        RemoveBlood();
        CoordYReset();
        hp = HP_MAX;
        if (animator != null)
        {
            animator.ApplyRootMotion = false;
            animator.Rebind();
            animator.Advance(0);
        }
        if (cc != null) cc.Enabled = true;
        if (Transform.ChildCount > 0)
        {
            var model = Transform.GetChild(0);
            model.LocalPosition = Vector3.Zero;
            model.LocalRotation = Quaternion.Identity;
        }
        AddedHPBar();
    }

    private void PlaceBlood()
    {
        var template = TemplatesManager.Instance?.BloodTemplate;
        if (template == null || Transform.ChildCount == 0) return;
        // Made under the figure at once, where the body lies after its fall.
        bloodInstance = Spawn(template, Transform.Position, Quaternion.Identity, Transform.GetChild(0));
        bloodInstance.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        bloodInstance.Transform.LocalEulerAngles = new Vector3(90, 0, Random.Range(0f, 180f));
    }

    public virtual int GetHP() => hp;

    public bool IsDead() => hp < 1;

    public float GetHPAsPercent() => hp / (HP_MAX / 100f);

    public virtual void RotateToTarget() { }

    public virtual int GetCurrentWeaponIndex() => CurrentWeaponIndex;

    public bool IsActivated() => isActivated;

    public bool IsMoving() => state == STATE.RUNNING;

    public STATE GetState() => state;

    public void ChangeState(STATE newState)
    {
        if (newState == state) return;
        state = newState;
        OnChangedState();
    }

    /// <summary>Writes the state into the animator, then places the weapon for the new pose.</summary>
    public void OnChangedState()
    {
        var a = animator;
        if (a != null)
        {
            switch (state)
            {
                case STATE.IDLE:
                    a.SetBool(ANIM_PARAM_IDLE, true);
                    a.SetBool(ANIM_PARAM_IS_RUNNING, false);
                    a.SetBool(ANIM_PARAM_IS_FIRING, false);
                    break;
                case STATE.KNEELING_IDLE:
                    a.SetBool(ANIM_PARAM_IS_RUNNING, false);
                    a.SetBool(ANIM_PARAM_IS_FIRING, false);
                    break;
                case STATE.FIRING:
                    a.SetBool(ANIM_PARAM_IDLE, false);
                    a.SetBool(ANIM_PARAM_IS_RUNNING, false);
                    a.SetBool(ANIM_PARAM_IS_FIRING, true);
                    break;
                case STATE.RUNNING:
                    a.SetBool(ANIM_PARAM_IDLE, false);
                    a.SetBool(ANIM_PARAM_IS_RUNNING, true);
                    break;
            }
        }
        if (state == STATE.DEAD)
        {
            if (a != null)
            {
                a.ApplyRootMotion = true;
                a.SetInteger(ANIM_PARAM_DEATH_TYPE, Random.Range(1, 6));
                a.SetTrigger(ANIM_PARAM_DEAD);
            }
            // Switched off, the mover is touched by nothing: no projectile hits a dead fighter again.
            if (cc != null) cc.Enabled = false;
        }
        OnChangedAnimatorState();
    }

    /// <summary>Puts the fighter on the ground.</summary>
    public void CoordYReset()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0, p.Z);
    }

    /// <summary>Turns at once toward a point, about the vertical axis for a fighter on the ground.</summary>
    public void FastRotateToPosition(Vector3 position)
    {
        var p = Transform.Position;
        var direction = new Vector3(position.X - p.X, p.Y, position.Z - p.Z);
        if (direction != Vector3.Zero) Transform.Rotation = MathX.LookRotation(direction);
    }

    /// <summary>Degrees between the fighter's forward axis and the way to the target, heights included; −1 without one.</summary>
    public float GetAngleToTarget(Character? target)
    {
        if (target == null) return -1;
        return MathX.Angle(Transform.Forward, target.Transform.Position - Transform.Position);
    }

    public Entity? GetBlood() => bloodInstance;
    public float GetMoveSpeed() => moveSpeed;
}
