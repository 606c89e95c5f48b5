using Rapsheet.Engine.Widgets;

namespace Rapsheet.Hud;

/// <summary>The drive's hit points (each icon with a lost look, child 0, and an intact look, child 1) and its progress, 0 to 100.</summary>
public class RacingPanel : Panel
{
    public Slider? ProgressBar;
    public Transform[] HPBar = Array.Empty<Transform>();

    public void HPReset()
    {
        foreach (var icon in HPBar)
        {
            icon.GetChild(0).Entity.SetActive(false);
            icon.GetChild(1).Entity.SetActive(true);
        }
    }

    public void HPUpdate(int value)
    {
        for (var i = 1; i <= HPBar.Length; i++)
        {
            HPBar[i - 1].GetChild(0).Entity.SetActive(value < i);
            HPBar[i - 1].GetChild(1).Entity.SetActive(value >= i);
        }
    }

    public void ProgressReset()
    {
        if (ProgressBar != null) ProgressBar.Value = 0;
    }

    public void ProgressUpdate(float value)
    {
        if (ProgressBar != null) ProgressBar.Value = value;
    }
}
