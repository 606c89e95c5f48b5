using System.Globalization;
using System.Text;

namespace Rapsheet.Data;

/// <summary>
/// The numbers of one level type (arena or cover shooter): the hero's and the enemies' health, speeds
/// and ranges, and every weapon's damage, firing delay, magazine (0 = unlimited), projectile speed
/// and reload time. Every level of the type shares the one record.
/// </summary>
public class BalanceSettings
{
    public int Location;
    /// <summary>Spelt with a Cyrillic capital Es, as the tables write it.</summary>
    public int Сhain;
    public int Level;
    public int LevelType;

    public int HeroHP;
    public float HeroSpeed;
    public float HeroAttackDistance;

    public int HeroPistolDamage;
    public float HeroPistolDelay;
    public int HeroPistolSize;
    public float HeroPistolBulletSpeed;
    public float HeroPistolRechargeTime;

    public int HeroRifleDamage;
    public float HeroRifleDelay;
    public int HeroRifleSize;
    public float HeroRifleBulletSpeed;
    public float HeroRifleRechargeTime;

    public float HeroCocktailDelay;
    public int HeroCocktailSize;
    public float HeroCocktailBulletSpeed;
    public float HeroCocktailRechargeTime;
    public float HeroCocktailFiringTime;
    public int HeroCocktailFiringDamage;

    public float HeroGrenadeDelay;
    public int HeroGrenadeSize;
    public float HeroGrenadeBulletSpeed;
    public float HeroGrenadeRechargeTime;
    public int HeroGrenadeDamage;

    public int EnemyHP;
    public float EnemySpeed;
    public float EnemySeeAngleMax;
    public float EnemySeeDistance;
    public float EnemyAttackDistance;
    public int EnemyDamageToPain;

    public int EnemyPistolDamage;
    public float EnemyPistolDelay;
    public int EnemyPistolSize;
    public float EnemyPistolBulletSpeed;
    public float EnemyPistolRechargeTime;

    public int EnemyRifleDamage;
    public float EnemyRifleDelay;
    public int EnemyRifleSize;
    public float EnemyRifleBulletSpeed;
    public float EnemyRifleRechargeTime;

    /// <summary>The log dump: the identity fields, then hero, weapons and enemy by section (reload times, thrown weapons and the pain threshold are left out).</summary>
    public override string ToString()
    {
        var sb = new StringBuilder("\n ***** BALANCE *****");
        void F(string name, object value) => sb.Append("\n ").Append(name).Append('=').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
        F(nameof(Location), Location);
        F(nameof(Сhain), Сhain);
        F(nameof(Level), Level);
        F(nameof(LevelType), LevelType);
        sb.Append("\n\n * HERO *");
        F(nameof(HeroHP), HeroHP);
        F(nameof(HeroSpeed), HeroSpeed);
        F(nameof(HeroAttackDistance), HeroAttackDistance);
        sb.Append("\n\n * HERO PISTOL *");
        F(nameof(HeroPistolDamage), HeroPistolDamage);
        F(nameof(HeroPistolDelay), HeroPistolDelay);
        F(nameof(HeroPistolSize), HeroPistolSize);
        F(nameof(HeroPistolBulletSpeed), HeroPistolBulletSpeed);
        sb.Append("\n\n * HERO RIFLE *");
        F(nameof(HeroRifleDamage), HeroRifleDamage);
        F(nameof(HeroRifleDelay), HeroRifleDelay);
        F(nameof(HeroRifleSize), HeroRifleSize);
        F(nameof(HeroRifleBulletSpeed), HeroRifleBulletSpeed);
        sb.Append("\n\n * ENEMY *");
        F(nameof(EnemyHP), EnemyHP);
        F(nameof(EnemySpeed), EnemySpeed);
        F(nameof(EnemySeeAngleMax), EnemySeeAngleMax);
        F(nameof(EnemySeeDistance), EnemySeeDistance);
        F(nameof(EnemyAttackDistance), EnemyAttackDistance);
        sb.Append("\n\n * ENEMY PISTOL *");
        F(nameof(EnemyPistolDamage), EnemyPistolDamage);
        F(nameof(EnemyPistolDelay), EnemyPistolDelay);
        F(nameof(EnemyPistolSize), EnemyPistolSize);
        F(nameof(EnemyPistolBulletSpeed), EnemyPistolBulletSpeed);
        sb.Append("\n\n * ENEMY RIFLE *");
        F(nameof(EnemyRifleDamage), EnemyRifleDamage);
        F(nameof(EnemyRifleDelay), EnemyRifleDelay);
        F(nameof(EnemyRifleSize), EnemyRifleSize);
        F(nameof(EnemyRifleBulletSpeed), EnemyRifleBulletSpeed);
        return sb.ToString();
    }

    public void Print() => Log.Info(ToString());
}
