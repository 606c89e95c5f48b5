namespace Rapsheet.Driving;

/// <summary>
/// The endless street of a driving level and its one controller. It lays a few recycled stretches of
/// street ahead of the hero's car and takes them away behind it, places traffic from a fixed pool of
/// cars as the level's difficulty says, counts the drive's clock and the car's lives on the racing
/// panel, and decides the drive: thirty seconds survived win it, a third crash loses it. Either way
/// two police cars sweep in from behind, and the level controller hears the result five seconds later.
/// </summary>
public partial class City : Component
{
    public const int PARTS_COUNT = 6;
    public const int PARTS_AT_START = 4;
    public const int ENEMIES_COUNT = 20;
    public const float SPAWN_PERIOD = 0.5f;
    /// <summary>No new car while the farthest one is more than this far ahead of the hero.</summary>
    public const float SPAWN_AHEAD_LIMIT = 100f;
    /// <summary>With no car on the street the next one starts this much farther ahead.</summary>
    public const float SPAWN_FIRST_EXTRA = 100f;
    public const float LANE_Z = 1.5f;
    public const float HIT_PAUSE = 4f;
    public const float FINISH_SPEED = 40f;
    public const float POLICE_BEHIND = 10f;
    public const float POLICE_RESET_BEHIND = 1000f;
    public const float DEACTIVATE_DELAY = 3f;
    public const float LEVEL_END_DELAY = 5f;
    /// <summary>At the end the camera eases back and up this far, so the police closing in behind come into view.</summary>
    public static readonly Vector3 END_SHOT_OFFSET = new(-9f, 3f, 0f);
    public const float END_SHOT_SECONDS = 1.5f;

    public Transform? CityWrapper;
    public Template? CityPartTemplate;
    public Template? EnemyTemplate;
    public Entity? PoliceCars;
    public Entity? PoliceCar1;
    public Entity? PoliceCar2;

    private Queue<CityPart> instancesToStorage = new();
    private Queue<CityPart> instancesToCity = new();
    private List<RacingEnemy> enemies = new();
    private Queue<RacingEnemy> enemyInstances = new();
    private float sizeOneCityPart = 75f;
    private float currentX;
    private Vector3 storagePoint = new(1000, 1000, 1000);
    private UI? ui;
    private Level? level;
    private RacingHero? hero;
    private CameraWrapper? cameraWrapper;
    private readonly float[] trafficSettingsDistance = { 40, 30, 30, 20, 20 };
    private readonly int[] trafficSettingsChance = { 50, 60, 70, 80, 100 };
    private int currentTrafficLevel;
    private float trafficDistance;
    private float enemySpawnTimer;
    private float deltaSpawnX;
    private bool isTraficStarted;
    private float gameTimer;
    private float hitTimer;
    private float levelDuration = 30f;
    private int hpMax = 3;
    private int hp;
    private bool isFinished;
    private int finishedResult;
    // While the pool is first filled a car that shows no model parks itself; it is kept out of the pool.
    private bool creating;
    // Where the camera rig rides on the car, kept when the end's shot moves it, for a respawn.
    private Vector3 rigLocalPosition;
    private Quaternion rigLocalRotation = Quaternion.Identity;
    private bool rigPoseKept;
    private RoutineHandle? endShot;
    // The end's timed steps, made at the first end and reused after a respawn.
    private DelayedCall? deactivateAllEnemies;
    private DelayedCall? levelEnd;
    private EndShotRun? endShotRun;

    public override void Awake()
    {
        deactivateAllEnemies = new DelayedCall(DeactivateAllEnemies);
        levelEnd = new DelayedCall(LevelEnd);
        endShotRun = new EndShotRun(this);
    }

    public override void Start()
    {
        ui = World.FindFirst<UI>();
        level = World.FindFirst<Level>();
        hp = hpMax;
        ui?.HPReset();
        ui?.ProgressReset();

        levelDuration = 30f;
        var difficult = LevelsManager.Instance?.GetCurrentLevelSettings().Difficult ?? 0;
        currentTrafficLevel = Math.Clamp(difficult, 0, trafficSettingsDistance.Length - 1);
        if (currentTrafficLevel != difficult)
            Log.Error($"{Entity.Name}/City: difficulty {difficult} is outside 0 to 4; the traffic of difficulty {currentTrafficLevel} is used");
        trafficDistance = trafficSettingsDistance[currentTrafficLevel];

        // A police group built from a template of its own names its two cars as its first two children.
        if (PoliceCars != null)
        {
            var group = PoliceCars.Transform;
            if (PoliceCar1 == null && group.ChildCount > 0) PoliceCar1 = group.GetChild(0).Entity;
            if (PoliceCar2 == null && group.ChildCount > 1) PoliceCar2 = group.GetChild(1).Entity;
        }

        hero = World.FindFirst<RacingHero>();
        cameraWrapper = hero?.GetComponentInChildren<CameraWrapper>();

        // Sized for the whole street and pool at once: moving a part or a car later makes no garbage.
        instancesToStorage = new Queue<CityPart>(PARTS_COUNT);
        instancesToCity = new Queue<CityPart>(PARTS_COUNT);
        enemies = new List<RacingEnemy>(ENEMIES_COUNT);
        enemyInstances = new Queue<RacingEnemy>(ENEMIES_COUNT);
        storagePoint = new Vector3(1000, 1000, 1000);

        poolStarted = true;
        if (CityPartTemplate != null) partsToMake = PARTS_COUNT;
        else Log.Error($"{Entity.Name}/City: no street stretch template (CityPartTemplate); the street stays empty");
        if (EnemyTemplate != null) carsToMake = ENEMIES_COUNT;
        else Log.Error($"{Entity.Name}/City: no traffic car template (EnemyTemplate); the street has no traffic");

        // Only the stretches the camera sees before the car moves are made with the level; the rest of
        // the street and the traffic's pool follow over the next frames, while the car waits to start.
        var heroX = hero?.Transform.Position.X ?? 0f;
        while (instancesToCity.Count < PARTS_AT_START && currentX - sizeOneCityPart / 2 <= heroX + FIRST_SIGHT && MakePart())
            AddNewPart();
    }

    public void AddNewPart()
    {
        // A stretch wanted before its frame came is made at once: the street never has a gap.
        if (instancesToStorage.Count == 0) MakePart();
        if (instancesToStorage.Count == 0) return;
        var part = instancesToStorage.Dequeue();
        part.Entity.SetActive(true);
        part.Transform.Position = new Vector3(currentX, 0, 0);
        instancesToCity.Enqueue(part);
        currentX += sizeOneCityPart;
    }

    public override void Update()
    {
        MakeRest();
        if (isFinished) return;

        if (hitTimer == 0)
        {
            gameTimer += Time.DeltaTime;
            var progress = gameTimer / (levelDuration / 100f);
            if (progress >= 100f)
            {
                Finish(1);
                return;
            }
            ui?.ProgressUpdate(progress);
        }
        else
        {
            // The clock stands still for a while after a crash.
            hitTimer -= Time.DeltaTime;
            if (hitTimer <= 0) hitTimer = 0;
        }

        if (hero != null && hero.Transform.Position.X > currentX - 2 * sizeOneCityPart)
        {
            AddNewPart();
            if (instancesToCity.Count >= 2)
            {
                var old = instancesToCity.Dequeue();
                old.Transform.Position = storagePoint;
                instancesToStorage.Enqueue(old);
            }
            isTraficStarted = true;
        }

        CheckEnemySpawn();
        SwitchOffStoredParts();
    }

    /// <summary>
    /// A parked stretch of street is switched off once its new look is painted: out of sight at the
    /// parking place, it costs the frame nothing until it is laid again.
    /// </summary>
    private void SwitchOffStoredParts()
    {
        foreach (var part in instancesToStorage)
            if (part.Entity.ActiveSelf && part.PendingRepaints == 0) part.Entity.SetActive(false);
    }


    public int Hp => hp;
    public int HpMax => hpMax;
    public float GameTimer => gameTimer;
    public float HitTimer => hitTimer;
    public float LevelDuration => levelDuration;
    public bool IsFinished => isFinished;
    public int FinishedResult => finishedResult;
    public bool IsTraficStarted => isTraficStarted;
    public float DeltaSpawnX => deltaSpawnX;
    public float EnemySpawnTimer => enemySpawnTimer;
    public float TrafficDistance => trafficDistance;
    public int CurrentTrafficLevel => currentTrafficLevel;
    public float CurrentX => currentX;
    public int FreeCars => enemyInstances.Count;
    public IReadOnlyList<RacingEnemy> Enemies => enemies;
    public IReadOnlyCollection<CityPart> PartsOnStreet => instancesToCity;
}
