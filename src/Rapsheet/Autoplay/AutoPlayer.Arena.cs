namespace Rapsheet.Autoplay;

/// <summary>
/// The arena: walk a path around the walls to the exit lock, and stand still to let the hero shoot
/// whenever a cop is in its line of fire. The runner only walks.
/// </summary>
public sealed partial class AutoPlayer
{
    private ArenaPathfinder? paths;
    private readonly List<Vector3> route = new();
    private float replanTimer;
    private Vector3 lastPosition;
    private float stuckTimer;
    private float unstickTimer;
    private Vector2 unstickDirection;
    private float standoffTimer;
    private int standoffHealth;
    private float ignoreTimer;
    private const float StandoffSeconds = 3f;

    // What the arena holds, looked up once per level: all of it is there from the level's start.
    private ArcheroHero? hero;
    private Locker? locker;
    private readonly List<ArcheroEnemy> police = new();

    private void LookAtArena(World world)
    {
        hero = world.FindFirst<ArcheroHero>();
        locker = world.FindFirst<Locker>();
        police.AddRange(world.FindAll<ArcheroEnemy>());
    }

    private void ForgetArena()
    {
        paths = null;
        route.Clear();
        hero = null;
        locker = null;
        police.Clear();
    }

    private int HealthOfPolice()
    {
        var sum = 0;
        foreach (var e in police) sum += Math.Max(0, e.GetHP());
        return sum;
    }

    private void SteerArena(World world, ArcheroHero hero)
    {
        if (locker == null) return;

        var dt = world.Time.DeltaTime;

        // Stand still while a cop is in the line of fire: the hero shoots on its own. A stand-off in
        // which nobody is hurt (a shot that a corner swallows) is given up after a while: walk on.
        // The runner never stands for a fight.
        var shooting = false;
        if (ignoreTimer > 0) ignoreTimer -= dt;
        else if (!IsRunner)
            foreach (var enemy in police)
                if (!enemy.IsDead() && hero.CheckEnemy(enemy)) { shooting = true; break; }
        if (shooting)
        {
            var health = HealthOfPolice();
            if (health != standoffHealth) { standoffHealth = health; standoffTimer = 0; }
            // In a fight the rifle's rate of fire wins it: take it while it is loaded.
            TakeWeapon(world, hero, Game.WEAPON_INDEX_RIFLE);
            standoffTimer += dt;
            if (standoffTimer < StandoffSeconds) return;
            standoffTimer = 0;
            ignoreTimer = 1.5f;
            replanTimer = 0;
        }
        var pos = hero.Transform.Position;
        if (paths == null)
        {
            paths = new ArenaPathfinder(world);
            paths.Build();
            replanTimer = 0;
            lastPosition = pos;
        }
        // Without a way to the exit the next try waits for the next plan, like any other.
        replanTimer -= dt;
        if (replanTimer <= 0)
        {
            paths.FindPath(pos, locker.Transform.Position, route);
            replanTimer = ReplanSeconds;
        }
        while (route.Count > 1 && Vector3.Distance(MathX.Flat(pos), MathX.Flat(route[0])) < WaypointReach) route.RemoveAt(0);
        if (route.Count == 0) return;

        Vector2 steer;
        if (unstickTimer > 0)
        {
            unstickTimer -= dt;
            steer = unstickDirection;
        }
        else
        {
            var d = MathX.Flat(route[0] - pos);
            if (d.LengthSquared() < 1e-6f) return;
            d = Vector3.Normalize(d);
            steer = new Vector2(d.X, d.Z);
        }

        // A walk that gets nowhere for a second is stuck on a corner: sidestep, then plan again.
        if (Vector3.Distance(pos, lastPosition) < 0.02f) stuckTimer += dt; else stuckTimer = 0;
        lastPosition = pos;
        if (stuckTimer > 1f)
        {
            stuckTimer = 0;
            unstickTimer = 0.35f;
            unstickDirection = new Vector2(-steer.Y, steer.X) * (world.Random.Range(0, 2) == 0 ? 1 : -1);
            replanTimer = 0;
        }
        world.Input.Next.LeftStick = steer;
    }
}
