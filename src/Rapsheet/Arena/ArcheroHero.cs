using Rapsheet.Engine.Animation;
using Rapsheet.Figures;

namespace Rapsheet.Arena;

/// <summary>
/// The hero of the arena levels. The player steers it; whenever it stands still it picks an officer
/// within its attack distance and in plain sight, turns to it and fires by itself at the rate of the
/// weapon in hand. It wins at the exit lock and loses when its health runs out.
/// </summary>
public class ArcheroHero : ArcheroCharacter, IHero
{
    /// <summary>Seconds between two searches for a target.</summary>
    public const float FIND_TARGET_PERIOD = 0.2f;

    protected internal float findTargetTimer;
    protected internal ArcheroEnemy? target;

    private ArenaSteering? steering;
    private bool started;
    private bool reachedExit;
    private readonly List<ArcheroEnemy> enemies = new();

    public override void Start()
    {
        // The player's chosen outfit goes into the arena too, not only onto the menu's stage.
        if (Geometry != null) SkinsManager.Instance?.Dress(Geometry.Transform);
        Init();
        if (TakeHeroBalance() is { } record) ATTACK_DISTANCE_MAX = record.HeroAttackDistance;
        hp = HP_MAX;
        // The arena hero is in the fight from its first frame.
        isActivated = true;
        AddedHPBar();
        Entity.Layer = Const.LAYER_HERO;
        SetUIWeapons(ButtonsOf(ui));
        if (Weapons.Length > 0) SetWeapon(CurrentWeaponIndex);
        // The officers are looked up now, while the level is built, so that the lookup in the fight
        // finds its list made and large enough.
        World.Collect(enemies);
        ChangeState(STATE.IDLE);
        steering = new ArenaSteering(World);
        started = true;
    }

    private static UI__Weapon[] ButtonsOf(UI? ui) => ui?.GetUIWeapons() ?? Array.Empty<UI__Weapon>();

    public override bool IsHero() => true;

    public override void Update()
    {
        if (hp <= 0) return;
        CheckBuffs();
        var direction = steering!.Direction();
        if (direction != Vector3.Zero) Run(direction);
        else Stand();
    }

    private void Run(Vector3 direction)
    {
        ChangeState(STATE.RUNNING);
        Transform.Rotation = MathX.LookRotation(direction);
        var step = Vector3.Normalize(direction) * moveSpeed;
        cc?.Move(new Vector3(step.X, GRAVITY_PUSH, step.Z) * Time.DeltaTime);
        // The first shot after stopping comes at once.
        fireTimer = FIRE_DELAY;
    }

    private void Stand()
    {
        if (!CheckEnemy(target)) target = null;
        FindTarget();
        if (target == null)
        {
            ChangeState(STATE.IDLE);
            return;
        }
        ChangeState(STATE.FIRING);
        fireTimer += Time.DeltaTime;
        if (fireTimer >= FIRE_DELAY)
        {
            fireTimer = 0;
            Shot();
        }
    }

    /// <summary>
    /// May the hero fire at <paramref name="enemy"/> now: alive, within attack distance, and an officer
    /// first on the line of sight. A dead one lies there without a mover, so the ray would pass it and
    /// find a living officer behind: the hero would shoot at the body.
    /// </summary>
    public bool CheckEnemy(ArcheroEnemy? enemy)
    {
        if (enemy == null || enemy.IsDead()) return false;
        if (Vector3.Distance(Transform.Position, enemy.Transform.Position) > ATTACK_DISTANCE_MAX) return false;
        return SightRay(enemy.Transform.Position, Const.LAYER_MASK_ENEMIES_WITH_WALLS, out var hit)
            && hit.Collider.Entity.GetComponent<ArcheroEnemy>() != null;
    }

    /// <summary>Every 0.2 s without a target: the first officer in scene order that passes <see cref="CheckEnemy"/>.</summary>
    public void FindTarget()
    {
        findTargetTimer += Time.DeltaTime;
        if (findTargetTimer < FIND_TARGET_PERIOD) return;
        findTargetTimer = 0;
        if (target != null) return;
        // Creation order, which is the order of the level's content; the list is reused.
        World.Collect(enemies);
        foreach (var enemy in enemies)
        {
            if (!CheckEnemy(enemy)) continue;
            target = enemy;
            FastRotateToPosition(enemy.Transform.Position);
            return;
        }
        target = null;
    }

    public void Shot()
    {
        if (target == null) return;
        Fire(target);
        level?.UseBuff(1);
    }

    public override void OnHit(int damage, Weapon.WEAPON_TYPE weaponType)
    {
        if (!TakeDamage(damage)) return;
        level?.UseBuff(2);
        if (hp <= 0) vibrationManager?.Vibrate(VibrationManager.EVENT.HERO_DEATH);
        else
        {
            vibrationManager?.Vibrate(weaponType == Weapon.WEAPON_TYPE.PISTOL ? VibrationManager.EVENT.HERO_GUN_HIT : VibrationManager.EVENT.HERO_SHOTGUN_HIT);
            FlashHurt();
        }
    }

    public override void kill()
    {
        base.kill();
        level?.OnHeroDead();
    }

    /// <summary>Called by the exit lock: the victory pose, and the level is won.</summary>
    public void OnLocker()
    {
        reachedExit = true;
        SetLayer(HumanoidPoseController.LAYER_VICTORY);
        level?.OnLevelEnd(1);
    }

    /// <summary>Full weight on animation layer <paramref name="index"/>, none on the others of 1 to 5.</summary>
    public void SetLayer(int index)
    {
        if (animator == null) return;
        for (var k = HumanoidPoseController.LAYER_PISTOL; k <= HumanoidPoseController.LAYER_VICTORY; k++)
            animator.SetLayerWeight(k, k == index ? 1 : 0);
    }

    /// <summary>Reports an officer this hero killed.</summary>
    public void YouKillMe(ArcheroEnemy enemy) => level?.OnHeroKill(enemy);

    // ---- IHero --------------------------------------------------------------------------------

    public Vector3 GetPosition() => Transform.Position;

    /// <summary>
    /// The level has started (after the shop, when there is one): the weapon buttons are bound again,
    /// so a weapon bought in the shop since the hero's first frame gets its button.
    /// </summary>
    public void Activate()
    {
        if (!started) return;
        SetUIWeapons(ButtonsOf(ui));
        foreach (var w in Weapons)
        {
            if (w.uiWeapon == null) continue;
            if (w.isActive) w.uiWeapon.Active(); else w.uiWeapon.Deactive();
        }
    }

    public void OnPointerDown() { }
    public void OnPointerUp() { }
    public void OnPointerMove() { }

    public void Reanimate()
    {
        ReviveFigure();
        SetWeapon(0);
    }

    public Entity GetEntity() => Entity;

    /// <summary>The officer the hero is firing at, if any.</summary>
    public ArcheroEnemy? GetTarget() => target;

    /// <summary>The exit lock has been reached: the level is won.</summary>
    public bool ReachedExit => reachedExit;
}
