namespace Rapsheet.Driving;

/// <summary>
/// How the street and its traffic are made: with the level only the stretches the camera sees before
/// the car moves; then, a piece a frame while the car waits to start, the other stretches and the
/// traffic cars. A stretch keeps the look it was made with all drive long, so only the look each of
/// its items shows is built; the others stay stand-ins. Nothing is made while driving.
/// </summary>
public partial class City
{
    /// <summary>
    /// How far ahead of the car the camera sees the street before the car moves: riding 11 behind and
    /// 11 above it, looking 35° down with a 50° field, it sees the ground up to about 55 ahead.
    /// </summary>
    public const float FIRST_SIGHT = 100f;
    /// <summary>Traffic cars made in one frame while the pool is filled.</summary>
    public const int CARS_A_FRAME = 5;

    // What of the street and the pool is still to be made, in the frames after the start.
    private bool poolStarted;
    private int partsToMake;
    private int carsToMake;

    /// <summary>True once every stretch and traffic car of the pool is made.</summary>
    public bool IsPoolMade => poolStarted && partsToMake == 0 && carsToMake == 0;

    /// <summary>
    /// The next piece of the street still to be made, one a frame: a stretch (laid at the end of the
    /// street until the start's stretches lie, then parked), then the traffic cars, a few at a time.
    /// </summary>
    private void MakeRest()
    {
        if (partsToMake > 0)
        {
            if (MakePart() && instancesToCity.Count < PARTS_AT_START) AddNewPart();
            return;
        }
        for (var i = 0; i < CARS_A_FRAME && carsToMake > 0; i++) MakeCar();
    }

    /// <summary>Makes one stretch and parks it; false when the template makes no stretch (the street then stays as it is).</summary>
    private bool MakePart()
    {
        if (partsToMake == 0 || CityPartTemplate == null) return false;
        partsToMake--;
        // Its items painted themselves as they were made: it goes out as it is.
        var part = Instantiate(CityPartTemplate, storagePoint, Quaternion.Identity).GetComponent<CityPart>();
        if (part == null)
        {
            Log.Error($"{CityPartTemplate.Path}: a street stretch has no CityPart; the street stays empty");
            partsToMake = 0;
            return false;
        }
        part.Transform.SetParent(CityWrapper, keepWorld: true);
        // A stretch is parked and laid again all drive long: its switches must find room.
        part.Entity.ReserveSwitch();
        instancesToStorage.Enqueue(part);
        return true;
    }

    private void MakeCar()
    {
        if (EnemyTemplate == null) return;
        carsToMake--;
        creating = true;
        var enemy = Instantiate(EnemyTemplate, storagePoint, Quaternion.Identity).GetComponent<RacingEnemy>();
        if (enemy == null)
        {
            creating = false;
            Log.Error($"{EnemyTemplate.Path}: a traffic car has no RacingEnemy; the street has no traffic");
            carsToMake = 0;
            return;
        }
        enemy.Transform.SetParent(CityWrapper, keepWorld: true);
        var shown = enemy.Repaint();
        creating = false;
        enemies.Add(enemy);
        if (shown) enemyInstances.Enqueue(enemy);
        else Log.Error($"{EnemyTemplate.Path}: a traffic car shows no model; it stays parked");
    }
}
