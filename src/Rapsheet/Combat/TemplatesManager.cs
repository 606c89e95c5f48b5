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

    // Damage numbers alive at once in a busy fight: made while the level is built, not during it.
    private const int RESERVED_DAMAGE_NUMBERS = 12;

    public override void Awake()
    {
        Instance = this;
        if (DamagePopupTemplate != null) Entity.Scene.Pool.Reserve(DamagePopupTemplate, RESERVED_DAMAGE_NUMBERS);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
