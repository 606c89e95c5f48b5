/*
 * Yields the plain interface pictures by name, each a stack of glyph and colour layers listed from
 * the bottom up, mostly white so that a tint shows.
 */
using Rapsheet.Engine.Widgets.Pictures;

namespace Rapsheet.Hud.Icons;

public static partial class GameIcons
{
    /// <summary>White interface pictures, tinted where they are used.</summary>
    private static IEnumerable<(string, Picture)> InterfacePictures()
    {
        var white = Color.White;
        yield return ("circle", new Picture((new Glyph().Add(Shape.Circle(50, 50, 50)), white)));
        yield return ("ring", new Picture((new Glyph().Add(Shape.Ring(50, 50, 45, 10)), white)));
        yield return ("check", new Picture((Check(), white)));
        yield return ("chevron-down", new Picture((new Glyph().Add(Shape.Line(28, 38, 50, 62, 11), Shape.Line(50, 62, 72, 38, 11)), white)));
        yield return ("marker", new Picture((Pin(), white)));
        // The shadow circle spans y 6 to 100 and the disc 6 to 94, so the dark layer shows below
        // and at the sides but not above the disc.
        yield return ("knob", new Picture(
            (new Glyph().Add(Shape.Circle(50, 53, 47)), new Color(0, 0, 0, 0.3f)),
            (new Glyph().Add(Shape.Circle(50, 50, 44)), white)));
        // Four triangles with their tips outward, 9 units from each edge of the grid.
        var ticks = new Glyph().Add(
            Shape.Poly(50, 9, 57, 17, 43, 17), Shape.Poly(50, 91, 57, 83, 43, 83),
            Shape.Poly(9, 50, 17, 57, 17, 43), Shape.Poly(91, 50, 83, 57, 83, 43));
        // Translucent layers let the level show through; the ring and ticks come after the dark
        // disc or it would dim them.
        yield return ("joystick-base", new Picture(
            (new Glyph().Add(Shape.Circle(50, 50, 49)), new Color(0.06f, 0.07f, 0.1f, 0.35f)),
            (new Glyph().Add(Shape.Ring(50, 50, 46, 4)), white.WithAlpha(0.85f)),
            (ticks, white.WithAlpha(0.7f))));
        yield return ("joystick-stick", new Picture(
            (new Glyph().Add(Shape.Circle(50, 53, 47)), new Color(0, 0, 0, 0.3f)),
            (new Glyph().Add(Shape.Circle(50, 50, 45)), white),
            (new Glyph().Add(Shape.Ring(50, 50, 36, 3)), Color.Html("#cfd4dc"))));
    }
}
