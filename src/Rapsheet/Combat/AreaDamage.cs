namespace Rapsheet.Combat;

/// <summary>
/// What fires and explosions hurt: the cover-shooter police that are in the fight and alive, and the
/// shelters still standing, each in full within the radius (between entity positions). Never the
/// hero, never the arena's fighters.
/// </summary>
public static class AreaDamage
{
    /// <summary>Hurts every activated, living cover-shooter officer within <paramref name="radius"/> of <paramref name="center"/>.</summary>
    public static void Enemies(World world, Vector3 center, float radius, int damage, Weapon.WEAPON_TYPE weaponType)
    {
        foreach (var enemy in world.FindAll<ShooterEnemy>())
        {
            if (!enemy.isActivated || enemy.hp <= 0) continue;
            if (Vector3.Distance(enemy.Transform.Position, center) <= radius) enemy.Hit(damage, weaponType);
        }
    }

    /// <summary>Hurts every standing shelter within <paramref name="radius"/>, but <paramref name="except"/>.</summary>
    public static void Shelters(World world, Vector3 center, float radius, int damage, Shelter? except = null)
    {
        foreach (var shelter in world.FindAll<Shelter>())
        {
            if (shelter == except || shelter.IsDead()) continue;
            if (Vector3.Distance(shelter.Transform.Position, center) <= radius) shelter.Hit(damage);
        }
    }
}
