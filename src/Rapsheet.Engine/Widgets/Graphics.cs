namespace Rapsheet.Engine.Widgets;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text in the widget's rectangle. Line breaks and &lt;b&gt;…&lt;/b&gt; are honoured.</summary>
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
}

/// <summary>A named picture (or a plain rounded panel when <see cref="Picture"/> is empty) tinted by a colour.</summary>
public class Image : Component
{
    public string Picture = "";
    public Color Color = Color.White;
    /// <summary>Corner radius in reference units for plain panels.</summary>
    public float CornerRadius;
    /// <summary>Takes pointer presses (and so blocks what lies under it).</summary>
    public bool RaycastTarget;
    /// <summary>Fill fraction 0..1 for gauges (drawn from the bottom up).</summary>
    public float FillAmount = 1f;
}
