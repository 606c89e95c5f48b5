using Rapsheet.Engine.Widgets;

namespace Rapsheet.Combat;

/// <summary>
/// A floating damage number: it drifts up, pops large and settles, fades out within about a second
/// and is gone (the template's <see cref="Floater"/> does the motion). A critical hit shows larger
/// and in another colour. Numbers are world-anchored widgets, so a later one draws over earlier ones;
/// they come from and go back to the scene's pool.
/// </summary>
public class DamagePopup : Component
{
    /// <summary>A critical number is this much larger than a plain one (8 against 6).</summary>
    public const float CRITICAL_SIZE_RATIO = 8f / 6f;

    public Label? Text;
    public Color NormalColor = Color.White;
    public Color CriticalColor = Color.Html("#ffcc00");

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

    // Numbers come from the scene's pool: each life sets its size from the template's.
    private float plainFontSize = -1;

    // The texts of the usual amounts, made once.
    private static readonly string?[] Numbers = new string?[1000];

    /// <summary>The number and its look; done before its first frame, when the floater takes its colours.</summary>
    public void Setup(int damageAmount, bool isCriticalHit)
    {
        if (Text == null) return;
        if (plainFontSize < 0) plainFontSize = Text.FontSize;
        Text.Text = NumberText(damageAmount);
        Text.Color = isCriticalHit ? CriticalColor : NormalColor;
        Text.FontSize = isCriticalHit ? plainFontSize * CRITICAL_SIZE_RATIO : plainFontSize;
    }

    private static string NumberText(int n)
    {
        if ((uint)n >= (uint)Numbers.Length) return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Numbers[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
