namespace Rapsheet.Flow;

/// <summary>The start-up scene's driver: frame pacing, then on to the main menu.</summary>
public class InitScene : Component
{
    /// <summary>Launch option naming the scene to open instead of the main menu (the desktop's --scene).</summary>
    public const string FirstSceneOption = "scene";

    public override void Start()
    {
        Time.TargetFrameRate = 60;
        var first = World.LaunchOptions.TryGetValue(FirstSceneOption, out var s) ? s : GameScenes.MainMenu;
        World.Scenes.Load(first);
    }
}
