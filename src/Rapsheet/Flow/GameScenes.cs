namespace Rapsheet.Flow;

/// <summary>The game's scenes in build order, and how a world for the game is made.</summary>
public static class GameScenes
{
    public const string Init = "Init";
    public const string MainMenu = "MainMenu";
    public const string Game = "Game";

    /// <summary>Registers the scenes: 0 Init, 1 MainMenu, 2 Game, then every other scene file (galleries, tools).</summary>
    public static void Register(World world)
    {
        // What each scene cannot do without: a file that lost them is broken, not merely quiet.
        world.Scenes.Register(Init, "Scenes/Init", typeof(InitScene), typeof(LevelsManager), typeof(SkinsManager), typeof(GameStatistics), typeof(AdGate), typeof(AnalyticsManager));
        world.Scenes.Register(MainMenu, "Scenes/MainMenu", typeof(Hud.MainMenu));
        world.Scenes.Register(Game, "Scenes/Game", typeof(Flow.Game), typeof(UI), typeof(BalanceManager), typeof(TemplatesManager), typeof(CameraWrapper));
        foreach (var path in world.Resources.List("Scenes"))
        {
            var name = path["Scenes/".Length..];
            if (world.Scenes.BuildIndexOf(name) < 0) world.Scenes.Register(name, path);
        }
    }

    /// <summary>A world that knows the game's components and scenes.</summary>
    public static World CreateWorld(WorldOptions options)
    {
        var assemblies = new List<System.Reflection.Assembly>(options.ComponentAssemblies) { typeof(GameScenes).Assembly };
        var world = new World(new WorldOptions
        {
            ContentRoot = options.ContentRoot,
            Prefs = options.Prefs,
            Seed = options.Seed,
            DataDirectory = options.DataDirectory,
            ComponentAssemblies = assemblies,
        });
        Register(world);
        // A scene that cannot be loaded is shown over the one still playing, once, with a way back.
        world.Scenes.LoadFailed += (name, ex) => ErrorScreen.Show(world, $"The scene {name} cannot be loaded", ex.Message);
        Levels.LevelFormat.Register(world.Templates);
        Driving.DriveWarmUp.Start(options.ContentRoot);
        SoundClips.Register(world.Audio);
        Hud.Icons.GameIcons.Register(world.Pictures);
        return world;
    }

    /// <summary>Opens the start-up scene; with <paramref name="firstScene"/> it then opens that scene instead of the main menu.</summary>
    public static void Boot(World world, string? firstScene = null)
    {
        if (firstScene != null) world.LaunchOptions[InitScene.FirstSceneOption] = firstScene;
        world.Scenes.LoadNow(Init);
    }
}
