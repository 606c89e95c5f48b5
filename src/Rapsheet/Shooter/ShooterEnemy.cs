namespace Rapsheet.Shooter;

/// <summary>
/// The police officer of the cover-shooter levels, as far as fires, explosions and blowing shelters
/// need it: a fighter they can find, that takes part in the fight once activated. Its route, cover
/// cycle and waves come with the cover-shooter mode.
/// </summary>
public class ShooterEnemy : Character
{
}
