/*
 * Draws the menu's pictures as glyphs on a 100×100 grid with y pointing down, and lists them with
 * their colours in MenuIcons. A glyph is a sequence of steps: a cut removes from what was added
 * before it, and a later add can fill the hole again, so the order of the calls shapes the
 * picture. Several glyphs start from another one (Heart, Car, Speaker, Phone), and a change to
 * that base shows in each of them. Pin and Check also serve the white interface pictures.
 */
using Rapsheet.Engine.Widgets.Pictures;

namespace Rapsheet.Hud.Icons;

public static partial class GameIcons
{
    public static Glyph HeartShape() => Heart(50, 45, 14);

    /// <summary>
    /// Cutting a smaller heart leaves only a rim, and the crack is added afterwards so that the cut
    /// doesn't remove it. Cut takes bare shapes, hence the unwrapping of the small heart's steps.
    /// </summary>
    public static Glyph HeartLost() => Heart(50, 45, 14).Cut(Heart(50, 47, 8.5f).Steps.Select(s => s.Shape).ToArray())
        .Add(Shape.Line(44, 34, 52, 46, 3.5f), Shape.Line(52, 46, 46, 56, 3.5f), Shape.Line(46, 56, 53, 66, 3.5f));

    /// <summary>
    /// The arches are cut with radius 10 and the wheels added back with radius 7.5, which leaves a
    /// gap of 2.5 units around each wheel.
    /// </summary>
    public static Glyph Car() => new Glyph().Add(
            Shape.Box(50, 56, 58, 15, 5),                               // body
            Shape.Poly(33, 50, 40, 36, 60, 36, 69, 50))                 // cabin
        .Cut(Shape.Poly(38, 48.5f, 42.5f, 39.5f, 48.5f, 39.5f, 48.5f, 48.5f),   // windows
             Shape.Poly(51.5f, 48.5f, 51.5f, 39.5f, 58, 39.5f, 63.5f, 48.5f),
             Shape.Circle(35, 64, 10), Shape.Circle(65, 64, 10))        // wheel arches
        .Add(Shape.Circle(35, 64, 7.5f), Shape.Circle(65, 64, 7.5f));

    /// <summary>The car broken in two by a jagged crack.</summary>
    public static Glyph CarLost() => Car().Cut(Shape.Poly(47, 30, 55, 30, 50, 45, 58, 52, 51, 74, 43, 74, 49, 55, 41, 47));

    /// <summary>
    /// Eight teeth, 45 degrees apart, clockwise from the top: i = 0 puts one at (50, 26), i = 2 at
    /// (74, 50). Each box is turned by its own angle to face outward, and reaches in to 17.5 units
    /// from the centre, inside the hub's radius of 21, so no gap opens between them.
    /// </summary>
    public static Glyph Gear()
    {
        var g = new Glyph().Add(Shape.Circle(50, 50, 21));
        for (var i = 0; i < 8; i++)
        {
            var a = i * 45f;
            var rad = a * MathF.PI / 180;
            g.Add(Shape.Box(50 + MathF.Sin(rad) * 24, 50 - MathF.Cos(rad) * 24, 11, 13, 2.5f, a));
        }
        // Cut last, so the hole goes through the finished wheel.
        return g.Cut(Shape.Circle(50, 50, 9));
    }

    private static Glyph Speaker() => new Glyph().Add(Shape.Box(31, 50, 12, 18, 2), Shape.Poly(31, 41, 48, 28, 48, 72, 31, 59));

    /// <summary>
    /// Arc angles run clockwise from the top, so 90 is right: both waves are centred on it and open
    /// away from the speaker.
    /// </summary>
    public static Glyph SoundOn() => Speaker().Add(Shape.Arc(50, 50, 10, 5, 50, 130), Shape.Arc(50, 50, 20, 5, 45, 135));

    public static Glyph SoundOff() => Speaker().Add(Shape.Line(58, 41, 74, 59, 5.5f), Shape.Line(74, 41, 58, 59, 5.5f));

    private static Glyph Phone() => new Glyph().Add(Shape.Box(50, 50, 26, 44, 5)).Cut(Shape.Box(50, 47, 18, 30, 1.5f));

    public static Glyph VibrationOn() => Phone().Add(
        Shape.Line(29, 36, 23, 43, 4), Shape.Line(23, 43, 29, 50, 4), Shape.Line(29, 50, 23, 57, 4), Shape.Line(23, 57, 29, 64, 4),
        Shape.Line(71, 36, 77, 43, 4), Shape.Line(77, 43, 71, 50, 4), Shape.Line(71, 50, 77, 57, 4), Shape.Line(77, 57, 71, 64, 4));

    /// <summary>
    /// A band 13 wide is cut before the 5.5 wide slash goes in, leaving 3.75 units clear on each
    /// side; without it the slash would merge with the phone.
    /// </summary>
    public static Glyph VibrationOff() => Phone().Cut(Shape.Line(25, 25, 75, 75, 13)).Add(Shape.Line(27, 27, 73, 73, 5.5f));

    public static Glyph Close() => new Glyph().Add(Shape.Line(34, 34, 66, 66, 10), Shape.Line(66, 34, 34, 66, 10));

    public static Glyph Play() => new Glyph().Add(Shape.Poly(40, 29, 73, 50, 40, 71), Shape.Line(40, 29, 40, 71, 6));

    public static Glyph Next() => new Glyph().Add(Shape.Line(27, 50, 62, 50, 10), Shape.Poly(54, 30, 76, 50, 54, 70));

    /// <summary>
    /// Next mirrored about x = 50; keep the two in step.
    /// </summary>
    public static Glyph Back() => new Glyph().Add(Shape.Line(38, 50, 73, 50, 10), Shape.Poly(46, 30, 24, 50, 46, 70));

    /// <summary>
    /// The arc leaves a gap from 355 to 60 degrees, and the arrowhead sits at the 355 end, near
    /// (48, 32), pointing clockwise.
    /// </summary>
    public static Glyph Repeat() => new Glyph().Add(Shape.Arc(50, 52, 20, 8, 60, 355), Shape.Poly(46, 20, 62, 32, 46, 44));

    public static Glyph Skip() => new Glyph().Add(Shape.Poly(25, 32, 46, 50, 25, 68), Shape.Poly(46, 32, 67, 50, 46, 68), Shape.Box(72, 50, 6, 36, 1.5f));

    public static Glyph Home() => new Glyph().Add(Shape.Poly(50, 23, 77, 47, 23, 47), Shape.Box(50, 60, 36, 28, 2), Shape.Box(66, 31, 6, 12))
        .Cut(Shape.Box(50, 66, 11, 16, 1.5f));

    /// <summary>A screen with a play mark: watch a video for the reward.</summary>
    public static Glyph Video() => new Glyph().Add(Shape.Box(50, 48, 52, 36, 6)).Cut(Shape.Box(50, 48, 44, 28, 3))
        .Add(Shape.Poly(45, 39, 58, 48, 45, 57), Shape.Box(50, 71, 22, 4, 2));

    public static Glyph Shirt() => new Glyph().Add(Shape.Poly(
        36, 25, 44, 25, 50, 31, 56, 25, 64, 25, 80, 38, 72, 49, 66, 45, 66, 76, 34, 76, 34, 45, 28, 49, 20, 38));

    /// <summary>
    /// At y = 50 the circle is about 16.7 units wide on each side of its centre, so the point's
    /// corners at 16.5 meet its edge without a step.
    /// </summary>
    public static Glyph Pin() => new Glyph().Add(Shape.Circle(50, 41, 19), Shape.Poly(33.5f, 50, 50, 79, 66.5f, 50)).Cut(Shape.Circle(50, 41, 7.5f));

    /// <summary>
    /// The shackle's upper half circle ends at y = 44, above the body's top at 47; the two short
    /// lines carry it down into the body.
    /// </summary>
    public static Glyph Lock() => new Glyph().Add(Shape.Box(50, 61, 38, 28, 4), Shape.Arc(50, 44, 12, 6, 270, 90),
            Shape.Line(38, 44, 38, 50, 6), Shape.Line(62, 44, 62, 50, 6))
        .Cut(Shape.Circle(50, 58, 4.5f), Shape.Box(50, 64, 3.5f, 10, 1));

    /// <summary>
    /// The steps alternate on purpose: the leaf goes into the hollowed frame, then a 14 wide
    /// channel is cut through both so the 6 wide arrow stands clear of them.
    /// </summary>
    public static Glyph Exit() => new Glyph().Add(Shape.Box(40, 50, 28, 46, 2)).Cut(Shape.Box(40, 50, 19, 37))
        .Add(Shape.Poly(31.5f, 31.5f, 44, 36, 44, 72, 31.5f, 68.5f))
        .Cut(Shape.Line(50, 50, 76, 50, 14))
        .Add(Shape.Line(52, 50, 70, 50, 6), Shape.Poly(65, 39, 79, 50, 65, 61));

    public static Glyph StarShape() => new Glyph().Add(Star(50, 53, 30, 13));

    public static Glyph Check() => InterfacePictures.Check();

    public static Glyph Trophy() => new Glyph().Add(
            Shape.Poly(33, 26, 67, 26, 64, 45, 56, 53, 44, 53, 36, 45),    // cup
            Shape.Arc(33, 37, 8, 4.5f, 180, 360), Shape.Arc(67, 37, 8, 4.5f, 0, 180),  // handles
            Shape.Box(50, 60, 7, 14),                                        // stem
            Shape.Box(50, 72, 28, 8, 2));                                    // base

    /// <summary>A police cap with its badge: officers taken down.</summary>
    public static Glyph PoliceCap() => new Glyph().Add(
            Shape.Box(50, 33, 64, 20, 10),                                   // crown
            Shape.Poly(30, 38, 70, 38, 66, 50, 34, 50),                      // sides down to the band
            Shape.Box(50, 52, 36, 9, 2),                                     // band
            Shape.Poly(32, 58, 68, 58, 74, 67, 26, 67))                      // peak
        .Cut(Star(50, 34, 7.5f, 3.2f), Shape.Box(50, 45.5f, 40, 2.5f));

    public static Glyph Bag() => new Glyph().Add(Shape.Box(50, 61, 42, 32, 4), Shape.Arc(50, 45, 11, 5, 270, 90)).Cut(Shape.Box(50, 53, 42, 2.5f));

    /// <summary>
    /// Each entry is name, disc colour, glyph and glyph colour. The two lost pictures spell out all
    /// four because they need LostShape for the glyph, where Icon takes no such colour.
    /// </summary>
    private static IEnumerable<(string, Color, Glyph, Color)> MenuIcons()
    {
        yield return Icon("heart", Rose, HeartShape());
        yield return ("heart-lost", LostDisc, HeartLost(), LostShape);
        yield return Icon("car", Blue, Car());
        yield return ("car-lost", LostDisc, CarLost(), LostShape);
        yield return Icon("settings", Slate, Gear());
        yield return Icon("sound-on", Green, SoundOn());
        yield return Icon("sound-off", Grey, SoundOff());
        yield return Icon("vibration-on", Green, VibrationOn());
        yield return Icon("vibration-off", Grey, VibrationOff());
        yield return Icon("close", Red, Close());
        yield return Icon("play", Green, Play());
        yield return Icon("next", Green, Next());
        yield return Icon("back", Slate, Back());
        yield return Icon("repeat", Blue, Repeat());
        yield return Icon("skip", Orange, Skip());
        yield return Icon("home", Slate, Home());
        yield return Icon("video", Purple, Video());
        yield return Icon("skins", Purple, Shirt());
        yield return Icon("district", Flame, Pin());
        yield return Icon("lock", Slate, Lock());
        yield return Icon("exit", Green, Exit());
        yield return Icon("star", Gold, StarShape());
        yield return Icon("check", Green, Check());
        yield return Icon("trophy", Gold, Trophy());
        yield return Icon("cop", Navy, PoliceCap());
        yield return Icon("shop", Orange, Bag());
    }
}
