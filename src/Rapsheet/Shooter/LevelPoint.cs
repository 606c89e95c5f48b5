using Rapsheet.Engine.Rendering;

namespace Rapsheet.Shooter;

/// <summary>
/// A route point. The cover-shooter hero runs its route of them, takes cover at shelter points and
/// fights the officers listed there in numbered waves: the first wave comes out when the hero
/// arrives, and every 2 s the point drops its dead and calls the next wave once the current one is
/// down; the hero runs on when the list is empty. Officers have routes of their own (enemy points,
/// each with the shelter that covers it and a point to fall back to), and the arena police walk
/// their patrols on the same points. Points and their markers are visible only while a level is edited.
/// </summary>
public class LevelPoint : Component
{
    /// <summary>Seconds between two wave checks.</summary>
    public const float CHECK_ENEMIES_PERIOD = 2f;

    /// <summary>A marker: a fighter waiting or taking cover here faces its position.</summary>
    public Transform? Direction;
    public LevelPoint? NextPoint;
    /// <summary>Enemy points: where the officer runs when <see cref="ShelterObject"/> is destroyed.</summary>
    public LevelPoint? HelpPoint;
    /// <summary>Enemy points: the shelter that covers this point.</summary>
    public Shelter? ShelterObject;
    /// <summary>Hero points: the officers fought from here, each with its wave number.</summary>
    public List<ShooterEnemy> Enemies = new();
    /// <summary>Seconds an arena officer waits here.</summary>
    public float PatrolDelay;
    /// <summary>Enemy cover points: seconds an officer stays before it runs on to <see cref="NextPoint"/>.</summary>
    public float DelayToNextPoint;
    /// <summary>A point to wait or take cover at, facing <see cref="Direction"/>.</summary>
    public bool IsShelter;
    public bool IsPointToLeft;
    /// <summary>Fighters pass straight on to <see cref="NextPoint"/>.</summary>
    public bool IsTransit;
    /// <summary>The hero arriving here wins the level.</summary>
    public bool IsExit;
    /// <summary>A point of an officer's route: nobody moves on from it merely because <see cref="Enemies"/> is empty.</summary>
    public bool IsEnemy;
    /// <summary>The second-to-last point of the hero's route: the level is decided there and the outro plays.</summary>
    public bool IsPenult;

    protected internal float checkEnemiesTimer;
    protected internal int currentWaveNumber;
    protected internal bool isHeroHere;
    private readonly List<ShooterEnemy> dead = new(8);

    public override void Awake()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0, p.Z);
        HideRenderer(Entity);
        if (Direction != null) HideRenderer(Direction.Entity);
    }

    private static void HideRenderer(Entity e)
    {
        var r = e.GetComponent<MeshRenderer>();
        if (r != null) r.Enabled = false;
    }

    public override void Update()
    {
        if (isHeroHere && Enemies.Count > 0) CheckEnemies();
    }

    /// <summary>The hero has arrived: the first wave comes out.</summary>
    public void OnHeroHere()
    {
        isHeroHere = true;
        NewWaveActivate();
    }

    public void NewWaveActivate()
    {
        currentWaveNumber += 1;
        for (var i = 0; i < Enemies.Count; i++)
            if (Enemies[i].WaveNumber == currentWaveNumber) Enemies[i].Activate();
    }

    /// <summary>Every 2 s: the dead leave the list, and an empty wave calls the next one.</summary>
    public void CheckEnemies()
    {
        checkEnemiesTimer += Time.DeltaTime;
        if (!(checkEnemiesTimer > CHECK_ENEMIES_PERIOD)) return;
        checkEnemiesTimer = 0;
        dead.Clear();
        for (var i = 0; i < Enemies.Count; i++)
            if (Enemies[i].IsDead()) dead.Add(Enemies[i]);
        for (var i = 0; i < dead.Count; i++) Enemies.Remove(dead[i]);
        dead.Clear();
        if (GetEnemiesNumberInCurrentWave() == 0) NewWaveActivate();
    }

    public int GetEnemiesNumberInCurrentWave()
    {
        var n = 0;
        for (var i = 0; i < Enemies.Count; i++)
            if (Enemies[i].WaveNumber == currentWaveNumber) n++;
        return n;
    }

    /// <summary>The hero's target: of the current wave, the first living officer standing open, else the first living one.</summary>
    public ShooterEnemy? GetEnemy()
    {
        if (Enemies.Count == 0) return null;
        ShooterEnemy? alive = null;
        for (var i = 0; i < Enemies.Count; i++)
        {
            var e = Enemies[i];
            if (e.WaveNumber != currentWaveNumber || e.IsDead()) continue;
            if (e.IsOpen()) return e;
            alive ??= e;
        }
        return alive;
    }

    public bool IsEmpty() => Enemies.Count == 0;

    public void OnKill(ShooterEnemy criminal) => Enemies.Remove(criminal);

    /// <summary>The world position of the direction marker (a point without one faces along its own forward axis).</summary>
    public Vector3 GetDirection() => Direction != null ? Direction.Position : Transform.Position + Transform.Forward;

    public int GetCurrentWaveNumber() => currentWaveNumber;
    public bool IsHeroHere() => isHeroHere;
}
