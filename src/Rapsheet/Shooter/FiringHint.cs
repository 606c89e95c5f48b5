namespace Rapsheet.Shooter;

/// <summary>
/// A hint about firing that has done its work once the player has fired: when the cover-shooter
/// hero has stood up and fired for <see cref="Seconds"/> in all, the hint's entity is switched off.
/// </summary>
public class FiringHint : Component
{
    /// <summary>Seconds of firing before the hint goes.</summary>
    public float Seconds = 2f;

    private ShooterHero? hero;
    private float fired;

    public override void Start() => hero = FindFirst<ShooterHero>();

    public override void Update()
    {
        if (hero == null || !hero.IsFiring() || !hero.IsOpen()) return;
        fired += Time.DeltaTime;
        if (fired >= Seconds) Entity.SetActive(false);
    }
}
