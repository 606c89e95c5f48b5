using Rapsheet.Engine.Physics;
using Rapsheet.Figures;

namespace Rapsheet.Arena;

/// <summary>
/// What the arena hero and the arena police share on top of the fighter base: a health bar over
/// them, and taking a projectile's damage when it touches their capsule mover.
/// </summary>
[RequiresComponent(typeof(CapsuleMover))]
public class ArcheroCharacter : Character
{
    /// <summary>Vertical part of every move: a steady push that keeps the mover on the floor.</summary>
    public const float GRAVITY_PUSH = -9.8f;
    /// <summary>Height of the sight rays above the floor.</summary>
    public const float SIGHT_HEIGHT = 1f;
    /// <summary>
    /// The arena is seen from straight above, where a life-size figure is mostly a head: its body is
    /// drawn larger so arms, weapon and outfit read. The capsule, sight and aim stay life-size.
    /// </summary>
    public const float FIGURE_SCALE = 1.3f;

    public override void Awake()
    {
        var figure = Geometry?.Transform.Parent;
        if (figure != null && figure != Transform) figure.LocalScale = new Vector3(FIGURE_SCALE);
    }

    public override void AddedHPBar()
    {
        var template = TemplatesManager.Instance?.ArcheroHpBarTemplate;
        if (template == null) return;
        var bar = Instantiate(template, Transform.Position, Quaternion.Identity, FindFirst<HPBars>()?.Transform);
        var hpBar = bar.GetComponent<UI__HP>();
        if (hpBar != null) hpBar.target = this;
        else Log.Error($"{bar.Name}: the arena health-bar template has no UI__HP");
    }

    /// <summary>
    /// A projectile touched the fighter's mover: it takes the damage and spends the projectile. Nothing
    /// once dead, nothing from its own shots, nothing from a projectile that has hurt someone already
    /// or stopped on something else.
    /// </summary>
    public override void OnTriggerEnter(Collider other)
    {
        var bullet = other.Entity.GetComponent<Bullet>();
        if (bullet == null || IsDead() || bullet.IsFiredBy(this) || !bullet.CanHurt(Entity)) return;
        OnHit(bullet.damage, bullet.GetOwnerType());
        bullet.Hit();
        if (hp <= 0) killerId = bullet.ownerId;
    }

    /// <summary>The hurt figure flashes red for a moment.</summary>
    protected void FlashHurt()
    {
        var figure = Geometry != null ? Geometry.GetComponentInChildren<FigureRenderer>() : GetComponentInChildren<FigureRenderer>();
        figure?.Flash();
    }

    /// <summary>A ray of unlimited length at sight height from this fighter toward <paramref name="other"/>, on the ground plane.</summary>
    protected bool SightRay(Vector3 other, int layerMask, out RaycastHit hit)
    {
        var p = Transform.Position;
        var direction = new Vector3(other.X - p.X, 0, other.Z - p.Z);
        return World.Physics.Raycast(new Vector3(p.X, SIGHT_HEIGHT, p.Z), direction, out hit, float.PositiveInfinity, layerMask);
    }
}
