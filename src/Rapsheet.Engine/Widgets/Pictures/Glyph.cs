namespace Rapsheet.Engine.Widgets.Pictures;

/// <summary>
/// One flat shape of a picture, built by adding and cutting shapes in order (a union, then holes):
/// <c>new Glyph().Add(Shape.Circle(50, 50, 30)).Cut(Shape.Circle(50, 50, 12))</c> is a ring.
/// </summary>
public sealed class Glyph
{
    private readonly List<(Shape Shape, bool Cut)> steps = new();

    public IReadOnlyList<(Shape Shape, bool Cut)> Steps => steps;

    public Glyph Add(params Shape[] shapes)
    {
        foreach (var s in shapes) steps.Add((s, false));
        return this;
    }

    public Glyph Cut(params Shape[] shapes)
    {
        foreach (var s in shapes) steps.Add((s, true));
        return this;
    }

    /// <summary>This glyph's steps, then another's (cuts of the other apply to both).</summary>
    public Glyph With(Glyph other)
    {
        var g = new Glyph();
        g.steps.AddRange(steps);
        g.steps.AddRange(other.steps);
        return g;
    }
}
