using System.Globalization;
using Rapsheet.Engine.Widgets;

namespace Rapsheet.Hud;

/// <summary>
/// The moment a level is won: a banner across the top with the time the job took and the officers
/// taken down in it, saying so when the win closes a chain. It shows during the level's own end
/// delay (the exit's victory pause, the cover shooter's outro, the drive's wind-down) and changes none
/// of it; the next level's load or the end panel takes over.
/// </summary>
public class LevelBanner : Panel
{
    public const string TITLE_WON = "JOB DONE!";
    public const string TITLE_CHAIN = "CHAIN CLEARED!";

    public Label? Title;
    public Label? Line;

    private int copsAtStart;
    private bool announced;

    public override void Start()
    {
        copsAtStart = GameStatistics.Instance?.GetCopsKilled() ?? 0;
        Hide();
    }

    public override void Update()
    {
        base.Update();
        if (announced || level == null || !level.IsWon) return;
        announced = true;
        Announce(level);
    }

    private void Announce(Level won)
    {
        var last = won.GetSettings().IsLastInChain == 1;
        if (Title != null) Title.Text = last ? TITLE_CHAIN : TITLE_WON;
        if (Line != null) Line.Text = Describe(won.GetGameDuration(), (GameStatistics.Instance?.GetCopsKilled() ?? 0) - copsAtStart, last);
        Show();
    }

    /// <summary>"Time 1:05 · 3 cops taken down", and at a chain's end that the crew moves on.</summary>
    public static string Describe(float seconds, int cops, bool chainEnd)
    {
        var whole = (int)MathF.Max(0, seconds);
        var text = string.Create(CultureInfo.InvariantCulture, $"Time {whole / 60}:{whole % 60:00}");
        text += cops switch { 0 => " · no cops hurt", 1 => " · 1 cop taken down", _ => $" · {cops} cops taken down" };
        if (chainEnd) text += "\nThe next job starts from here.";
        return text;
    }
}
