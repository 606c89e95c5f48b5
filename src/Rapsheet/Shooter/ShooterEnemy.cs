using Rapsheet.Engine.Rendering;
using Rapsheet.Figures;

namespace Rapsheet.Shooter;

/// <summary>
/// The police officer of the cover-shooter levels. It waits unseen until its wave comes at the
/// hero's cover point, then runs to its own first point (behind a shelter, as a rule) and starts its
/// cycle: up for <see cref="ShooterCharacter.OPEN_DELAY"/>, firing whenever it sees the hero within
/// its field of view and range, down for <see cref="ShooterCharacter.HIDE_DELAY"/>. A quick burst of
/// hits makes it duck early. When its shelter blows up it runs to its help point, or stays up and
/// fights to the death. Hits show floating numbers, one in ten critical at double damage; its death
/// counts in the player's statistics.
/// </summary>
public class ShooterEnemy : ShooterCharacter
{
    /// <summary>Percent of hits that are critical.</summary>
    public const int CRITICAL_CHANCE = 10;
    public const int CRITICAL_MULTIPLIER = 2;
    /// <summary>Height of the damage numbers over the officer.</summary>
    public const float POPUP_HEIGHT = 2f;
    /// <summary>Hits closer together than this make one burst.</summary>
    public const float DAMAGE_SESSION_WINDOW = 0.5f;
    /// <summary>Height of the sight ray above the ground.</summary>
    public const float SIGHT_HEIGHT = 0.5f;
    /// <summary>Seconds after a weapon's recharge time before the officer takes it up again.</summary>
    public const float AUTO_WEAPON_CHANGE_EXTRA = 1f;

    public float StartHideDelay;
    public int WaveNumber;
    /// <summary>A target dummy: never fires, never runs the cycle.</summary>
    public bool IsTest;
    /// <summary>Hits show their numbers but do no damage.</summary>
    public bool IsImmortal;
    /// <summary>No ducking and no cycle: once up, it stays up.</summary>
    public bool IsFightToDeath;

    protected internal ShooterHero? hero;
    protected internal bool isReady;
    protected internal bool isFirstPoint;
    protected internal int damageSession;
    protected internal float damageSessionTimer;
    protected internal int damageToPain;
    protected internal int prevWeaponIndex;
    protected internal float autoWeaponChangeTimer;
    protected internal FigureRenderer? renderer;
    /// <summary>Percent of hits that are critical (a test may set it to 0 or 100).</summary>
    protected internal int criticalChance = CRITICAL_CHANCE;
    private BlobShadow? shadow;
    // Ready for its cycle once the start's hide delay is over.
    private DelayedCall? go;

    public override void Awake() => go = new DelayedCall(Ready);

    public override void Start()
    {
        Init();
        if (TakeEnemyBalance() is { } record) damageToPain = record.EnemyDamageToPain;
        hp = HP_MAX;
        AddedHPBar();
        DamagePopup.ReserveFor(World.ActiveScene);
        hero = FindFirst<ShooterHero>();
        renderer = Geometry != null ? Geometry.GetComponentInChildren<FigureRenderer>() : GetComponentInChildren<FigureRenderer>();
        shadow = GetComponentInChildren<BlobShadow>();
        SetVisible(false);
        // Unseen and out of the fight until its wave: nothing hits it, nothing stops on it.
        if (!isActivated && cc != null) cc.Enabled = false;
        Hide();
    }

    /// <summary>Its wave has come: it shows, takes its weapon, stands up and runs to its first point.</summary>
    public void Activate()
    {
        isActivated = true;
        SetVisible(true);
        if (cc != null && !IsDead()) cc.Enabled = true;
        if (CurrentWeaponIndex < Weapons.Length) SetWeapon(CurrentWeaponIndex);
        OnChangedAnimatorState();
        openTimer = OPEN_DELAY;
        Open();
        SetNextPoint(FirstPoint);
    }

    public override void OnOpen()
    {
        base.OnOpen();
        if (CurrentWeapon != null) fireTimer = FIRE_DELAY = CurrentWeapon.delay;
    }

    public override void OnHide()
    {
        base.OnHide();
        if (isFirstPoint) return;
        isFirstPoint = true;
        StartRoutine(go!, StartHideDelay);
    }

    private void Ready() => isReady = true;

    public override void OnThisPoint()
    {
        if (!IsFightToDeath && !IsTest) return;
        openTimer = OPEN_DELAY;
        hideTimer = 0;
        Open();
    }

    public override void Update()
    {
        if (!isActivated || IsDead()) return;
        CheckAutoWeaponChange();
        if (!IsFightToDeath)
        {
            if (damageSessionTimer > 0)
            {
                damageSessionTimer -= Time.DeltaTime;
                if (damageSessionTimer <= 0) damageSession = 0;
            }
            if (damageSession >= damageToPain && isOpen)
            {
                damageSession = 0;
                damageSessionTimer = 0;
                openTimer = 0;
                hideTimer = HIDE_DELAY;
                Hide();
            }
        }
        CheckToNextPoint();
        if (CheckMove()) return;
        CheckToHelpPoint();
        if (hero != null && hero.IsDead())
        {
            if (isOpen) Hide();
            return;
        }
        if (IsTest) return;
        if (isOpen && CheckTarget() && Vector3.Distance(Transform.Position, hero!.Transform.Position) <= ATTACK_DISTANCE_MAX)
        {
            fireTimer += Time.DeltaTime;
            if (fireTimer >= FIRE_DELAY)
            {
                fireTimer = 0;
                Shot();
            }
        }
        if (isReady && !IsFightToDeath && !CheckOpen()) CheckHide();
    }

    /// <summary>Can it see the hero now (in range, nothing on the walls layer between, within its view); it turns to the hero when it can.</summary>
    public bool CheckTarget()
    {
        if (hero == null || hero.IsDead()) return false;
        var here = Transform.Position;
        var there = hero.Transform.Position;
        if (Vector3.Distance(here, there) > SEE_DISTANCE_MAX) return false;
        var direction = new Vector3(there.X - here.X, 0, there.Z - here.Z);
        if (!World.Physics.Raycast(new Vector3(here.X, SIGHT_HEIGHT, here.Z), direction, out var hit, float.PositiveInfinity, Const.LAYER_MASK_HERO_WITH_WALLS)) return false;
        if (hit.Collider.Entity.GetComponent<ShooterHero>() == null) return false;
        if (GetAngleToTarget(hero) > SEE_ANGLE_MAX) return false;
        FastRotateToPosition(hero.GetPosition());
        return true;
    }

    /// <summary>Its shelter is gone: to the help point, or up to fight to the death where it is.</summary>
    public void CheckToHelpPoint()
    {
        var shelter = thisPoint?.ShelterObject;
        if (shelter == null || shelter.GetHP() != 0) return;
        if (thisPoint!.HelpPoint != null)
        {
            SetNextPoint(thisPoint.HelpPoint);
            return;
        }
        IsFightToDeath = true;
        if (isOpen) return;
        openTimer = OPEN_DELAY;
        hideTimer = 0;
        Open();
    }

    public void Shot()
    {
        if (hero != null && !hero.IsDead()) Fire(hero);
    }

    public override void RotateToTarget()
    {
        if (hero != null) FastRotateToPosition(hero.GetPosition());
    }

    public override void AutoWeaponChanged(int prevWeaponIndex)
    {
        this.prevWeaponIndex = prevWeaponIndex;
        var weapon = prevWeaponIndex >= 0 && prevWeaponIndex < Weapons.Length ? Weapons[prevWeaponIndex] : null;
        autoWeaponChangeTimer = (weapon?.GetRechargeTime() ?? 0) + AUTO_WEAPON_CHANGE_EXTRA;
    }

    public void CheckAutoWeaponChange()
    {
        if (!(autoWeaponChangeTimer > 0)) return;
        autoWeaponChangeTimer -= Time.DeltaTime;
        if (autoWeaponChangeTimer > 0) return;
        autoWeaponChangeTimer = 0;
        SetWeapon(prevWeaponIndex);
    }

    public override void OnHit(int damage, Weapon.WEAPON_TYPE weaponType)
    {
        if (IsDead()) return;
        var critical = Random.Range(0, 100) < criticalChance;
        if (critical) damage *= CRITICAL_MULTIPLIER;
        DamagePopup.Create(Transform.Position + new Vector3(0, POPUP_HEIGHT, 0), damage, critical);
        if (IsImmortal) return;
        if (!TakeDamage(damage)) return;
        if (IsFightToDeath) return;
        damageSessionTimer = DAMAGE_SESSION_WINDOW;
        damageSession += damage;
    }

    public override void kill()
    {
        base.kill();
        (hero?.level ?? Level.Instance)?.OnHeroKill(this);
        GameStatistics.Instance?.AddStat(GameStatistics.STAT_COPS_KILLED);
    }

    /// <summary>Shows or hides the officer's figure and its shadow.</summary>
    public void SetVisible(bool value)
    {
        if (renderer != null) renderer.Enabled = value;
        if (shadow != null) shadow.Enabled = value;
    }

    public bool IsReady() => isReady;
    public int GetDamageSession() => damageSession;
}
