using Rapsheet.Engine.Widgets.Pictures;

namespace Rapsheet.Hud.Icons;

public static partial class GameIcons
{
    public static Glyph Pistol() => new Glyph().Add(
            Shape.Box(55, 38, 48, 14, 3),                 // slide
            Shape.Box(75, 30, 4, 4),                      // front sight
            Shape.Box(36, 30, 5, 4),                      // rear sight
            Shape.Box(39, 58, 13, 30, 3, 14),             // grip, raked back
            Shape.Arc(51, 47, 7, 4, 90, 270))             // trigger guard
        .Cut(Shape.Box(40, 66, 9, 2.5f, 1, 14));          // grip panel line

    public static Glyph Rifle() => new Glyph().Add(
            Shape.Box(48, 44, 42, 11, 2),                 // receiver
            Shape.Box(77, 43, 18, 4.5f, 1),               // barrel
            Shape.Box(84, 39, 3, 6),                      // front sight
            Shape.Box(47, 35, 16, 5, 1.5f),               // carry handle
            Shape.Poly(28, 40, 14, 44, 14, 57, 28, 51),   // stock
            Shape.Box(54, 58, 9, 18, 2, -14),             // curved magazine
            Shape.Box(39, 56, 7, 14, 2, 14));             // grip

    public static Glyph Molotov() => new Glyph().Add(
            Shape.Box(50, 64, 26, 30, 7),                 // bottle
            Shape.Box(50, 44, 10, 14, 2),                 // neck
            Shape.Circle(50, 30, 7.5f),                   // flame, with a second tongue
            Shape.Poly(42.6f, 28, 49, 11, 57.4f, 28),
            Shape.Poly(54, 26, 62, 17, 57, 33))
        .Cut(Shape.Box(50, 39, 16, 2.5f),                 // rag tie
             Shape.Box(50, 64, 30, 5),                    // label band
             Shape.Circle(50, 32, 3));                    // the flame's bright core

    public static Glyph Grenade() => new Glyph().Add(
            Shape.Circle(50, 59, 20),                     // body
            Shape.Box(50, 35, 13, 9, 2),                  // fuse head
            Shape.Line(57, 33, 67, 50, 5),                // lever
            Shape.Ring(37, 32, 6, 3))                     // pin ring
        .Cut(Shape.Line(31, 59, 69, 59, 3),               // segments
             Shape.Line(50, 43, 50, 78, 3),
             Shape.Box(50, 40.5f, 20, 2.5f));             // seam under the fuse head

    private static IEnumerable<(string, Color, Glyph, Color)> WeaponIcons()
    {
        yield return Icon("pistol", Blue, Pistol());
        yield return Icon("rifle", Violet, Rifle());
        yield return Icon("molotov", Flame, Molotov());
        yield return Icon("grenade", DarkGreen, Grenade());
    }
}
