namespace Rapsheet.Combat;

/// <summary>
/// A thrown weapon (the bottle, the grenade): the throw leaves the hand 0.7 s after the order, the
/// model is gone from the hand for the throw, and 0.7 s after it the fighter takes weapon 0 again.
/// </summary>
public class ThrowWeapon : Weapon
{
    /// <summary>From the order to the throw, and from the throw back to weapon 0.</summary>
    public const float THROW_DELAY = 0.7f;
    /// <summary>Throw orders that may wait at once without making garbage.</summary>
    public const int OVERLAPPING_THROWS = 4;

    protected internal RoutineHandle? routine1;
    protected internal RoutineHandle? routine2;
    // The throw leaving the hand, and the way back to weapon 0: made once, so that a throw makes no garbage.
    private DelayedCall<Character>? shotWithDelay;
    private DelayedCall? resetWeapon;

    public override void Awake()
    {
        base.Awake();
        shotWithDelay = new DelayedCall<Character>(ShotNow);
        resetWeapon = new DelayedCall(ResetWeapon);
        // Orders come faster than throws leave the hand: a few may wait at once.
        shotWithDelay.Reserve(OVERLAPPING_THROWS);
        resetWeapon.Reserve(OVERLAPPING_THROWS);
    }

    /// <summary>Orders a throw; a thrown weapon never asks its fighter to fall back at once.</summary>
    public override bool Shot(Character target)
    {
        routine1 = StartRoutine(shotWithDelay!, THROW_DELAY, target);
        return true;
    }

    private void ShotNow(Character target)
    {
        Model?.SetActive(false);
        if (!isInfinity)
        {
            // An order given while the throw that emptied the magazine was under way finds nothing left.
            if (value <= 0) return;
            TakeShot();
        }
        Launch(target);
        routine2 = StartRoutine(resetWeapon!, THROW_DELAY);
    }

    private void ResetWeapon()
    {
        Model?.SetActive(true);
        owner?.ResetWeapon();
    }

    /// <summary>Drops the last throw ordered if it has not left the hand; the way back to weapon 0 keeps running.</summary>
    public override void DelayBulletCancel()
    {
        if (routine1 != null) StopRoutine(routine1);
    }
}
