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
    public static void Enemies(World world, Vector3 center, float radius, int damage, Weapon.WEAPON_TYPE weaponType) =>
        HitAll<ShooterEnemy>(world, center, radius, damage, weaponType);

    /// <summary>Where a thrown weapon lands: every activated, living officer of either mode within <paramref name="radius"/>.</summary>
    public static void AllEnemies(World world, Vector3 center, float radius, int damage, Weapon.WEAPON_TYPE weaponType)
    {
        HitAll<ShooterEnemy>(world, center, radius, damage, weaponType);
        HitAll<ArcheroEnemy>(world, center, radius, damage, weaponType);
    }

    // The officers in hierarchy order, into a list kept for the next blast; a blast set off by a blast's
    // hits takes a list of its own. One list per thread, as tests run worlds side by side.
    private static void HitAll<T>(World world, Vector3 center, float radius, int damage, Weapon.WEAPON_TYPE weaponType) where T : Character
    {
        var found = Scratch<T>.Take();
        world.FindAll(found);
        try
        {
            foreach (var enemy in found) HitIfNear(enemy, center, radius, damage, weaponType);
        }
        finally
        {
            Scratch<T>.Give(found);
        }
    }

    private static class Scratch<T>
    {
        [ThreadStatic] private static List<T>? kept;

        public static List<T> Take()
        {
            var list = kept ?? new List<T>();
            kept = null;
            return list;
        }

        public static void Give(List<T> list)
        {
            list.Clear();
            kept = list;
        }
    }

    private static void HitIfNear(Character enemy, Vector3 center, float radius, int damage, Weapon.WEAPON_TYPE weaponType)
    {
        if (!enemy.isActivated || enemy.hp <= 0) return;
        if (Vector3.Distance(enemy.Transform.Position, center) <= radius) enemy.Hit(damage, weaponType);
    }

    /// <summary>Hurts every standing shelter within <paramref name="radius"/>, but <paramref name="except"/>.</summary>
    public static void Shelters(World world, Vector3 center, float radius, int damage, Shelter? except = null)
    {
        var found = Scratch<Shelter>.Take();
        world.FindAll(found);
        try
        {
            foreach (var shelter in found)
            {
                if (shelter == except || shelter.IsDead()) continue;
                if (Vector3.Distance(shelter.Transform.Position, center) <= radius) shelter.Hit(damage);
            }
        }
        finally
        {
            Scratch<Shelter>.Give(found);
        }
    }
}
