using Rapsheet.Arena;
using Rapsheet.Combat;
using Rapsheet.Engine.Physics;
using Rapsheet.Shooter;

namespace Rapsheet.Tests.Combat;

/// <summary>
/// A small fighting ground for combat tests: the start-up scene's run-long objects, then a scene of
/// our own with the balance tables read, the template holder, a health-bar container, a HUD hub
/// without panels, a level controller (it owns the boosts and hears a hero's death), a camera and a solid floor. The current level is
/// an arena level unless <see cref="Open"/> is told otherwise; tables can have a few numbers changed.
/// </summary>
public sealed class Arena
{
    private const string Scene = """
        { "scene": "CombatTest", "entities": [
          { "name": "GameSettings", "components": [ { "type": "GameSettings" } ] },
          { "name": "BalanceManager", "components": [
              { "type": "BalanceManager", "ArcheroSettingsFile": "@Data/balance_arena", "ShooterSettingsFile": "@Data/balance_shooter" } ] },
          { "name": "Editor", "components": [ { "type": "LevelEditor" } ] },
          { "name": "VibrationManager", "components": [ { "type": "VibrationManager" } ] },
          { "name": "TemplatesManager", "components": [ { "type": "TemplatesManager", "BloodTemplate": "@Templates/Blood",
              "ArcheroHpBarTemplate": "@Templates/ArcheroHpBar", "ShooterHpBarTemplate": "@Templates/ShooterHpBar",
              "DamagePopupTemplate": "@Templates/DamagePopup" } ] },
          { "name": "HPBars", "components": [ { "type": "HPBars" } ] },
          { "name": "HUD", "components": [ { "type": "UI" } ] },
          { "name": "Level", "components": [ { "type": "Level" } ] },
          { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] },
          { "name": "Floor", "position": [0, -0.5, 0], "scale": [80, 1, 80], "components": [ { "type": "BoxCollider" } ] }
        ] }
        """;

    public World World { get; }

    private Arena(World world) => World = world;

    /// <summary>
    /// Opens the ground. <paramref name="arena"/> and <paramref name="shooter"/> replace numbers of the
    /// arena and cover-shooter tables ("HeroRifleSize" → "3"); <paramref name="levelIndex"/> picks the
    /// current level of the shipped table (0 is an arena level, 1 a cover-shooter level).
    /// </summary>
    public static Arena Open(int levelIndex = 0, IDictionary<string, string>? arena = null, IDictionary<string, string>? shooter = null, ulong seed = 1)
    {
        var store = PrefsStore.InMemory();
        store.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, levelIndex);
        var world = TestWorld.Create(store, seed);
        if (arena != null) Patch(world, "Data/balance_arena", arena);
        if (shooter != null) Patch(world, "Data/balance_shooter", shooter);
        world.Resources.Override("Scenes/CombatTest", Scene);
        world.Scenes.Register("CombatTest", "Scenes/CombatTest");
        GameScenes.Boot(world, "CombatTest");
        world.Run(2);
        if (world.ActiveScene.Name != "CombatTest") throw new InvalidOperationException("the combat test scene did not open");
        return new Arena(world);
    }

    private static void Patch(World world, string path, IDictionary<string, string> values)
    {
        var xml = System.Xml.Linq.XDocument.Parse(world.Resources.LoadText(path).Text);
        foreach (var (name, value) in values)
        {
            var element = xml.Root!.Element(name) ?? throw new ArgumentException($"{path} has no {name}");
            element.Value = value;
        }
        world.Resources.Override(path, xml.ToString());
    }

    public Entity Spawn(string template, Vector3 position, float yaw = 0) =>
        World.ActiveScene.Instantiate(World.Templates.Get(template), position, MathX.Euler(0, yaw, 0));

    /// <summary>The arena hero, started (one frame run).</summary>
    public ArcheroHero Hero(Vector3 position, float yaw = 0)
    {
        var hero = Spawn("Fighters/ArenaHero", position, yaw).GetComponent<ArcheroHero>()!;
        Run(1);
        return hero;
    }

    /// <summary>A police officer with the arena behaviour, started (one frame run).</summary>
    public ArcheroEnemy Officer(Vector3 position, float yaw = 0, LevelPoint? firstPoint = null, int weapon = 0)
    {
        var e = Spawn("Fighters/PoliceOfficer", position, yaw);
        var enemy = AddFighter<ArcheroEnemy>(e, weapon);
        enemy.FirstPoint = firstPoint;
        Run(1);
        return enemy;
    }

    /// <summary>A cover-shooter officer, for what the areas hurt: started, activated, at <paramref name="hp"/> of 100, never scoring a critical hit.</summary>
    public ShooterEnemy ShooterOfficer(Vector3 position, int hp = 100)
    {
        var e = Spawn("Fighters/PoliceOfficer", position);
        var enemy = AddFighter<ShooterEnemy>(e, 0);
        enemy.criticalChance = 0;
        Run(1);
        enemy.HP_MAX = 100;
        enemy.hp = hp;
        enemy.isActivated = true;
        return enemy;
    }

    private static T AddFighter<T>(Entity e, int weapon) where T : Character, new()
    {
        var fighter = e.AddComponent<T>();
        fighter.CurrentWeaponIndex = weapon;
        return fighter;
    }

    /// <summary>Something to shoot at: a bare fighter with no body, standing open.</summary>
    public Character Dummy(Vector3 position)
    {
        var e = World.ActiveScene.CreateEntity("Dummy");
        e.Transform.Position = position;
        return e.AddComponent<TargetDummy>();
    }

    /// <summary>A weapon button of the HUD's kind: a count label and a recharge gauge.</summary>
    public UI__Weapon Button()
    {
        var e = World.ActiveScene.CreateEntity("WeaponButton");
        var button = e.AddComponent<UI__Weapon>();
        button.Bullets = World.ActiveScene.CreateEntity("Count", e.Transform).AddComponent<Rapsheet.Engine.Widgets.Label>();
        button.ProgressBar = World.ActiveScene.CreateEntity("Gauge", e.Transform).Transform;
        button.ResetSize();
        return button;
    }

    /// <summary>A wall: a solid box on the walls layer, tagged as a building.</summary>
    public Entity Wall(Vector3 center, Vector3 size)
    {
        var e = World.ActiveScene.CreateEntity("Wall");
        e.Layer = Const.LAYER_WALLS;
        e.Tag = Const.TAG_BUILDING;
        e.Transform.Position = center;
        e.AddComponent<BoxCollider>().Size = size;
        return e;
    }

    public LevelPoint Point(string name, Vector3 position, float patrolDelay = 0, bool shelter = false, bool transit = false, Vector3? facing = null)
    {
        var e = World.ActiveScene.CreateEntity(name);
        e.Transform.Position = position;
        var p = e.AddComponent<LevelPoint>();
        p.PatrolDelay = patrolDelay;
        p.IsShelter = shelter;
        p.IsTransit = transit;
        if (facing is { } f)
        {
            var marker = World.ActiveScene.CreateEntity(name + "Dir");
            marker.Transform.Position = f;
            p.Direction = marker.Transform;
        }
        return p;
    }

    public void Run(int frames) => World.Run(frames, TestWorld.Frame);

    public void RunSeconds(float seconds) => World.Run((int)MathF.Round(seconds * 60), TestWorld.Frame);

    public double Now => World.Time.Time;
}

/// <summary>A fighter that does nothing of its own: it stands open and takes what is done to it.</summary>
public sealed class TargetDummy : Character
{
}
