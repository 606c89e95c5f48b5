using Rapsheet.Combat;
using Rapsheet.Shooter;

namespace Rapsheet.Tests.Shooter;

/// <summary>
/// A small cover-shooter ground on top of the combat test scene, with the cover-shooter balance in
/// force: a hero and officers built from the shipped fighters, route points made in code, and a
/// stopwatch in frames of 1/60 s.
/// </summary>
public sealed class CoverGround
{
    public Combat.Arena Arena { get; }

    private CoverGround(Combat.Arena arena) => Arena = arena;

    /// <summary>The ground, on the table's first cover-shooter level; <paramref name="balance"/> replaces numbers of its table.</summary>
    public static CoverGround Open(IDictionary<string, string>? balance = null, ulong seed = 1) =>
        new(Combat.Arena.Open(levelIndex: 1, shooter: balance, seed: seed));

    public World World => Arena.World;

    /// <summary>The hero as a level builds it, on its first frame (started), not yet activated.</summary>
    public ShooterHero Hero(Vector3 position, LevelPoint? firstPoint = null)
    {
        var e = Arena.Spawn("Fighters/Hero", position);
        e.Layer = Const.LAYER_HERO;
        var hero = e.AddComponent<ShooterHero>();
        hero.Geometry = e.Transform.Find("Figure/Geometry")?.Entity;
        hero.FirstPoint = firstPoint;
        Arena.Run(1);
        return hero;
    }

    /// <summary>An officer of wave <paramref name="wave"/>, set up as the content would, started, and waiting for its wave; it never scores a critical hit.</summary>
    public ShooterEnemy Officer(Vector3 position, int wave = 1, LevelPoint? firstPoint = null, int weapon = 0, float yaw = 0, Action<ShooterEnemy>? setUp = null)
    {
        var e = Arena.Spawn("Fighters/PoliceOfficer", position, yaw);
        var officer = e.AddComponent<ShooterEnemy>();
        officer.WaveNumber = wave;
        officer.FirstPoint = firstPoint;
        officer.CurrentWeaponIndex = weapon;
        officer.Geometry = e.Transform.Find("Figure/Geometry")?.Entity;
        officer.criticalChance = 0;
        setUp?.Invoke(officer);
        Arena.Run(1);
        return officer;
    }

    /// <summary>A hero cover point fighting <paramref name="enemies"/>, facing <paramref name="facing"/>.</summary>
    public LevelPoint Cover(string name, Vector3 position, Vector3 facing, params ShooterEnemy[] enemies)
    {
        var p = Arena.Point(name, position, shelter: true, facing: facing);
        p.Enemies.AddRange(enemies);
        return p;
    }

    public void Run(int frames) => Arena.Run(frames);

    public void RunSeconds(float seconds) => Arena.RunSeconds(seconds);
}
