namespace Rapsheet.Flow;

/// <summary>The start-up scene's driver: frame pacing, then on to the main menu.</summary>
public class InitScene : Component
{
    /// <summary>Launch option naming the scene to open instead of the main menu (the desktop's --scene).</summary>
    public const string FirstSceneOption = "scene";

    public override void Start()
    {
        Time.TargetFrameRate = 60;
        // Once a run: what the store found when it opened (damage set aside, a folder that keeps nothing).
        if (World.Prefs.Notice is { } notice) StoreNotice.Show(World, notice);
        // The option names the first scene once: start-up is not repeated when a scene loads again.
        var first = World.LaunchOptions.Remove(FirstSceneOption, out var s) ? s : GameScenes.MainMenu;
        if (first == GameScenes.Init || World.Scenes.BuildIndexOf(first) < 0)
        {
            Log.Warning($"There is no scene '{first}' to open after start-up; the main menu opens instead.");
            first = GameScenes.MainMenu;
        }
        World.Scenes.Load(first);
    }
}
