using Rapsheet.Engine.Physics;

namespace Rapsheet.Combat;

/// <summary>
/// A straight projectile. It covers the distance to its aim point in 1 ÷ speed seconds, however far
/// that is, and flies on past it until something stops it or its two seconds are up. Every physics
/// step it looks back along the way it came, so that a fast shot that jumped over a person, shelter
/// or building still leaves its mark where it went in; its trigger touching one of them stops it.
/// It deals no damage itself: whatever it touches reads <see cref="damage"/> and takes it. One
/// projectile hurts once: the first victim spends it, and one stopped on anything else hurts nobody
/// in the moment it lingers there. Projectiles come from their scene's pool and go back to it.
/// </summary>
public class Bullet : Component
{
    /// <summary>Seconds a projectile lives at most.</summary>
    public const float LIFETIME = 2f;
    /// <summary>A shot at a fighter in cover aims this fraction of the muzzle's height: down into the cover.</summary>
    public const float HIDDEN_AIM_FRACTION = 1f / 3f;
    /// <summary>How long a stopped projectile lingers before it ends.</summary>
    public const float STOP_LINGER = 0.1f;

    /// <summary>The visible body (the tracer); hidden when the projectile stops.</summary>
    public Entity? Body;
    public Template? impactTemplateHuman;
    public Template? impactTemplateBuilding;

    protected internal Weapon? owner;
    protected internal Character? target;
    protected internal int damage;
    protected internal Vector3 shotDirection;
    protected internal bool isShoted;
    protected internal float timer = LIFETIME;
    protected internal float moveSpeed = 2f;
    protected internal int ownerId;
    protected internal Vector3 previousPosition;
    /// <summary>The fighter who fired it: a shot leaving a hand still coming out of the run pose may graze its own capsule.</summary>
    protected internal Entity? shooter;
    private Entity? stoppedOn;
    private bool spent;
    private bool dying;

    /// <summary>Marks of each kind made with the first projectile: more than are ever seen at once.</summary>
    public const int RESERVED_IMPACTS = 12;

    public override void Awake()
    {
        var pool = World.ActiveScene.Pool;
        if (impactTemplateHuman != null) pool.Reserve(impactTemplateHuman, RESERVED_IMPACTS);
        if (impactTemplateBuilding != null) pool.Reserve(impactTemplateBuilding, RESERVED_IMPACTS);
    }

    public override void Start() => previousPosition = Transform.Position;

    public override void OnRespawn()
    {
        owner = null;
        target = null;
        shooter = null;
        stoppedOn = null;
        damage = 0;
        shotDirection = default;
        isShoted = false;
        timer = LIFETIME;
        moveSpeed = 2f;
        spent = false;
        dying = false;
    }

    public override void OnDisable()
    {
        // The end of a projectile's life: its weapon forgets it.
        if (!dying) return;
        isShoted = false;
        if (owner != null && owner.Entity.IsAlive) owner.OnBulletDead(Entity);
    }

    /// <summary>Launches the projectile at the spot where <paramref name="target"/> stands.</summary>
    public virtual void Shot(Weapon owner, Character target, int damage, float speed)
    {
        SetUp(owner, target, damage, speed);
        var here = Transform.Position;
        var aimHeight = target.IsOpen() ? here.Y : here.Y * HIDDEN_AIM_FRACTION;
        var aim = new Vector3(target.Transform.Position.X, aimHeight, target.Transform.Position.Z);
        shotDirection = aim - here;
        if (shotDirection.LengthSquared() > 1e-12f) Transform.Rotation = MathX.LookRotation(shotDirection);
        isShoted = true;
    }

    /// <summary>What every kind of projectile takes from the shot: its weapon and fighter, target, damage and speed.</summary>
    protected void SetUp(Weapon owner, Character target, int damage, float speed)
    {
        this.owner = owner;
        this.target = target;
        this.damage = damage;
        moveSpeed = speed;
        ownerId = owner.ownerId;
        shooter = owner.owner?.Entity;
    }

    public override void Update()
    {
        if (!isShoted) return;
        Transform.Position += shotDirection * (moveSpeed * Time.DeltaTime);
        timer -= Time.DeltaTime;
        if (timer <= 0) StartDie(0);
    }

    public override void FixedUpdate()
    {
        var now = Transform.Position;
        var way = now - previousPosition;
        var length = way.Length();
        if (length > 1e-6f
            && World.Physics.Raycast(previousPosition, way, out var hit, length, PhysicsWorld.DefaultRaycastLayers)
            && IsStopping(hit.Collider.Entity))
        {
            Transform.Position = hit.Point;
            var impact = hit.Collider.Entity.Tag == Const.TAG_HUMAN ? impactTemplateHuman : impactTemplateBuilding;
            if (impact != null)
            {
                var facing = hit.Normal.LengthSquared() > 1e-12f ? MathX.LookRotation(hit.Normal) : Quaternion.Identity;
                Spawn(impact, hit.Point, facing);
            }
        }
        previousPosition = Transform.Position;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsStopping(other.Entity)) return;
        stoppedOn ??= other.Entity;
        moveSpeed = 0;
        Body?.SetActive(false);
        StartDie(STOP_LINGER);
    }

    /// <summary>People, shelters and buildings stop projectiles, but for the shooter; nothing else does.</summary>
    protected bool IsStopping(Entity e) =>
        e != shooter && (e.Tag == Const.TAG_HUMAN || e.Tag == Const.TAG_SHELTER || e.Tag == Const.TAG_BUILDING);

    /// <summary>Whether the projectile was fired by <paramref name="fighter"/>, which it never hurts.</summary>
    public bool IsFiredBy(Character fighter) => shooter == fighter.Entity;

    /// <summary>Called by a victim once it has taken the damage: the projectile is spent.</summary>
    public void Hit() => spent = true;

    /// <summary>
    /// May the projectile still hurt <paramref name="victim"/>: not once it is spent, nor once it has
    /// stopped on something else (a wall, another fighter, cover that shrugs it off).
    /// </summary>
    public bool CanHurt(Entity victim) => !spent && (stoppedOn == null || stoppedOn == victim);

    public int GetDamage() => damage;

    /// <summary>The kind of the weapon that fired it (a pistol when the weapon is unknown).</summary>
    public Weapon.WEAPON_TYPE GetOwnerType() => owner?.Type ?? Weapon.WEAPON_TYPE.PISTOL;

    public void SetOwnerId(int id) => ownerId = id;
    public int GetOwnerId() => ownerId;

    /// <summary>Ends the projectile once, whichever of its ends comes first: back to the pool after <paramref name="delay"/>, and never in this same frame.</summary>
    protected void StartDie(float delay)
    {
        if (dying) return;
        dying = true;
        Despawn(Entity, MathF.Max(delay, NextFrame));
    }

    // Less than any frame: a release with this delay is carried out at the end of the next frame.
    private const float NextFrame = 1e-4f;
}
