using Rapsheet.Engine.Rendering;

namespace Rapsheet.Combat;

/// <summary>
/// A thrown bottle or grenade. It flies a ballistic arc, launched at <see cref="firingAngle"/> with
/// just the speed that lands it on the target's spot, and where it lands it leaves its drop place
/// (a fire or an explosion area), shakes the phone and the camera and plays its sounds.
/// </summary>
public class ThrowBullet : Bullet
{
    /// <summary>How long a landed projectile stays (invisible) while its sounds play.</summary>
    public const float LANDED_LINGER = 1f;

    public Template? DropPlaceTemplate;
    /// <summary>Milliseconds of vibration on landing.</summary>
    public int VibrateValue;

    protected internal float gravity = 9.8f;
    protected internal float firingAngle = 40f;
    protected internal AudioObject? audioObject;

    private bool landed;
    // The flight of this projectile's every life.
    private Flight? flight;

    /// <summary>Drop places made while the level is built: more than ever burn or smoke at once.</summary>
    public const int RESERVED_DROP_PLACES = 4;

    public override void Awake()
    {
        if (DropPlaceTemplate != null) World.ActiveScene.Pool.Reserve(DropPlaceTemplate, RESERVED_DROP_PLACES);
        audioObject = GetComponent<AudioObject>();
        flight = new Flight(this);
    }

    public override void OnRespawn()
    {
        base.OnRespawn();
        landed = false;
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = true;
    }

    public override void Shot(Weapon owner, Character target, int damage, float speed)
    {
        SetUp(owner, target, damage, speed);
        var toTarget = target.Transform.Position - Transform.Position;
        if (toTarget.LengthSquared() > 1e-12f) Transform.Rotation = MathX.LookRotation(toTarget);
        // A second throw of the same projectile in one life flies on its own.
        var run = flight!.IsRunning ? new Flight(this) : flight;
        run.Aim(target.Transform.Position);
        StartRoutine(run);
    }

    // The arc replaces the straight flight and its look-back: both do nothing here.
    public override void Update() { }
    public override void FixedUpdate() { }

    /// <summary>
    /// Launch speed, its two parts and the flight time of a throw at <paramref name="angleDegrees"/>
    /// that lands <paramref name="distance"/> away and <paramref name="drop"/> lower (single precision,
    /// as the flight uses them). No real speed exists for a throw straight up or down, or far up.
    /// </summary>
    public static (float V, float Vx, float Vy, float T) Arc(float distance, float drop, float angleDegrees, float gravity)
    {
        var a = angleDegrees * 0.017453292f;
        var sin2a = MathF.Sin(2 * a);
        var sina = MathF.Sin(a);
        var v = distance * 1.4142135f * MathF.Sqrt(gravity) * MathF.Sqrt(1f / sin2a)
            / MathF.Sqrt(2 * distance + drop * sin2a * (1f / sina) * (1f / sina));
        var vx = v * MathF.Cos(a);
        var vy = v * sina;
        return (v, vx, vy, distance / vx);
    }

    /// <summary>
    /// The arc, one step a frame from the launch: it lands where the target stood. At no distance, or
    /// with no real speed, there is no flight and it lands where it was thrown from.
    /// </summary>
    private sealed class Flight : ReusableRoutine
    {
        private readonly ThrowBullet bullet;
        private Vector3 targetPosition;
        private float vx, vy, flightTime, t;
        private int step;

        public Flight(ThrowBullet bullet) => this.bullet = bullet;

        public void Aim(Vector3 target) => targetPosition = target;

        public override object? Current => null;

        protected override void Begin() => step = 0;

        public override bool MoveNext()
        {
            var projectile = bullet.Transform;
            if (step == 0)
            {
                step = 1;
                var p = projectile.Position;
                var p0 = new Vector3(p.X, 0, p.Z);
                var t0 = new Vector3(targetPosition.X, 0, targetPosition.Z);
                (_, vx, vy, flightTime) = Arc(Vector3.Distance(p0, t0), p.Y - targetPosition.Y, bullet.firingAngle, bullet.gravity);
                if (t0 != p0) projectile.Rotation = MathX.LookRotation(Vector3.Normalize(t0 - p0));
                t = 0f;
            }
            else if (step == 2) return false;
            if (t < flightTime)
            {
                var dt = bullet.Time.DeltaTime;
                projectile.Position += projectile.TransformDirection(new Vector3(0, (vy - bullet.gravity * t) * dt, vx * dt));
                t += dt;
                return true;
            }
            step = 2;
            bullet.Land();
            return false;
        }
    }

    private void Land()
    {
        if (landed) return;
        landed = true;
        var here = Transform.Position;
        if (DropPlaceTemplate != null) Spawn(DropPlaceTemplate, new Vector3(here.X, 0, here.Z), Quaternion.Identity);
        VibrationManager.Instance?.Vibrate(VibrateValue);
        if (audioObject != null)
        {
            if (audioObject.Has(0)) audioObject.Play(0);
            if (audioObject.Has(1)) audioObject.Play(1);
            GetComponent<ShakeCaller>()?.Trigger();
        }
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = false;
        Body?.SetActive(false);
        GetComponentInChildren<ParticleEffect>()?.Stop();
        StartDie(LANDED_LINGER);
    }

    public bool IsLanded() => landed;
}
