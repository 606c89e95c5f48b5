namespace Rapsheet.Combat;

/// <summary>
/// Where the weapon in hand sits on the hand entity in each pose. Our figures pose their hands so
/// that the grip frame already holds a gun right (grip at the origin, barrel along +z), so a pistol
/// sits at the origin in every pose; a long gun is pulled in a little while running and in cover,
/// where the arms carry it close to the chest.
/// </summary>
public static class WeaponSeats
{
    public static readonly Vector3 Pistol = Vector3.Zero;

    public static (Vector3 Position, Vector3 Rotation) LongGun(Character.STATE state) => state switch
    {
        Character.STATE.FIRING => (Vector3.Zero, Vector3.Zero),
        Character.STATE.RUNNING => (new Vector3(0, 0, -0.04f), new Vector3(-4f, 0, 0)),
        Character.STATE.KNEELING_IDLE => (new Vector3(0, 0, -0.06f), new Vector3(-8f, 0, 0)),
        _ => (new Vector3(0, 0, -0.04f), Vector3.Zero),
    };
}
