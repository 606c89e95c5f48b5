using Rapsheet.Engine.Widgets;

namespace Rapsheet.Hud;

/// <summary>
/// The health bar over one fighter: hidden until the fighter is first hurt, following it every frame,
/// its fill refreshed ten times a second (green, then yellow, then red as health drops), and gone
/// once the fighter is dead.
/// </summary>
public class UI__HP : Component
{
    public const float UPDATE_PERIOD = 0.1f;
    /// <summary>Height of the bar over the fighter's feet.</summary>
    public const float HEIGHT = 2.4f;
    /// <summary>The arena bar sits this much further along z: above the head on the straight-down camera.</summary>
    public const float ARCHERO_SHIFT_Z = 0.4f;

    public static readonly Color HEALTHY = Color.Html("#43a047");
    public static readonly Color WOUNDED = Color.Html("#fdd835");
    public static readonly Color CRITICAL = Color.Html("#e53935");

    public Transform? HPBarBackground;
    public Transform? HPBar;
    public Character? target;
    public bool isArchero;

    private float updateTimer;
    private bool isVisible;
    private Image? fill;

    public override void Awake()
    {
        HPBarBackground?.Entity.SetActive(false);
        fill = HPBar?.Entity.GetComponent<Image>();
    }

    public override void Update()
    {
        if (target == null || target.hp <= 0 || !target.Entity.IsAlive)
        {
            Destroy(Entity);
            return;
        }
        if (!target.isActivated) return;
        updateTimer += Time.DeltaTime;
        if (updateTimer < UPDATE_PERIOD) return;
        updateTimer = 0;
        var f = target.GetHPAsPercent() / 100f;
        // Hurt means below the maximum: the percentage of a maximum such as 120 comes out a hair under
        // 100 in floating point, which would show the bar of a fighter that was never touched.
        if (!isVisible && target.hp < target.HP_MAX)
        {
            isVisible = true;
            HPBarBackground?.Entity.SetActive(true);
        }
        if (HPBar != null) HPBar.LocalScale = new Vector3(f, 1, 1);
        if (fill != null) fill.Color = f > 0.5f ? HEALTHY : f > 0.25f ? WOUNDED : CRITICAL;
    }

    /// <summary>
    /// Over the fighter, in the frame of the bars' container (which shares the fighters' frame in our
    /// scenes, so this is the fighter's own x and z).
    /// </summary>
    public override void LateUpdate()
    {
        if (target == null || !target.Entity.IsAlive) return;
        var parent = Transform.Parent;
        var p = parent != null ? parent.InverseTransformPoint(target.Transform.Position) : target.Transform.Position;
        Transform.LocalPosition = new Vector3(p.X, HEIGHT, p.Z + (isArchero ? ARCHERO_SHIFT_Z : 0f));
    }

    public bool IsVisible => isVisible;
}
