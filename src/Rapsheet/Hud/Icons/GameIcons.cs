using Rapsheet.Engine.Widgets.Pictures;

namespace Rapsheet.Hud.Icons;

/// <summary>
/// Every icon the HUD and menus show, drawn from shapes on a 100×100 grid: white shapes on coloured
/// discs ("icons/pistol"); each also exists as the bare white shape ("glyphs/pistol") for buttons that
/// bring their own background or tint. The widgets' own "ui/…" pictures come with the engine.
/// </summary>
public static partial class GameIcons
{
    public static readonly Color Blue = Color.Html("#1e88e5");
    public static readonly Color Purple = Color.Html("#8e24aa");
    public static readonly Color Violet = Color.Html("#5e35b1");
    public static readonly Color Orange = Color.Html("#fb8c00");
    public static readonly Color Flame = Color.Html("#f4511e");
    public static readonly Color Green = Color.Html("#43a047");
    public static readonly Color DarkGreen = Color.Html("#2e7d32");
    public static readonly Color Red = Color.Html("#e53935");
    public static readonly Color Rose = Color.Html("#d81b60");
    public static readonly Color Teal = Color.Html("#00897b");
    public static readonly Color Slate = Color.Html("#546e7a");
    public static readonly Color Grey = Color.Html("#78909c");
    public static readonly Color Gold = Color.Html("#f9a825");
    public static readonly Color Navy = Color.Html("#1f3a93");
    public static readonly Color LostDisc = Color.Html("#3a3f4a");
    public static readonly Color LostShape = Color.Html("#8a8f98");

    /// <summary>The icons by name (without "icons/"), with their disc and shape colours.</summary>
    public static IEnumerable<(string Name, Color Disc, Glyph Glyph, Color Shape)> Icons()
    {
        foreach (var i in WeaponIcons()) yield return i;
        foreach (var i in BoostIcons()) yield return i;
        foreach (var i in MenuIcons()) yield return i;
    }

    /// <summary>Registers every picture of the game with the world's library.</summary>
    public static void Register(PictureLibrary library)
    {
        foreach (var (name, disc, glyph, shape) in Icons())
        {
            library.Register("icons/" + name, Picture.OnDisc(disc, glyph, shape));
            library.Register("glyphs/" + name, new Picture((glyph, Color.White)));
        }
        RegisterArrows(library);
        OutfitPortraits.Register(library);
    }

    private static (string, Color, Glyph, Color) Icon(string name, Color disc, Glyph glyph) => (name, disc, glyph, Color.White);

    // ---- shape helpers ---------------------------------------------------------------------

    /// <summary>A heart of two lobes of radius <paramref name="r"/> whose sides run tangent to its point.</summary>
    internal static Glyph Heart(float cx, float cy, float r)
    {
        var left = new Vector2(cx - r * 0.92f, cy - r * 0.55f);
        var right = new Vector2(cx + r * 0.92f, cy - r * 0.55f);
        var tip = new Vector2(cx, cy + r * 2.05f);
        var tl = Tangent(left, r, tip, outsideIsLeft: true);
        var tr = Tangent(right, r, tip, outsideIsLeft: false);
        return new Glyph().Add(
            Shape.Circle(left.X, left.Y, r),
            Shape.Circle(right.X, right.Y, r),
            Shape.Poly(tl.X, tl.Y, cx, cy - r * 0.6f, tr.X, tr.Y, tip.X, tip.Y));
    }

    /// <summary>The point where a line from <paramref name="from"/> touches the circle, on its outer side.</summary>
    private static Vector2 Tangent(Vector2 c, float r, Vector2 from, bool outsideIsLeft)
    {
        var d = from - c;
        var phi = MathF.Acos(r / d.Length());
        var u = Vector2.Normalize(d);
        Vector2 Turn(float a) => new(u.X * MathF.Cos(a) - u.Y * MathF.Sin(a), u.X * MathF.Sin(a) + u.Y * MathF.Cos(a));
        var a1 = c + Turn(phi) * r;
        var a2 = c + Turn(-phi) * r;
        return outsideIsLeft ? (a1.X < a2.X ? a1 : a2) : (a1.X > a2.X ? a1 : a2);
    }

    /// <summary>A star of <paramref name="points"/> points.</summary>
    internal static Shape Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var xy = new float[points * 4];
        for (var i = 0; i < points * 2; i++)
        {
            var a = MathF.PI * i / points;
            var r = i % 2 == 0 ? outer : inner;
            xy[2 * i] = cx + MathF.Sin(a) * r;
            xy[2 * i + 1] = cy - MathF.Cos(a) * r;
        }
        return Shape.Poly(xy);
    }

    /// <summary>Polygon points pulled toward a centre by <paramref name="k"/> (an inset outline).</summary>
    internal static float[] Inset(float[] xy, float cx, float cy, float k)
    {
        var r = new float[xy.Length];
        for (var i = 0; i < xy.Length; i += 2)
        {
            r[i] = cx + (xy[i] - cx) * k;
            r[i + 1] = cy + (xy[i + 1] - cy) * k;
        }
        return r;
    }
}
