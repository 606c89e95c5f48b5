using Rapsheet.Engine.Physics;

namespace Rapsheet.Shooter;

/// <summary>
/// What the cover-shooter hero and police share on top of the fighter base: running a route of
/// points with the capsule mover, crouching at shelter points, the open / hide cycle (up for
/// <see cref="OPEN_DELAY"/>, down for <see cref="HIDE_DELAY"/>), leaving a point after its delay,
/// the health bar of this mode, and taking the damage of a projectile that touches the fighter.
/// </summary>
public class ShooterCharacter : Character
{
    /// <summary>A point this close (or closer) is reached.</summary>
    public const float ARRIVAL_DISTANCE = 0.2f;
    /// <summary>Vertical part of every running step: keeps the mover on the ground.</summary>
    public const float GRAVITY_PUSH = -9.8f;

    public float OPEN_DELAY = 1f;
    public float HIDE_DELAY = 3f;

    protected internal float openTimer;
    protected internal float hideTimer;
    protected internal bool isOpen = true;
    protected internal float toNextPointDelay;

    public override void AddedHPBar()
    {
        var template = TemplatesManager.Instance?.ShooterHpBarTemplate;
        if (template == null) return;
        var bar = Instantiate(template, Transform.Position, Quaternion.Identity, FindFirst<HPBars>()?.Transform);
        var hpBar = bar.GetComponent<UI__HP>();
        if (hpBar != null) hpBar.target = this;
        else Log.Error($"{bar.Name}: the cover-shooter health-bar template has no UI__HP");
    }

    public override bool IsOpen() => isOpen;

    /// <summary>One frame of running the route; true while moving or when a point was just reached or left.</summary>
    public bool CheckMove()
    {
        if (nextPoint != null)
        {
            var target = nextPoint.Transform.Position;
            var to = target - Transform.Position;
            if (to.Length() > ARRIVAL_DISTANCE)
            {
                var velocity = Vector3.Normalize(to) * moveSpeed;
                velocity.Y = GRAVITY_PUSH;
                if (state != STATE.RUNNING)
                {
                    FastRotateToPosition(target);
                    ChangeState(STATE.RUNNING);
                }
                cc?.Move(velocity * Time.DeltaTime);
                return true;
            }
            SetThisPoint(nextPoint);
            return true;
        }
        if (thisPoint != null && thisPoint.IsTransit)
        {
            SetNextPoint(thisPoint.NextPoint);
            return true;
        }
        if (thisPoint == null || thisPoint.IsEnemy || !thisPoint.IsEmpty()) return false;
        SetNextPoint(thisPoint.NextPoint);
        return true;
    }

    public virtual void SetNextPoint(LevelPoint? levelPoint)
    {
        if (IsDead() || levelPoint == null) return;
        FastRotateToPosition(levelPoint.Transform.Position);
        nextPoint = levelPoint;
        ChangeState(STATE.RUNNING);
    }

    public virtual void SetThisPoint(LevelPoint? levelPoint)
    {
        if (levelPoint == null) return;
        thisPoint = levelPoint;
        nextPoint = null;
        if (levelPoint.IsShelter)
        {
            openTimer = 0;
            hideTimer = HIDE_DELAY;
            Hide();
            toNextPointDelay = levelPoint.DelayToNextPoint;
        }
        OnThisPoint();
    }

    public virtual void OnThisPoint() { }

    /// <summary>Counts down the time before leaving the point; true while counting.</summary>
    public bool CheckToNextPoint()
    {
        if (!(toNextPointDelay > 0)) return false;
        toNextPointDelay -= Time.DeltaTime;
        if (toNextPointDelay > 0) return true;
        toNextPointDelay = 0;
        SetNextPoint(thisPoint?.NextPoint);
        return false;
    }

    /// <summary>Counts down the time standing up; at its end the fighter ducks for a full hide.</summary>
    public bool CheckOpen()
    {
        if (!(openTimer > 0)) return false;
        openTimer -= Time.DeltaTime;
        if (openTimer <= 0)
        {
            openTimer = 0;
            hideTimer = HIDE_DELAY;
            Hide();
        }
        return true;
    }

    /// <summary>Counts down the time in cover; at its end the fighter stands up for a full open.</summary>
    public bool CheckHide()
    {
        if (!(hideTimer > 0)) return false;
        hideTimer -= Time.DeltaTime;
        if (hideTimer <= 0)
        {
            openTimer = OPEN_DELAY;
            hideTimer = 0;
            Open();
        }
        return true;
    }

    public void ResetOpen()
    {
        openTimer = 0;
        hideTimer = HIDE_DELAY;
        Hide();
    }

    public void ResetHide()
    {
        openTimer = OPEN_DELAY;
        hideTimer = 0;
        Open();
    }

    /// <summary>Stands up and aims; the first shot may come at the next firing check.</summary>
    public void Open()
    {
        if (IsDead()) return;
        RotateToTarget();
        ChangeState(STATE.FIRING);
        if (CurrentWeapon != null) FIRE_DELAY = CurrentWeapon.delay;
        fireTimer = FIRE_DELAY;
        isOpen = true;
        OnOpen();
    }

    /// <summary>Crouches behind cover, facing the point's direction marker.</summary>
    public void Hide()
    {
        CurrentWeapon?.Stop();
        ChangeState(STATE.KNEELING_IDLE);
        isOpen = false;
        if (thisPoint != null && thisPoint.IsShelter) FastRotateToPosition(thisPoint.GetDirection());
        OnHide();
    }

    public virtual void OnOpen() => CurrentWeapon?.DelayBulletCancel();

    public virtual void OnHide() => CurrentWeapon?.DelayBulletCancel();

    /// <summary>
    /// A projectile touched the fighter: it takes the damage, whoever fired it (an officer's stray
    /// shot hurts another officer), and spends the projectile. A projectile hurts once, and never
    /// the one who fired it, whose own capsule it may graze as it leaves the hand.
    /// </summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.Tag != Const.TAG_BULLET) return;
        var bullet = other.Entity.GetComponent<Bullet>();
        if (bullet == null || IsDead() || bullet.IsFiredBy(this) || !bullet.CanHurt(Entity)) return;
        OnHit(bullet.damage, bullet.GetOwnerType());
        if (IsDead()) killerId = bullet.ownerId;
        bullet.Hit();
    }

    public LevelPoint? GetThisPoint() => thisPoint;
    public LevelPoint? GetNextPoint() => nextPoint;
}
