namespace Rapsheet.Arena;

/// <summary>
/// The police officer of the arena levels. It walks a patrol of route points, waiting at some and
/// passing through others. When it sees the hero (near enough, inside its field of view, no wall
/// between) it stops, faces the hero and, within its attack distance, fires. It never chases; shot
/// at, it turns toward the hero. While it sees the hero its patrol stands still, waits included.
/// </summary>
public class ArcheroEnemy : ArcheroCharacter
{
    /// <summary>At this distance or closer a route point is reached.</summary>
    public const float ARRIVAL_DISTANCE = 0.2f;

    public const string NO_NEXT_POINT_ERROR =
        "One of the patrol points has no connection with the next! Patrol points must be linked in a loopback route.";

    protected internal ArcheroHero? hero;
    protected internal float delayTimer;

    public override void Awake()
    {
        base.Awake();
        Entity.Layer = Const.LAYER_ENEMIES;
        hero = FindFirst<ArcheroHero>();
    }

    public override void Start()
    {
        Init();
        if (TakeEnemyBalance() == null) Log.Error($"{Entity.Name}/ArcheroEnemy: this level has no balance record; the officer sees nothing and does not move");
        hp = HP_MAX;
        isActivated = true;
        AddedHPBar();
        if (Weapons.Length > 0) SetWeapon(CurrentWeaponIndex);
        ChangeState(STATE.IDLE);
        if (FirstPoint != null) SetNextPoint(FirstPoint);
    }

    public override void Update()
    {
        if (hp <= 0) return;
        if (CheckTarget())
        {
            if (Vector3.Distance(Transform.Position, hero!.Transform.Position) <= ATTACK_DISTANCE_MAX)
            {
                ChangeState(STATE.FIRING);
                fireTimer += Time.DeltaTime;
                if (fireTimer >= FIRE_DELAY)
                {
                    fireTimer = 0;
                    Shot();
                }
            }
            else ChangeState(STATE.IDLE);
            return;
        }
        if (CheckPatrolDelay()) ChangeState(STATE.IDLE);
        else if (!CheckMove()) ChangeState(STATE.IDLE);
    }

    /// <summary>Does the officer see the living hero now (distance, no wall between, field of view); it then faces the hero.</summary>
    public bool CheckTarget()
    {
        if (hero == null || hero.hp < 1) return false;
        var heroPosition = hero.Transform.Position;
        if (Vector3.Distance(Transform.Position, heroPosition) > SEE_DISTANCE_MAX) return false;
        if (!SightRay(heroPosition, Const.LAYER_MASK_HERO_WITH_WALLS, out var hit)
            || hit.Collider.Entity.GetComponent<ArcheroHero>() == null) return false;
        if (GetAngleToTarget(hero) > SEE_ANGLE_MAX) return false;
        FastRotateToPosition(heroPosition);
        return true;
    }

    /// <summary>True while the officer still waits at its route point; when the wait is over it walks on.</summary>
    public bool CheckPatrolDelay()
    {
        if (delayTimer <= 0) return false;
        delayTimer -= Time.DeltaTime;
        if (delayTimer > 0) return true;
        delayTimer = 0;
        SetNextPoint(thisPoint?.NextPoint);
        return false;
    }

    /// <summary>One frame of the walk toward <see cref="Character.nextPoint"/>; false at the end of the walk.</summary>
    public bool CheckMove()
    {
        if (nextPoint == null)
        {
            if (thisPoint == null || !thisPoint.IsTransit) return false;
            SetNextPoint(thisPoint.NextPoint);
            return true;
        }
        var to = nextPoint.Transform.Position - Transform.Position;
        if (to.Length() > ARRIVAL_DISTANCE)
        {
            var velocity = Vector3.Normalize(to) * moveSpeed;
            velocity.Y = GRAVITY_PUSH;
            if (state != STATE.RUNNING)
            {
                FastRotateToPosition(nextPoint.Transform.Position);
                ChangeState(STATE.RUNNING);
            }
            cc?.Move(velocity * Time.DeltaTime);
            return true;
        }
        SetThisPoint(nextPoint);
        return true;
    }

    public virtual void SetNextPoint(LevelPoint? point)
    {
        if (point == null)
        {
            Log.Error(NO_NEXT_POINT_ERROR);
            return;
        }
        FastRotateToPosition(point.Transform.Position);
        nextPoint = point;
        ChangeState(STATE.RUNNING);
    }

    public virtual void SetThisPoint(LevelPoint? point)
    {
        if (point == null) return;
        thisPoint = point;
        nextPoint = null;
        if (!point.IsShelter) return;
        delayTimer = point.PatrolDelay;
        FastRotateToPosition(point.GetDirection());
        ChangeState(STATE.IDLE);
    }

    public void Shot()
    {
        if (hero != null) Fire(hero);
    }

    public override void OnHit(int damage, Weapon.WEAPON_TYPE weaponType)
    {
        if (!TakeDamage(damage)) return;
        if (hp > 0) FlashHurt();
        if (hero != null) FastRotateToPosition(hero.Transform.Position);
    }

    public override void kill()
    {
        base.kill();
        // The kill goes to the level through the hero; a scene without a hero reports it straight.
        (hero?.level ?? Level.Instance)?.OnHeroKill(this);
        // An officer down counts in the player's statistics, in the arena as in the cover shooter.
        GameStatistics.Instance?.AddStat(GameStatistics.STAT_COPS_KILLED);
    }

    public LevelPoint? GetThisPoint() => thisPoint;
    public LevelPoint? GetNextPoint() => nextPoint;
    public float GetDelayTimer() => delayTimer;
}
