namespace Rapsheet.Engine.Widgets;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text in the widget's rectangle: "\n" breaks a line, &lt;b&gt;…&lt;/b&gt; sets a run in bold, and
/// with <see cref="WordWrap"/> long lines break between words to fit the width.
/// </summary>
public class Label : Component
{
    public string Text = "";
    /// <summary>Height of a line in reference units.</summary>
    public float FontSize = 32;
    public Color Color = Color.White;
    public TextAlign Alignment = TextAlign.MiddleCenter;
    public bool Bold;
    /// <summary>A thin dark outline, so text reads over the 3-D scene.</summary>
    public bool Outline;
    public bool WordWrap;
}
