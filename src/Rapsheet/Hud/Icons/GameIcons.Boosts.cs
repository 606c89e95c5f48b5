/*
 * Draws the boost pictures from shapes added and cut on a 100×100 grid and yields each with its
 * name and colours, building the glyphs afresh on each enumeration.
 */
using Rapsheet.Engine.Widgets.Pictures;

namespace Rapsheet.Hud.Icons;

public static partial class GameIcons
{
    public static Glyph Heal() => new Glyph().Add(Shape.Box(50, 50, 44, 15, 3), Shape.Box(50, 50, 15, 44, 3));

    /// <summary>Three cartridges over an infinity sign.</summary>
    public static Glyph EndlessAmmo()
    {
        var g = new Glyph();
        foreach (var x in new[] { 34f, 50f, 66f })
            g.Add(Shape.Box(x, 45, 12, 24, 1.5f), Shape.Circle(x, 33, 6), Shape.Box(x, 35, 12, 4));
        // Wider than the 12-unit cases, so each groove runs right across; the rings come after the
        // cut.
        foreach (var x in new[] { 34f, 50f, 66f }) g.Cut(Shape.Box(x, 41, 14, 2.5f));
        return g.Add(Shape.Ring(41, 68, 8, 5), Shape.Ring(59, 68, 8, 5));
    }

    /// <summary>
    /// x, y pairs from the top centre down the right side to the bottom point at index 8, then up
    /// the left; Armour relies on this order.
    /// </summary>
    private static readonly float[] ShieldOutline = { 50, 19, 74, 27, 73, 53, 63, 68, 50, 79, 37, 68, 27, 53, 26, 27 };

    /// <summary>A shield with its right half hollow: damage halved.</summary>
    public static Glyph Armour()
    {
        var inner = Inset(ShieldOutline, 50, 48, 0.72f);
        // The right half of the inner outline, closed along the middle.
        var half = new List<float> { 50, inner[1] };
        // Indices 2 to 8 are the four points after the top, ending at the bottom centre.
        for (var i = 2; i <= 8; i += 2) { half.Add(inner[i]); half.Add(inner[i + 1]); }
        return new Glyph().Add(Shape.Poly(ShieldOutline)).Cut(Shape.Poly(half.ToArray()));
    }

    private static IEnumerable<(string, Color, Glyph, Color)> BoostIcons()
    {
        yield return Icon("boost-heal", Red, Heal());
        yield return Icon("boost-ammo", Orange, EndlessAmmo());
        yield return Icon("boost-armor", Teal, Armour());
        yield return Icon("boost-molotov", Flame, Molotov());
        yield return Icon("boost-grenade", DarkGreen, Grenade());
    }
}
