using Rapsheet.Engine.Physics;

namespace Rapsheet.Driving;

/// <summary>
/// A traffic car: one of the street's pooled cars, showing one of its models picked at random. On the
/// street it keeps its lane at its own pace, shoots ahead when it is hit and slows back down, and is
/// parked again once the hero has left it behind.
/// </summary>
public class RacingEnemy : RandomItem
{
    /// <summary>Speed change toward the target speed, units/s².</summary>
    public const float ACCELERATION = 4f;
    /// <summary>How far behind the hero a car may fall before it is parked.</summary>
    public const float PARK_BEHIND = 15f;

    protected City? city;
    protected RacingHero? hero;
    protected CapsuleMover? cc;
    protected AudioObject? audioObject;
    protected bool isActivated;
    protected internal float moveSpeedMax = Const.ENEMY_RACING_SPEED;
    protected internal float moveSpeed;
    protected internal float newMoveSpeed;

    // Replaces the random item's creation: the street paints its cars itself, right after making them.
    public override void Awake()
    {
        audioObject = GetComponent<AudioObject>();
        DisableMeshColliders();
        city = World.FindFirst<City>();
        hero = World.FindFirst<RacingHero>();
        cc = GetComponent<CapsuleMover>();
        if (cc != null) cc.Enabled = false;
    }

    public override void Start()
    {
        moveSpeed = moveSpeedMax;
    }

    public override bool Repaint()
    {
        base.Repaint();
        if (isExist)
        {
            if (cc != null) cc.Enabled = true;
            if (audioObject != null && audioObject.Has(0)) audioObject.Play(0, true);
            // The engine runs from the car's making, but a car waiting in the pool is out of earshot:
            // a whole pool humming at the parking spot drowns the street.
            EngineHum.Tune(audioObject, 0, 0f, float.PositiveInfinity);
        }
        else city?.EnemyReturn(this);
        return isExist;
    }

    public override void Update()
    {
        if (!isActivated) return;

        if (newMoveSpeed > 0)
        {
            moveSpeedMax = newMoveSpeed;
            moveSpeed = newMoveSpeed;
            newMoveSpeed = 0;
        }
        else if (moveSpeed < moveSpeedMax) moveSpeed = MathF.Min(moveSpeed + ACCELERATION * Time.DeltaTime, moveSpeedMax);
        else if (moveSpeed > moveSpeedMax) moveSpeed = MathF.Max(moveSpeed - ACCELERATION * Time.DeltaTime, moveSpeedMax);

        if (cc != null) cc.Move(new Vector3(moveSpeed, 0, 0) * Time.DeltaTime);
        else Transform.Position += new Vector3(moveSpeed * Time.DeltaTime, 0, 0);

        if (hero != null)
        {
            var heroX = hero.Transform.Position.X;
            if (Transform.Position.X < heroX - PARK_BEHIND)
            {
                Deactivate();
                return;
            }
            EngineHum.Tune(audioObject, 0, moveSpeed, MathF.Abs(Transform.Position.X - heroX));
        }
    }

    /// <summary>A jump without collisions: the mover is off while the car is put there.</summary>
    public void SetPosition(Vector3 position)
    {
        if (cc != null) cc.Enabled = false;
        Transform.Position = position;
        if (cc != null) cc.Enabled = true;
    }

    /// <summary>On the street again: its engine, stopped when it was parked, hums again.</summary>
    public void Activate()
    {
        isActivated = true;
        if (audioObject != null && audioObject.Has(0) && !audioObject.IsPlaying(0)) audioObject.Play(0, true);
    }

    public bool IsActivated() => isActivated;

    /// <summary>Parks the car and gives it back to the street's pool; a parked car is left as it is.</summary>
    public void Deactivate()
    {
        if (!isActivated) return;
        isActivated = false;
        moveSpeedMax = Const.ENEMY_RACING_SPEED;
        city?.EnemyReturn(this);
        if (audioObject != null && audioObject.Has(0)) audioObject.Stop(0);
    }

    public void GoGo(float value) => newMoveSpeed = value;

    /// <summary>Hit from behind: the car shoots ahead at twice its pace, then slows back down.</summary>
    public void OnHit(bool isHero)
    {
        moveSpeed = moveSpeedMax * 2;
        if (isHero && audioObject != null && audioObject.Has(1)) audioObject.Play(1);
    }

    /// <summary>A car that runs into another stops dead; the one it hit jumps ahead.</summary>
    public override void OnMoverHit(MoverHit hit)
    {
        var other = hit.Collider.Entity.GetComponent<RacingEnemy>();
        if (other == null || other == this) return;
        moveSpeed = 0;
        other.OnHit(false);
    }

    public float MoveSpeed => moveSpeed;
    public float MoveSpeedMax => moveSpeedMax;
}
