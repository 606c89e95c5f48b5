using Rapsheet.Engine.Widgets;

namespace Rapsheet.Combat;

/// <summary>
/// A floating damage number: it drifts up, pops large and settles, fades out within about a second
/// and is gone (the template's <see cref="Floater"/> does the motion). A critical hit shows larger
/// and in another colour. Numbers are world-anchored widgets, so a later one draws over earlier ones.
/// They come from the scene's pool (each officer reserves a few while the level is built) and go back
/// to it, so a fight's numbers make no garbage.
/// </summary>
public class DamagePopup : Component
{
    /// <summary>A critical number is this much larger than a plain one (8 against 6).</summary>
    public const float CRITICAL_SIZE_RATIO = 8f / 6f;

    public Label? Text;
    public Color NormalColor = Color.White;
    public Color CriticalColor = Color.Html("#ffcc00");

    /// <summary>Numbers each officer adds to the pool: more than one officer's hits ever show at once.</summary>
    public const int RESERVED_PER_OFFICER = 3;

    // The text's size as the template sets it: a number back from the pool may have been a critical one.
    private float plainFontSize;

    public override void Awake() => plainFontSize = Text?.FontSize ?? 0;

    /// <summary>Makes one number at <paramref name="position"/>; nothing without the scene's template holder.</summary>
    public static Entity? Create(Vector3 position, int damageAmount, bool isCriticalHit)
    {
        var holder = TemplatesManager.Instance;
        if (holder?.DamagePopupTemplate == null) return null;
        var e = holder.Spawn(holder.DamagePopupTemplate, position, Quaternion.Identity);
        var popup = e.GetComponent<DamagePopup>();
        if (popup != null) popup.Setup(damageAmount, isCriticalHit);
        else Log.Error($"{e.Name}: the damage number template has no DamagePopup");
        return e;
    }

    /// <summary>The number and its look; done before its first frame, when the floater takes its colours.</summary>
    public void Setup(int damageAmount, bool isCriticalHit)
    {
        if (Text == null) return;
        Text.Text = NumberText.Of(damageAmount);
        Text.Color = isCriticalHit ? CriticalColor : NormalColor;
        Text.FontSize = isCriticalHit ? plainFontSize * CRITICAL_SIZE_RATIO : plainFontSize;
    }

    /// <summary>Makes the numbers a cover-shooter officer may need while the level is built, not in the fight.</summary>
    public static void ReserveFor(Scene scene)
    {
        if (TemplatesManager.Instance?.DamagePopupTemplate is not { } template) return;
        NumberText.Prepare();
        scene.Pool.Reserve(template, scene.Pool.MadeOf(template) + RESERVED_PER_OFFICER);
    }
}
