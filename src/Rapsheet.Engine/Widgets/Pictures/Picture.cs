namespace Rapsheet.Engine.Widgets.Pictures;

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
