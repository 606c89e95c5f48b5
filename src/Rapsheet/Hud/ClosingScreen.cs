using System.Globalization;
using Rapsheet.Engine.Widgets;

namespace Rapsheet.Hud;

/// <summary>
/// Shown in place of the mission-completed panel when the campaign's last level is won: thanks, and
/// the player's counts over the whole campaign. Playing on replays that last level, as winning it
/// always does; the menu is the other way out.
/// </summary>
public class ClosingScreen : Panel
{
    public static ClosingScreen? Instance;

    public Label? Statistics;

    public override void Awake() => Instance = this;

    public override void Start() => Hide();

    public override void Show()
    {
        if (Statistics != null) Statistics.Text = Describe(GameStatistics.Instance);
        base.Show();
    }

    /// <summary>The campaign's counts, one a line.</summary>
    public static string Describe(GameStatistics? stats) => string.Create(CultureInfo.InvariantCulture,
        $"Jobs won: {stats?.GetWins() ?? 0}\nJobs lost: {stats?.GetLoses() ?? 0}\nCops taken down: {stats?.GetCopsKilled() ?? 0}");

    public void OnPlayAgain()
    {
        Hide();
        level?.Next();
    }

    public void OnMenu()
    {
        Hide();
        level?.Exit();
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
