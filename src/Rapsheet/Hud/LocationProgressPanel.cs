/*
 * Fills the title and markers once, in Start, from the current level's settings; a later change of
 * level does not repaint them.
 */
using Rapsheet.Engine.Widgets;

namespace Rapsheet.Hud;

/// <summary>The main menu's district title with one marker per chain: passed green, current white, ahead black.</summary>
public class LocationProgressPanel : Component
{
    public Label? LocationName;
    public Image[] Progress = Array.Empty<Image>();

    public static readonly Color Passed = new(0, 1, 0, 1);
    public static readonly Color Current = new(1, 1, 1, 1);
    public static readonly Color Ahead = new(0, 0, 0, 1);

    public override void Start()
    {
        // With no manager, title and markers keep the look they had.
        var manager = FindFirst<LevelsManager>();
        if (manager == null) return;
        var level = manager.GetCurrentLevelSettings();
        if (LocationName != null) LocationName.Text = "DISTRICT #" + level.Location;
        // Chains count from 1, the array from 0: Chain 2 with three markers gives green, white,
        // black.
        for (var i = 1; i <= Progress.Length; i++)
            Progress[i - 1].Color = i == level.Chain ? Current : i > level.Chain ? Ahead : Passed;
    }

    public void OnPlay() => World.Scenes.Load(GameScenes.Game);
}
