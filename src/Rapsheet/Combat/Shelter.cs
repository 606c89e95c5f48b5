using Rapsheet.Engine.Physics;
using Rapsheet.Engine.Rendering;

namespace Rapsheet.Combat;

/// <summary>
/// Destructible cover: a parked car, a stack of crates, a concrete barrier. Projectiles wear it down;
/// below half health it burns; at nothing left it blows up, shakes the camera and the phone, and
/// hurts the cover-shooter police and the other shelters around it, which may blow up in turn. The
/// wreck stays in the scene (not solid, debris shown), so the police can see that their cover is gone.
/// </summary>
public class Shelter : Component
{
    /// <summary>Seconds from the blast to its damage, so that a chain of shelters goes off one after another.</summary>
    public const float DEATH_WAVE_DELAY = 0.1f;

    public int HP_MAX = 100;
    /// <summary>Projectiles do not hurt it; fires and explosions still do.</summary>
    public bool IsImmortal;
    /// <summary>Damage of its explosion to everything in range.</summary>
    public int DamageAfterDeath;
    public float RadiusDamage = 2f;
    /// <summary>Milliseconds of vibration when it blows up.</summary>
    public long VibrateValue;
    public ParticleEffect? explosion;
    /// <summary>Flames shown while it burns.</summary>
    public Entity? fire;
    public Entity? HideAfterDeath;
    /// <summary>The debris.</summary>
    public Entity? ShowAfterDeath;

    protected internal int hp = 100;
    protected internal bool isFiring;
    protected internal ShakeCaller? shakeCaller;
    protected internal AudioObject? audioObject;

    // The blast's damage after its delay: made once, so that a blast makes no garbage.
    private DelayedCall? deathWave;

    public override void Awake() => deathWave = new DelayedCall(DeathWave);

    public override void Start()
    {
        hp = HP_MAX;
        shakeCaller = GetComponent<ShakeCaller>();
        audioObject = GetComponent<AudioObject>();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (IsImmortal || IsDead()) return;
        var bullet = other.Entity.GetComponent<Bullet>();
        if (bullet == null || !bullet.CanHurt(Entity)) return;
        Hit(bullet.damage);
        bullet.Hit();
    }

    public void Hit(int damage)
    {
        if (hp == 0) return;
        hp -= damage;
        if (HP_MAX * 0.5f > hp && !isFiring)
        {
            isFiring = true;
            fire?.SetActive(true);
        }
        if (hp <= 0)
        {
            hp = 0;
            OnDead();
        }
    }

    public bool IsDead() => hp == 0;

    public int GetHP() => hp;

    public bool IsFiring() => isFiring;

    public virtual void OnDead()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = false;
        var solid = GetComponent<MeshCollider>();
        if (solid != null) solid.Enabled = false;
        HideAfterDeath?.SetActive(false);
        ShowAfterDeath?.SetActive(true);
        fire?.SetActive(false);
        explosion?.Play();
        shakeCaller?.Trigger();
        VibrationManager.Instance?.Vibrate(VibrateValue);
        if (audioObject != null && audioObject.Has(0)) audioObject.Play(0);
        StartRoutine(deathWave!, DEATH_WAVE_DELAY);
    }

    private void DeathWave()
    {
        var here = Transform.Position;
        AreaDamage.Enemies(World, here, RadiusDamage, DamageAfterDeath, Weapon.WEAPON_TYPE.EXPLOSION);
        AreaDamage.Shelters(World, here, RadiusDamage, DamageAfterDeath, except: this);
    }
}
