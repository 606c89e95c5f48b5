namespace Rapsheet.Combat;

/// <summary>Where a grenade lands: one blast 0.1 s after it appears, then the smoke clears and it goes back to the scene's pool.</summary>
public class ExplosionPlace : Component
{
    public const float WAVE_DELAY = 0.1f;
    public const float LIFETIME = 10f;

    public int damage;
    public float radius = 2f;

    private DelayedCall? deathWave;

    public override void Awake() => deathWave = new DelayedCall(DeathWave);

    public override void Start()
    {
        damage = CombatBalance.Record(World)?.HeroGrenadeDamage ?? 0;
        Despawn(Entity, LIFETIME);
        StartRoutine(deathWave!, WAVE_DELAY);
    }

    private void DeathWave()
    {
        var here = Transform.Position;
        AreaDamage.AllEnemies(World, here, radius, damage, Weapon.WEAPON_TYPE.EXPLOSION);
        AreaDamage.Shelters(World, here, radius, damage);
    }
}
