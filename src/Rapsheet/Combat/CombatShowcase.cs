using System.Collections;

namespace Rapsheet.Combat;

/// <summary>
/// Stages the combat review scene: fighters posed with their health bars at set levels, one shot
/// dead (its blood spreads after the fall), a lane where an officer keeps firing at a shelter, a
/// fire and grenade blasts that come back again and again, a parked car that burns and blows up in
/// a loop, and damage numbers over a target. Every piece is the game's own, run by its own code.
/// </summary>
public class CombatShowcase : Component
{
    /// <summary>Fighters that hold still, hurt to the matching fraction of <see cref="HurtTo"/>.</summary>
    public Character[] Posed = Array.Empty<Character>();
    public float[] HurtTo = Array.Empty<float>();
    /// <summary>Fighters shot dead as the scene opens.</summary>
    public Character[] Victims = Array.Empty<Character>();

    /// <summary>Keeps firing at <see cref="ShooterTarget"/>.</summary>
    public Character? Shooter;
    public Character? ShooterTarget;

    public Template? FireTemplate;
    public Transform? FireSpot;
    public Template? BlastTemplate;
    public Transform? BlastSpot;
    public float BlastPeriod = 1.6f;

    /// <summary>A shelter built anew, set burning, then blown up, every <see cref="ShelterPeriod"/> seconds.</summary>
    public Template? ShelterTemplate;
    public Transform? ShelterSpot;
    public float ShelterPeriod = 5f;

    public Transform? NumbersSpot;

    public override void Start() => StartRoutine(Stage());

    private IEnumerator Stage()
    {
        // The fighters set themselves up on their first frame; the staging comes after.
        yield return null;
        for (var i = 0; i < Posed.Length; i++)
        {
            var f = Posed[i];
            f.Enabled = false;
            f.ChangeState(Character.STATE.FIRING);
            if (i < HurtTo.Length) f.hp = (int)MathF.Round(f.HP_MAX * HurtTo[i]);
        }
        foreach (var v in Victims) v.OnHit(v.hp + 1000, Weapon.WEAPON_TYPE.RIFLE);
        if (Shooter != null)
        {
            Shooter.Enabled = false;
            StartRoutine(Firing(Shooter));
        }
        if (FireTemplate != null && FireSpot != null) StartRoutine(Again(FireTemplate, FireSpot, 0f, 0f));
        if (BlastTemplate != null && BlastSpot != null) StartRoutine(Again(BlastTemplate, BlastSpot, 0.3f, BlastPeriod));
        if (ShelterTemplate != null && ShelterSpot != null) StartRoutine(Shelters());
        if (NumbersSpot != null) StartRoutine(Numbers());
    }

    private IEnumerator Firing(Character shooter)
    {
        while (true)
        {
            shooter.ChangeState(Character.STATE.FIRING);
            if (ShooterTarget != null) shooter.Fire(ShooterTarget);
            yield return Wait.Seconds(MathF.Max(0.3f, shooter.FIRE_DELAY));
        }
    }

    /// <summary>Makes a new one whenever the last has gone (a fire) or every <paramref name="period"/> seconds.</summary>
    private IEnumerator Again(Template template, Transform spot, float delay, float period)
    {
        yield return Wait.Seconds(delay);
        while (true)
        {
            var e = Instantiate(template, spot.Position, spot.Rotation);
            if (period > 0) yield return Wait.Seconds(period);
            else while (e.IsAlive) yield return null;
        }
    }

    private IEnumerator Shelters()
    {
        while (true)
        {
            var e = Instantiate(ShelterTemplate!, ShelterSpot!.Position, ShelterSpot.Rotation);
            var shelter = e.GetComponent<Shelter>()!;
            yield return Wait.Seconds(ShelterPeriod * 0.2f);
            shelter.Hit((int)(shelter.HP_MAX * 0.6f));
            yield return Wait.Seconds(ShelterPeriod * 0.5f);
            shelter.Hit(shelter.HP_MAX);
            yield return Wait.Seconds(ShelterPeriod * 0.3f);
            Destroy(e);
        }
    }

    private IEnumerator Numbers()
    {
        var n = 0;
        while (true)
        {
            var critical = n % 4 == 3;
            DamagePopup.Create(NumbersSpot!.Position, critical ? 50 : 25, critical);
            n++;
            yield return Wait.Seconds(0.35f);
        }
    }
}
