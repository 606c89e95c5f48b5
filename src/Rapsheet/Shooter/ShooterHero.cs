using Rapsheet.Figures;

namespace Rapsheet.Shooter;

/// <summary>
/// The player's fighter in the cover-shooter levels. Once the level starts it runs its route by
/// itself and crouches at each cover point; while the player holds the finger down it stands, turns
/// to an officer of the current wave and fires at the rate of the weapon in hand, and lifting the
/// finger sends it back into cover. When every officer listed at the point is down it runs on.
/// Reaching the exit point wins the level, dying loses it. Cutscenes steer it with text commands.
/// </summary>
public partial class ShooterHero : ShooterCharacter, IHero
{
    /// <summary>Milliseconds of vibration at the hero's death (once from the hit, once from the death).</summary>
    public const long DEATH_VIBRATION = 50;

    protected internal bool isFiring;

    private bool started;

    public override void Start()
    {
        if (Geometry != null) SkinsManager.Instance?.Dress(Geometry.Transform);
        Init();
        TakeHeroBalance();
        hp = HP_MAX;
        AddedHPBar();
        started = true;
    }

    public override bool IsHero() => true;

    public override void Update()
    {
        if (!isActivated || IsDead()) return;
        CheckBuffs();
        if (CheckMove()) return;
        if (isOpen && isFiring)
        {
            fireTimer += Time.DeltaTime;
            if (fireTimer >= FIRE_DELAY)
            {
                fireTimer = 0;
                Shot();
            }
        }
        // Out of cover only while the finger is down: once down again, it must be put down anew.
        if (!isOpen) isFiring = false;
    }

    /// <summary>One shot at the point's target; nothing without a living officer of the current wave.</summary>
    public void Shot()
    {
        var target = thisPoint?.GetEnemy();
        if (target == null) return;
        Fire(target);
        level?.UseBuff(1);
    }

    public override void RotateToTarget()
    {
        if (thisPoint == null || !thisPoint.IsShelter) return;
        var enemy = thisPoint.GetEnemy();
        if (enemy != null) FastRotateToPosition(enemy.Transform.Position);
    }

    public override void SetNextPoint(LevelPoint? levelPoint)
    {
        if (levelPoint == null) return;
        if (cc != null) cc.Enabled = true;
        FastRotateToPosition(levelPoint.Transform.Position);
        nextPoint = levelPoint;
        ChangeState(STATE.RUNNING);
    }

    public override void SetThisPoint(LevelPoint? levelPoint)
    {
        if (levelPoint == null) return;
        thisPoint = levelPoint;
        nextPoint = null;
        levelPoint.OnHeroHere();
        level?.OnHeroHere(levelPoint);
        if (levelPoint.IsShelter) Hide();
        if (levelPoint.IsExit)
        {
            ChangeState(STATE.IDLE);
            level?.OnLevelEnd(1);
        }
    }

    public override void OnHit(int damage, Weapon.WEAPON_TYPE weaponType)
    {
        if (!TakeDamage(damage)) return;
        level?.UseBuff(2);
        if (IsDead()) vibrationManager?.Vibrate(DEATH_VIBRATION);
        else vibrationManager?.Vibrate(weaponType == Weapon.WEAPON_TYPE.PISTOL ? VibrationManager.EVENT.HERO_GUN_HIT : VibrationManager.EVENT.HERO_SHOTGUN_HIT);
    }

    public override void kill()
    {
        base.kill();
        isFiring = false;
        vibrationManager?.Vibrate(DEATH_VIBRATION);
        level?.OnHeroDead();
    }

    /// <summary>Full weight on animation layer <paramref name="index"/>, none on the others of 1 to 5.</summary>
    public void SetLayer(int index)
    {
        if (animator == null) return;
        for (var k = HumanoidPoseController.LAYER_PISTOL; k <= HumanoidPoseController.LAYER_VICTORY; k++)
            animator.SetLayerWeight(k, k == index ? 1 : 0);
    }

    public void YouKillMe(ShooterEnemy enemy) => level?.OnHeroKill(enemy);

    // ---- IHero --------------------------------------------------------------------------------

    public Vector3 GetPosition() => Transform.Position;

    public void Activate()
    {
        if (!started) return;
        SetUIWeapons(ui?.GetUIWeapons() ?? Array.Empty<UI__Weapon>());
        if (Weapons.Length > 0) SetWeapon(CurrentWeaponIndex);
        Open();
        isActivated = true;
        SetNextPoint(FirstPoint);
    }

    public void OnPointerDown()
    {
        if (nextPoint != null || !isActivated || IsDead()) return;
        Open();
        RotateToTarget();
        isFiring = true;
    }

    public void OnPointerUp()
    {
        if (nextPoint != null || !isActivated || IsDead()) return;
        isFiring = false;
        Hide();
    }

    public void OnPointerMove() { }

    public void Reanimate()
    {
        ReviveFigure();
        if (Weapons.Length > 0) SetWeapon(0);
    }

    public Entity GetEntity() => Entity;

    public bool IsFiring() => isFiring;
}
