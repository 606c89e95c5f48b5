using Rapsheet.Engine.Rendering;

namespace Rapsheet.Combat;

/// <summary>
/// One weapon a fighter carries, on an entity of its own under the fighter (a hand entity holds them).
/// It owns a magazine that empties shot by shot and refills all at once after its recharge time;
/// its numbers come from the level's balance record, the hero's or the police's by its owner. A
/// magazine of 0 is endless. The hero's weapons push every change into their weapon button.
/// </summary>
public class Weapon : Component
{
    /// <summary>The kinds of weapon, and the two kinds of area damage reported with a hit.</summary>
    public enum WEAPON_TYPE
    {
        PISTOL = 0,
        RIFLE = 1,
        SHOTGUN = 2,
        MOLOTOV_COCKTAIL = 3,
        GRENADE = 4,
        EXPLOSION = 5,
        FIRE = 6,
    }

    /// <summary>The visible model: shown while the weapon is in hand.</summary>
    public Entity? Model;
    /// <summary>The projectile a shot makes; it carries a <see cref="Bullet"/> or a <see cref="ThrowBullet"/>.</summary>
    [RequiredField]
    [TemplateOf(typeof(Bullet))]
    public Template? BulletTemplate;
    /// <summary>The picture on the weapon button ("icons/pistol").</summary>
    public string Icon = "";
    /// <summary>The muzzle: projectiles start at its world position.</summary>
    [RequiredField]
    public Transform? BulletPoint;
    public WEAPON_TYPE Type;
    /// <summary>Played at every shot.</summary>
    public ParticleEffect? MuzzleFlare;

    protected internal List<Entity> bullets = new(RESERVED_PROJECTILES);
    protected internal AudioObject? audioObject;
    protected internal int damage;
    protected internal int size;
    protected internal float delay;
    protected internal float bulletSpeed;
    protected internal bool isInfinity;
    protected internal int valueMax;
    protected internal int value;
    protected internal float rechargeTimerMax;
    protected internal float rechargeTimer;
    protected internal UI__Weapon? uiWeapon;
    protected internal bool isActive;
    protected internal bool isInit;
    protected internal int ownerId;
    protected internal Character? owner;

    /// <summary>Projectiles of each kind made while the level is built: more than are ever in flight at once.</summary>
    public const int RESERVED_PROJECTILES = 12;

    public override void Awake() => audioObject = GetComponent<AudioObject>();

    /// <summary>Takes the owner and the five numbers of this weapon from the level's balance record.</summary>
    public void Init(Character owner)
    {
        this.owner = owner;
        var record = CombatBalance.Record(World);
        if (record != null) CopyNumbers(record, owner.IsHero());
        else Log.Warning($"{Entity.Name}/Weapon: this level has no balance record; the weapon does no damage and never runs dry");
        isInit = true;
        valueMax = value = size;
        isInfinity = size == 0;
        if (BulletTemplate != null) World.ActiveScene.Pool.Reserve(BulletTemplate, RESERVED_PROJECTILES);
    }

    // A shotgun and the police's thrown weapons have no numbers: they stay at zero.
    private void CopyNumbers(BalanceSettings b, bool hero)
    {
        switch (hero, Type)
        {
            case (true, WEAPON_TYPE.PISTOL):
                Set(b.HeroPistolDamage, b.HeroPistolSize, b.HeroPistolDelay, b.HeroPistolBulletSpeed, b.HeroPistolRechargeTime);
                break;
            case (true, WEAPON_TYPE.RIFLE):
                Set(b.HeroRifleDamage, b.HeroRifleSize, b.HeroRifleDelay, b.HeroRifleBulletSpeed, b.HeroRifleRechargeTime);
                break;
            case (true, WEAPON_TYPE.MOLOTOV_COCKTAIL):
                Set(b.HeroCocktailFiringDamage, b.HeroCocktailSize, b.HeroCocktailDelay, b.HeroCocktailBulletSpeed, b.HeroCocktailRechargeTime);
                break;
            case (true, WEAPON_TYPE.GRENADE):
                Set(b.HeroGrenadeDamage, b.HeroGrenadeSize, b.HeroGrenadeDelay, b.HeroGrenadeBulletSpeed, b.HeroGrenadeRechargeTime);
                break;
            case (false, WEAPON_TYPE.PISTOL):
                Set(b.EnemyPistolDamage, b.EnemyPistolSize, b.EnemyPistolDelay, b.EnemyPistolBulletSpeed, b.EnemyPistolRechargeTime);
                break;
            case (false, WEAPON_TYPE.RIFLE):
                Set(b.EnemyRifleDamage, b.EnemyRifleSize, b.EnemyRifleDelay, b.EnemyRifleBulletSpeed, b.EnemyRifleRechargeTime);
                break;
        }
    }

    private void Set(int damage, int size, float delay, float bulletSpeed, float rechargeTime)
    {
        this.damage = damage;
        this.size = size;
        this.delay = delay;
        this.bulletSpeed = bulletSpeed;
        rechargeTimerMax = rechargeTime;
    }

    /// <summary>Fires one projectile at <paramref name="target"/>; false once the magazine is empty (the last shot included).</summary>
    public virtual bool Shot(Character target)
    {
        if (!isInfinity)
        {
            if (value <= 0) return false;
            TakeShot();
        }
        Launch(target);
        return isInfinity || value > 0;
    }

    /// <summary>One shot out of the magazine; the last one starts the recharge.</summary>
    protected void TakeShot()
    {
        value -= 1;
        uiWeapon?.OnShot(value);
        if (value == 0) rechargeTimer = rechargeTimerMax;
    }

    /// <summary>The shot itself: sound, flash and the projectile on its way.</summary>
    protected void Launch(Character target)
    {
        audioObject?.Play(0);
        MuzzleFlare?.Play();
        if (BulletTemplate == null)
        {
            Log.Error($"{Entity.Name}/Weapon: no BulletTemplate is set, the shot makes no projectile");
            return;
        }
        var projectile = Spawn(BulletTemplate, GetBulletPosition(), Quaternion.Identity);
        var bullet = projectile.GetComponent<Bullet>();
        if (bullet == null)
        {
            Log.Error($"{Entity.Name}/Weapon: the projectile '{projectile.Name}' has no Bullet component");
            Despawn(projectile);
            return;
        }
        bullet.Shot(this, target, damage, bulletSpeed);
        bullets.Add(projectile);
    }

    public override void Update()
    {
        if (!isInit || !(rechargeTimer > 0)) return;
        rechargeTimer -= Time.DeltaTime;
        uiWeapon?.OnProgressValue(MathF.Max(rechargeTimer, 0f) / rechargeTimerMax);
        if (rechargeTimer > 0) return;
        rechargeTimer = 0;
        value = valueMax;
        if (uiWeapon == null) return;
        uiWeapon.OnShot(value);
        uiWeapon.OnProgressValue(0);
        audioObject?.Play(1);
    }

    /// <summary>Silences the shot sound.</summary>
    public void Stop()
    {
        if (audioObject != null && audioObject.Has(0)) audioObject.Stop(0);
    }

    public void OnBulletDead(Entity bullet) => bullets.Remove(bullet);

    public void Active()
    {
        isActive = true;
        Model?.SetActive(true);
        uiWeapon?.Active();
    }

    public void Deactive()
    {
        isActive = false;
        Model?.SetActive(false);
        uiWeapon?.Deactive();
    }

    public void SetUIReflection(UI__Weapon? uiWeapon, int weaponIndex)
    {
        this.uiWeapon = uiWeapon;
        if (uiWeapon == null) return;
        uiWeapon.SetIcon(Icon);
        uiWeapon.SetWeaponIndex(weaponIndex);
        if (!isInfinity) uiWeapon.OnShot(value);
    }

    /// <summary>Endless from now on; a running recharge still completes.</summary>
    public void SetInfinity()
    {
        if (isInfinity) return;
        size = 0;
        isInfinity = true;
        uiWeapon?.ResetSize();
    }

    /// <summary>Cancels a shot ordered but not yet fired; a gun fires at once, so there is none.</summary>
    public virtual void DelayBulletCancel() { }

    public bool IsAvailable() => !(rechargeTimer > 0);
    public bool IsInfinity() => isInfinity;
    public Vector3 GetBulletPosition() => BulletPoint != null ? BulletPoint.Position : Transform.Position;
    public int GetDamage() => damage;
    public float GetDelay() => delay;
    public float GetBulletSpeed() => bulletSpeed;
    public float GetRechargeTime() => rechargeTimerMax;
    public void SetOwnerId(int id) => ownerId = id;
    public int GetOwnerId() => ownerId;

    /// <summary>Shots left in the magazine.</summary>
    public int GetValue() => value;
    public float GetRechargeTimer() => rechargeTimer;
    public IReadOnlyList<Entity> GetBullets() => bullets;
    public UI__Weapon? GetUIWeapon() => uiWeapon;
}
