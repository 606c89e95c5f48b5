using Rapsheet.Figures;

namespace Rapsheet.Combat;

/// <summary>The weapons in hand, their buttons, and the boosts the player took before the chain.</summary>
public partial class Character
{
    /// <summary>Seconds between two looks at the boosts.</summary>
    public const float CHECK_BUFFS_PERIOD = 0.2f;

    /// <summary>
    /// Takes weapon <paramref name="index"/> in hand. A recharging weapon is not taken: the one in
    /// hand stays, though <see cref="CurrentWeapon"/> now names the recharging one, whose next shot
    /// then fails and brings weapon 0 back.
    /// </summary>
    public virtual void SetWeapon(int index)
    {
        if (index < 0 || index >= Weapons.Length)
        {
            Log.Error($"{Entity.Name}: no weapon {index} among its {Weapons.Length}");
            return;
        }
        CurrentWeapon = Weapons[index];
        if (!CurrentWeapon.IsAvailable()) return;
        CurrentWeaponIndex = index;
        foreach (var w in Weapons) w.Deactive();
        CurrentWeapon.Active();
        fireTimer = FIRE_DELAY = CurrentWeapon.delay;
        OnChangedWeapon();
        OnChangedAnimatorState();
    }

    /// <summary>One shot of the weapon in hand at <paramref name="target"/>; an empty magazine brings weapon 0 back.</summary>
    public void Fire(Character target)
    {
        FastRotateToPosition(target.Transform.Position);
        if (CurrentWeapon == null) return;
        if (!CurrentWeapon.Shot(target)) ResetWeapon();
    }

    public void ResetWeapon()
    {
        CurrentWeapon?.Stop();
        AutoWeaponChanged(CurrentWeaponIndex);
        SetWeapon(0);
    }

    /// <summary>Puts every weapon away (cutscenes).</summary>
    public void WeaponsHide()
    {
        foreach (var w in Weapons) w.Deactive();
    }

    /// <summary>
    /// Binds the weapon buttons: the hero's available weapons take the buttons from the first on, in
    /// weapon order, skipping those the game has not made available.
    /// </summary>
    public void SetUIWeapons(UI__Weapon[] uiWeapons)
    {
        var available = Game.Instance?.GetAvailableWeapons();
        var button = 0;
        for (var w = 0; w < Weapons.Length; w++)
        {
            var allowed = !IsHero() || (available != null && w < available.Length && available[w] != 0);
            if (!allowed || uiWeapons.Length == 0 || button >= uiWeapons.Length) continue;
            Weapons[w].SetUIReflection(uiWeapons[button], w);
            button++;
        }
    }

    /// <summary>The arm layers for the weapon in hand: pistol, rifle, or throwing.</summary>
    public void OnChangedWeapon()
    {
        if (animator == null || CurrentWeapon == null) return;
        var t = CurrentWeapon.Type;
        animator.SetLayerWeight(HumanoidPoseController.LAYER_PISTOL, t == Weapon.WEAPON_TYPE.PISTOL ? 1 : 0);
        animator.SetLayerWeight(HumanoidPoseController.LAYER_RIFLE, t == Weapon.WEAPON_TYPE.RIFLE ? 1 : 0);
        animator.SetLayerWeight(HumanoidPoseController.LAYER_THROW, t is Weapon.WEAPON_TYPE.MOLOTOV_COCKTAIL or Weapon.WEAPON_TYPE.GRENADE ? 1 : 0);
    }

    /// <summary>
    /// Seats the gun in hand for the pose. Our figures pose the hand itself for every state, and its
    /// grip frame holds a gun right (grip at the origin, barrel along +z, the weapon models are built
    /// that way), so a pistol, a rifle or a shotgun sits at the grip with no turn of its own in every
    /// pose. Thrown weapons are held by the throwing arm as they are.
    /// </summary>
    public virtual void OnChangedAnimatorState()
    {
        var w = CurrentWeapon;
        if (w == null || w is ThrowWeapon) return;
        if (w.Type is not (Weapon.WEAPON_TYPE.PISTOL or Weapon.WEAPON_TYPE.RIFLE or Weapon.WEAPON_TYPE.SHOTGUN)) return;
        w.Transform.LocalPosition = Vector3.Zero;
        w.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Applies the boosts owned in this level, every <see cref="CHECK_BUFFS_PERIOD"/> seconds (the heroes call it each frame).</summary>
    public void CheckBuffs()
    {
        checkBuffsTimer += Time.DeltaTime;
        if (checkBuffsTimer < CHECK_BUFFS_PERIOD) return;
        checkBuffsTimer = 0;
        var buffs = level?.GetBuffs();
        if (buffs == null || buffs.Length < 3) return;
        if (buffs[0] == 1 && hp <= HP_MAX * 0.5f)
        {
            hp = HP_MAX;
            level!.UseBuff(0);
            level.OnBuffEnded(0);
        }
        if (buffs[1] == 1 && Weapons.Length > 1 && !Weapons[1].IsInfinity()) Weapons[1].SetInfinity();
        if (buffs[2] == 1 && damageBuff != 2) damageBuff = 2;
    }
}
