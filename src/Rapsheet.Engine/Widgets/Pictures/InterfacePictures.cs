namespace Rapsheet.Engine.Widgets.Pictures;

/// <summary>
/// The widgets' own pictures, white so that they can be tinted: discs and rings, the check mark and
/// the arrow of drop-downs, a slider knob, the joystick's base and stick. Every library starts with them.
/// </summary>
public static class InterfacePictures
{
    public static Glyph Check() => new Glyph().Add(Shape.Line(29, 52, 44, 67, 10), Shape.Line(44, 67, 72, 36, 10));

    internal static void Register(PictureLibrary library)
    {
        var white = Color.White;
        var shadow = new Color(0, 0, 0, 0.3f);
        library.Register("ui/circle", new Picture((new Glyph().Add(Shape.Circle(50, 50, 50)), white)));
        library.Register("ui/ring", new Picture((new Glyph().Add(Shape.Ring(50, 50, 45, 10)), white)));
        library.Register("ui/check", new Picture((Check(), white)));
        library.Register("ui/chevron-down", new Picture((new Glyph().Add(Shape.Line(28, 38, 50, 62, 11), Shape.Line(50, 62, 72, 38, 11)), white)));
        library.Register("ui/knob", new Picture(
            (new Glyph().Add(Shape.Circle(50, 53, 47)), shadow),
            (new Glyph().Add(Shape.Circle(50, 50, 44)), white)));
        var ticks = new Glyph().Add(
            Shape.Poly(50, 9, 57, 17, 43, 17), Shape.Poly(50, 91, 57, 83, 43, 83),
            Shape.Poly(9, 50, 17, 57, 17, 43), Shape.Poly(91, 50, 83, 57, 83, 43));
        library.Register("ui/joystick-base", new Picture(
            (new Glyph().Add(Shape.Circle(50, 50, 49)), new Color(0.06f, 0.07f, 0.1f, 0.35f)),
            (new Glyph().Add(Shape.Ring(50, 50, 46, 4)), white.WithAlpha(0.85f)),
            (ticks, white.WithAlpha(0.7f))));
        library.Register("ui/joystick-stick", new Picture(
            (new Glyph().Add(Shape.Circle(50, 53, 47)), shadow),
            (new Glyph().Add(Shape.Circle(50, 50, 45)), white),
            (new Glyph().Add(Shape.Ring(50, 50, 36, 3)), Color.Html("#cfd4dc"))));
    }
}
