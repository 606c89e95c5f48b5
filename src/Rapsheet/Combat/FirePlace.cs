namespace Rapsheet.Combat;

/// <summary>Where a bottle lands: a fire that burns for the balance record's time and hurts once a second; from the scene's pool and back.</summary>
public class FirePlace : Component
{
    public const float TICK = 1f;

    public int damage;
    public float damageTimer;
    public float radius = 2f;

    public override void OnRespawn() => damageTimer = 0;

    public override void Start()
    {
        var record = CombatBalance.Record(World);
        damage = record?.HeroCocktailFiringDamage ?? 0;
        Despawn(Entity, record?.HeroCocktailFiringTime ?? 0f);
        var audio = GetComponent<AudioObject>();
        if (audio != null && audio.Has(0)) audio.Play(0, true);
    }

    public override void Update()
    {
        damageTimer += Time.DeltaTime;
        if (!(damageTimer > TICK)) return;
        damageTimer = 0;
        var here = Transform.Position;
        AreaDamage.AllEnemies(World, here, radius, damage, Weapon.WEAPON_TYPE.FIRE);
        AreaDamage.Shelters(World, here, radius, damage);
    }
}
