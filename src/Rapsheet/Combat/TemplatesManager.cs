namespace Rapsheet.Combat;

/// <summary>The game scene's holder of the templates fighters make at run time: blood, health bars, damage numbers.</summary>
public class TemplatesManager : Component
{
    public static TemplatesManager? Instance;

    [RequiredField]
    [TemplateOf(typeof(Blood))]
    public Template? BloodTemplate;
    [RequiredField]
    [TemplateOf(typeof(UI__HP))]
    public Template? ArcheroHpBarTemplate;
    [RequiredField]
    [TemplateOf(typeof(UI__HP))]
    public Template? ShooterHpBarTemplate;
    [RequiredField]
    [TemplateOf(typeof(DamagePopup))]
    public Template? DamagePopupTemplate;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
