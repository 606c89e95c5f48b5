using Rapsheet.Engine.Input;
using Rapsheet.Engine.Physics;

namespace Rapsheet.Driving;

/// <summary>
/// The hero's getaway car. It speeds up by itself toward its top speed; the player only moves it
/// sideways, by dragging across the play area (or with A / D, the arrow keys or a gamepad's stick).
/// Running into a traffic car stops it dead, shoves the other car ahead and costs a life; a wreck
/// stands and burns.
/// </summary>
public class RacingHero : Component, IHero
{
    /// <summary>Speed change toward the top speed, units/s².</summary>
    public const float ACCELERATION = 4f;
    public const float GRAVITY = -9.8f;
    /// <summary>A finger must move more than this many pixels in a frame to steer.</summary>
    public const float TOUCH_THRESHOLD = 3f;
    /// <summary>Seconds after a crash during which further touches are ignored.</summary>
    public const float HIT_PROTECTION = 1f;
    /// <summary>How far the stick must lean to steer.</summary>
    public const float STICK_THRESHOLD = 0.35f;

    public Template? Impact;
    public Entity? Fire;
    /// <summary>The engine's hum, beside the music (the car's own sounds are all music).</summary>
    public AudioObject? EngineSound;
    /// <summary>The car's body, turned a little toward the side it steers to (only the look: the car moves straight).</summary>
    public Transform? Body;
    /// <summary>Degrees the body turns toward the side while steering, and how fast it gets there (per second).</summary>
    public const float BODY_TURN = 7f;
    public const float BODY_TURN_RATE = 9f;

    private AudioObject? audioObject;
    private City? city;
    private VibrationManager? vibrationManager;
    private CapsuleMover? cc;
    private bool isActivated;
    private float moveSpeedMax = Const.HERO_RACING_SPEED;
    private float moveSpeed;
    private float moveToSide = 8f;
    internal float newMoveSpeed;
    private bool isPointerDown;
    private float pointerLastX;
    private bool isStopped;
    private bool isControlBlocked;
    private float hitTimer;
    private int musicIndex;
    public int HP_MAX = 3;
    private int hp;
    // The crash effect is made once and replayed at every crash: nothing is built while driving.
    private Entity? impact;
    private Quaternion bodyRest = Quaternion.Identity;
    private float bodyTurn;

    public override void Start()
    {
        hp = HP_MAX;
        audioObject = GetComponent<AudioObject>();
        musicIndex = audioObject != null && audioObject.GetLength() > 0 ? Random.Range(0, audioObject.GetLength()) : 0;
        city = World.FindFirst<City>();
        vibrationManager = World.FindFirst<VibrationManager>();
        cc = GetComponent<CapsuleMover>();
        moveSpeed = 0;
        Fire?.SetActive(false);
        if (Body != null) bodyRest = Body.LocalRotation;
        if (Impact != null && impact == null)
        {
            impact = Instantiate(Impact, Transform.Position, Quaternion.Identity);
            impact.SetActive(false);
        }
    }

    public Vector3 GetPosition() => Transform.Position;

    public void Activate()
    {
        isActivated = true;
        isStopped = false;
        Fire?.SetActive(false);
        if (audioObject != null && audioObject.Has(musicIndex)) audioObject.Play(musicIndex, true);
        if (EngineSound != null && EngineSound.Has(0)) EngineSound.Play(0, true);
    }

    public void SetWeapon(int index) { }

    public void OnPointerDown()
    {
        isPointerDown = true;
        pointerLastX = World.Input.PointerPosition.X;
    }

    public void OnPointerUp() => isPointerDown = false;

    public void OnPointerMove() { }

    public void Reanimate()
    {
        isControlBlocked = false;
        hp = HP_MAX;
    }

    public int GetHP() => hp;

    public int GetCurrentWeaponIndex() => 0;

    public Entity GetEntity() => Entity;

    public override void Update()
    {
        if (hitTimer > 0) hitTimer -= Time.DeltaTime;
        if (!isActivated || isStopped) return;

        // The car never slows down by itself: a crash or the end of the drive sets its speed.
        if (newMoveSpeed > 0)
        {
            moveSpeedMax = newMoveSpeed;
            moveSpeed = newMoveSpeed;
            newMoveSpeed = 0;
        }
        else if (moveSpeed < moveSpeedMax) moveSpeed = MathF.Min(moveSpeed + ACCELERATION * Time.DeltaTime, moveSpeedMax);

        var side = 0f;
        if (!isControlBlocked)
        {
            side = Steering();
            if (moveSpeed > moveSpeedMax * 0.5f) vibrationManager?.Vibrate(VibrationManager.EVENT.HERO_CAR_ENGINE);
        }

        // Only the direction counts: a steering frame moves sideways at the full side speed.
        var s = MathF.Sign(side);
        cc?.Move(new Vector3(moveSpeed, GRAVITY, s * moveToSide) * Time.DeltaTime);
        EngineHum.Tune(EngineSound, 0, moveSpeed, 0);
        LeanBody(s);
    }

    /// <summary>
    /// This frame's sideways wish, positive toward +z (the screen's left, for the camera behind the
    /// car). A finger or the mouse steers by dragging; keys and the stick steer the same way.
    /// </summary>
    private float Steering()
    {
        var input = World.Input;
        var side = 0f;
        if (World.Devices.Platform.IsAndroid)
        {
            if (input.TouchCount > 0)
            {
                var touch = input.GetTouch(0);
                if (touch.Phase == TouchPhase.Moved && touch.DeltaPosition.Length() > TOUCH_THRESHOLD) side = -touch.DeltaPosition.X;
            }
        }
        else if (isPointerDown)
        {
            var x = input.PointerPosition.X;
            side = pointerLastX - x;
            pointerLastX = x;
        }
        if (side != 0) return side;

        // Keys and the stick: left on the screen is +z.
        if (input.IsKeyHeld(Key.A) || input.IsKeyHeld(Key.Left)) side += 1;
        if (input.IsKeyHeld(Key.D) || input.IsKeyHeld(Key.Right)) side -= 1;
        if (input.LeftStick.X <= -STICK_THRESHOLD) side += 1;
        else if (input.LeftStick.X >= STICK_THRESHOLD) side -= 1;
        return side;
    }

    /// <summary>Turning toward +z is a turn against the clock seen from above: a negative yaw.</summary>
    private void LeanBody(float s)
    {
        if (Body == null) return;
        var target = -s * BODY_TURN;
        bodyTurn += (target - bodyTurn) * MathF.Min(1f, BODY_TURN_RATE * Time.DeltaTime);
        Body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, bodyTurn * (MathF.PI / 180f)) * bodyRest;
    }

    public override void OnMoverHit(MoverHit hit)
    {
        if (hitTimer > 0) return;
        var enemy = hit.Collider.Entity.GetComponent<RacingEnemy>();
        if (enemy == null) return;

        if (impact != null)
        {
            impact.SetActive(false);
            impact.Transform.SetPositionAndRotation(hit.Point, MathX.LookRotation(hit.Normal));
            impact.SetActive(true);
        }
        moveSpeed = 0;
        enemy.OnHit(true);
        hp -= 1;
        city?.OnHeroHit();
        hitTimer = HIT_PROTECTION;
        vibrationManager?.Vibrate(VibrationManager.EVENT.HERO_CAR_HIT);
    }

    /// <summary>The drive is lost: the car stands and burns.</summary>
    public void Stop()
    {
        Fire?.SetActive(true);
        isStopped = true;
        if (EngineSound != null && EngineSound.Has(0)) EngineSound.Stop(0);
        vibrationManager?.Vibrate(VibrationManager.EVENT.HERO_DEATH);
    }

    /// <summary>The drive is won: no more steering while the car drives off.</summary>
    public void Blocked() => isControlBlocked = true;

    public void GoGo(float value) => newMoveSpeed = value;

    public bool IsActivated => isActivated;
    public bool IsStopped => isStopped;
    public bool IsControlBlocked => isControlBlocked;
    public float MoveSpeed => moveSpeed;
    public float MoveSpeedMax => moveSpeedMax;
    public float HitTimer => hitTimer;
    public int MusicIndex => musicIndex;
}
