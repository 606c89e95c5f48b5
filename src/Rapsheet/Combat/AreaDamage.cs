namespace Rapsheet.Combat;

/// <summary>
/// What fires and explosions hurt: the police that are in the fight and alive, and the shelters
/// still standing, each in full within the radius (between entity positions). Never the hero. The
/// areas that thrown weapons leave hurt the arena's officers as well as the cover shooter's, so that
/// a bottle or grenade bought for an arena chain hurts someone there; a blowing shelter hurts the
/// cover shooter's only.
/// </summary>
public static class AreaDamage
{
    /// <summary>Hurts every activated, living cover-shooter officer within <paramref name="radius"/> of <paramref name="center"/>.</summary>
    public static void Enemies(World world, Vector3 center, float radius, int damage, Weapon.WEAPON_TYPE weaponType)
    {
        foreach (var enemy in world.FindAll<ShooterEnemy>()) HitIfNear(enemy, center, radius, damage, weaponType);
    }

    /// <summary>Where a thrown weapon lands: every activated, living officer of either mode within <paramref name="radius"/>.</summary>
    public static void AllEnemies(World world, Vector3 center, float radius, int damage, Weapon.WEAPON_TYPE weaponType)
    {
        Enemies(world, center, radius, damage, weaponType);
        foreach (var enemy in world.FindAll<ArcheroEnemy>()) HitIfNear(enemy, center, radius, damage, weaponType);
    }

    private static void HitIfNear(Character enemy, Vector3 center, float radius, int damage, Weapon.WEAPON_TYPE weaponType)
    {
        if (!enemy.isActivated || enemy.hp <= 0) return;
        if (Vector3.Distance(enemy.Transform.Position, center) <= radius) enemy.Hit(damage, weaponType);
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
