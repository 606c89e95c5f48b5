namespace Rapsheet.Combat;

/// <summary>The game scene's holder of the templates fighters make at run time: blood, health bars, damage numbers.</summary>
public class TemplatesManager : Component
{
    public static TemplatesManager? Instance;

    public Template? BloodTemplate;
    public Template? ArcheroHpBarTemplate;
    public Template? ShooterHpBarTemplate;
    public Template? DamagePopupTemplate;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
