using System.Collections;
using Rapsheet.Engine.Widgets;

namespace Rapsheet.Hud;

/// <summary>
/// The skins-and-statistics screen: one entry per outfit with a button to wear it, and the wins and
/// cops-killed counts. Opening it scrolls to the last outfits the player's progress has reached.
/// </summary>
public class AchievementsPanel : Panel
{
    public static AchievementsPanel? Instance;

    public const float HIDE_DELAY = 0.2f;

    public ScrollView? scrollView;
    public Widget? contentPanel;

    private GameStatisticsPanel? statisticsPanel;
    private AchievementItem[] items = Array.Empty<AchievementItem>();

    public override void Awake()
    {
        Instance = this;
        statisticsPanel = GetComponentInChildren<GameStatisticsPanel>();
        items = GetComponentsInChildren<AchievementItem>().ToArray();
    }

    public override void Start() => Hide();

    public IReadOnlyList<AchievementItem> Items => items;

    public override void Show()
    {
        base.Show();
        Repaint();
    }

    public void ShowTabSkins()
    {
        Show();
        ScrollToLastAvailable();
        ScrollIntoView(SkinsManager.Instance?.GetCurrentSkinIndex() ?? 0);
    }

    /// <summary>
    /// Moves the list the least that shows the worn outfit's whole card, within the list's ends: the
    /// snap to the progress's outfits may leave it cut at an edge.
    /// </summary>
    public void ScrollIntoView(int skinIndex)
    {
        if (contentPanel == null || scrollView?.Viewport is not { } viewport) return;
        Widget? card = null;
        foreach (var item in items)
            if (item.Index == skinIndex) card = item.GetComponent<Widget>();
        if (card == null) return;
        Canvas.ForceUpdateCanvases(World);
        var v = viewport.Rect;
        var c = card.Rect;
        var dx = c.X < v.X ? v.X - c.X : c.XMax > v.XMax ? v.XMax - c.XMax : 0;
        contentPanel.AnchoredPosition += new Vector2(dx, 0);
        contentPanel.AnchoredPosition += new Vector2(scrollView.BoundsCorrection().X, 0);
    }

    public void Repaint()
    {
        statisticsPanel?.Repaint();
        var skins = SkinsManager.Instance?.GetSkins().items ?? Array.Empty<SkinSettings>();
        var levelIndex = LevelsManager.Instance?.GetCurrentLevelIndex() ?? 0;
        var skin = SkinsManager.Instance?.GetCurrentSkinIndex() ?? 0;
        for (var i = 0; i < items.Length; i++)
        {
            items[i].SetPanel(this);
            items[i].Repaint(levelIndex, skin, i < skins.Length ? skins[i].AvailableFrom : 0);
        }
    }

    public void OnActivateSkin(int index)
    {
        SkinsManager.Instance?.SetCurrentSkinIndex(index);
        Repaint();
        FindFirst<Hero4Menu>()?.Repaint();
        StartRoutine(hideWithDelay());
    }

    private IEnumerator hideWithDelay()
    {
        yield return Wait.Seconds(HIDE_DELAY);
        Hide();
    }

    public void ScrollToLastAvailable()
    {
        var n = (LevelsManager.Instance?.GetCurrentLevelIndex() ?? 0) + 1;
        var skins = SkinsManager.Instance?.GetSkins().items ?? Array.Empty<SkinSettings>();
        var reached = new List<Widget>();
        for (var i = 0; i < items.Length && i < skins.Length; i++)
        {
            if (skins[i].AvailableFrom > n) continue;
            var w = items[i].GetComponent<Widget>();
            if (w != null) reached.Add(w);
        }
        if (reached.Count >= 2) SnapTo(reached[^2]);
    }

    /// <summary>Moves the list so that <paramref name="target"/> sits where the content's origin was.</summary>
    public void SnapTo(Widget? target)
    {
        if (target == null || contentPanel == null || scrollView == null) return;
        var view = scrollView.GetComponent<Widget>();
        if (view == null) return;
        view.ForceLayout();
        var a = view.InverseTransformPoint(contentPanel.Position);
        var b = view.InverseTransformPoint(target.Position);
        contentPanel.AnchoredPosition = a - b;
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}

/// <summary>One outfit's entry on the skins screen.</summary>
public class AchievementItem : Component
{
    public int Index;
    public Label? Description;
    public Entity? BtnActivate;
    public Entity? BtnActivated;

    private AchievementsPanel? panel;

    public override void Awake()
    {
        BtnActivate?.SetActive(false);
        BtnActivated?.SetActive(false);
    }

    public void SetPanel(AchievementsPanel owner) => panel = owner;

    /// <summary>Every outfit is open to the player; the one worn shows its mark instead of the button.</summary>
    public void Repaint(int currentLevelIndex, int currentSkinIndex, int availableFrom)
    {
        if (Description != null) Description.Text = "Already available";
        BtnActivate?.SetActive(currentSkinIndex != Index);
        BtnActivated?.SetActive(currentSkinIndex == Index);
    }

    public void OnActivate() => panel?.OnActivateSkin(Index);
}

/// <summary>The statistics line of the skins screen.</summary>
public class GameStatisticsPanel : Component
{
    public Label? TextField;

    public void Repaint()
    {
        if (TextField == null) return;
        var stats = GameStatistics.Instance;
        TextField.Text = "Wins: " + (stats?.GetWins() ?? 0) + "\nCops killed: " + (stats?.GetCopsKilled() ?? 0);
    }
}
