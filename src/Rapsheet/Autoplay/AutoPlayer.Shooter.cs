using Rapsheet.Engine.Input;

namespace Rapsheet.Autoplay;

/// <summary>
/// The cover shooter: the hero runs its route by itself, so the player only holds fire (Space, as a
/// person at a keyboard would) at a cover point while officers are up, lets go to duck for a moment
/// whenever the hero is hit, takes the rifle while it is loaded, and throws the bottle or the
/// grenade at officers standing close together when it has them. The runner never lets go of fire.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>Seconds the hero stays down after a hit before it stands up again.</summary>
    private const float DuckSeconds = 1.1f;
    /// <summary>Officers this close to the one aimed at make a group worth a throw.</summary>
    private const float GroupRadius = 3.5f;

    private ShooterHero? coverHero;
    private bool fireHeld;
    private int lastCoverHealth;
    private float duckTimer;

    private void LookAtCover(World world)
    {
        coverHero = world.FindFirst<ShooterHero>();
        lastCoverHealth = coverHero?.GetHP() ?? 0;
    }

    private void ForgetCover(World world)
    {
        coverHero = null;
        duckTimer = 0;
        HoldFire(world, false);
    }

    /// <summary>
    /// Holds Space down or lets it go. Held, it is pressed again every frame: in the window the
    /// keyboard's own state is read first and would let it go.
    /// </summary>
    private void HoldFire(World world, bool hold)
    {
        var next = world.Input.Next;
        if (hold && fireHeld)
        {
            next.Keys.Add(Key.Space);
            return;
        }
        if (hold == fireHeld) return;
        fireHeld = hold;
        if (hold) next.KeyDown(Key.Space);
        else next.KeyUp(Key.Space);
    }

    private void PlayCover(World world, ShooterHero hero)
    {
        var hp = hero.GetHP();
        var hurt = hp < lastCoverHealth;
        lastCoverHealth = hp;
        if (IsRunner)
        {
            HoldFire(world, true);
            return;
        }
        var point = hero.GetThisPoint();
        var target = hero.GetNextPoint() == null && point is { IsShelter: true } ? point.GetEnemy() : null;
        if (hurt) duckTimer = DuckSeconds;
        if (duckTimer > 0) duckTimer -= world.Time.DeltaTime;
        if (target == null || duckTimer > 0)
        {
            HoldFire(world, false);
            return;
        }
        HoldFire(world, true);
        if (!ThrowAtGroup(world, hero, point!, target)) TakeWeapon(world, hero, Game.WEAPON_INDEX_RIFLE);
    }

    /// <summary>With a bottle or a grenade to hand and officers of the wave standing close together, throw it.</summary>
    private bool ThrowAtGroup(World world, ShooterHero hero, LevelPoint point, ShooterEnemy target)
    {
        if (hero.GetCurrentWeaponIndex() is 2 or 3) return true;
        var near = 0;
        foreach (var e in point.Enemies)
            if (e.IsActivated() && !e.IsDead() && e.WaveNumber == point.GetCurrentWaveNumber()
                && Vector3.Distance(e.Transform.Position, target.Transform.Position) <= GroupRadius) near++;
        if (near < 2) return false;
        return TakeWeapon(world, hero, Game.WEAPON_INDEX_GRENADE) || TakeWeapon(world, hero, Game.WEAPON_INDEX_COCKTAIL);
    }
}
