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

/// <summary>A picture: glyphs painted in order, each in its colour, over a transparent square.</summary>
public sealed class Picture
{
    public Picture(params (Glyph Glyph, Color Color)[] layers) => Layers = layers;

    public IReadOnlyList<(Glyph Glyph, Color Color)> Layers { get; }

    /// <summary>The house style of icons: a white <paramref name="glyph"/> on a disc of <paramref name="disc"/>.</summary>
    public static Picture OnDisc(Color disc, Glyph glyph, Color? glyphColor = null) =>
        new((Disc, disc), (glyph, glyphColor ?? Color.White));

    /// <summary>The full disc behind icons.</summary>
    public static readonly Glyph Disc = new Glyph().Add(Shape.Circle(50, 50, 49));
}
