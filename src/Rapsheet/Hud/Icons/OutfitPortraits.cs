using Rapsheet.Engine.Rendering;
using Rapsheet.Engine.Widgets.Pictures;
using Rapsheet.Figures;

namespace Rapsheet.Hud.Icons;

/// <summary>
/// A small picture of a figure wearing an outfit, seen from the front in the rest pose: every part of
/// the outfit is projected onto the picture's grid and painted back to front, each with a thin dark
/// edge, so that a card shows the outfit itself. Registered as "outfits/NAME" (Hoodie, Suit, ...).
/// </summary>
public static class OutfitPortraits
{
    /// <summary>Grid units (of 100) per world unit; the figure stands on y = 97.</summary>
    private const float Scale = 49f;
    private const float Ground = 97f;
    private static readonly Color Edge = Color.Html("#10131a");

    public static string NameOf(Outfit outfit) => "outfits/" + outfit;

    public static void Register(PictureLibrary library)
    {
        foreach (var outfit in Enum.GetValues<Outfit>()) library.Register(NameOf(outfit), Of(outfit));
    }

    public static Picture Of(Outfit outfit)
    {
        var rest = Skeleton.Rest;
        var parts = new List<(float Depth, Glyph Edge, Glyph Fill, Color Color)>();
        foreach (var part in Outfits.Parts(outfit))
        {
            var world = part.Local * rest[(int)part.Bone];
            var (outline, fill) = Project(part.Shape, world);
            parts.Add((world.M43, outline, fill, part.Color));
        }
        // Painted from the back (−z) to the front (+z), the side that faces the viewer.
        parts.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        var layers = new (Glyph, Color)[parts.Count * 2];
        for (var i = 0; i < parts.Count; i++)
        {
            layers[2 * i] = (parts[i].Edge, Edge);
            layers[2 * i + 1] = (parts[i].Fill, parts[i].Color);
        }
        return new Picture(layers);
    }

    /// <summary>The part's outline on the grid: a disc for a sphere, the hull of the corners for the rest; with a copy grown for its edge.</summary>
    private static (Glyph Edge, Glyph Fill) Project(PrimitiveShape shape, Matrix4x4 m)
    {
        if (shape == PrimitiveShape.Sphere)
        {
            var c = ToGrid(Vector3.Transform(Vector3.Zero, m));
            var r = 0.5f * new Vector3(m.M11, m.M12, m.M13).Length() * Scale;
            return (new Glyph().Add(Shape.Circle(c.X, c.Y, r + 1.2f)), new Glyph().Add(Shape.Circle(c.X, c.Y, r)));
        }
        var corners = new List<Vector2>(8);
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            corners.Add(ToGrid(Vector3.Transform(local, m)));
        }
        var hull = Hull(corners);
        return (new Glyph().Add(Poly(Grow(hull, 1.2f))), new Glyph().Add(Poly(hull)));
    }

    // The viewer stands in front of the figure (at +z), so the figure's right (+x) is on the picture's left.
    private static Vector2 ToGrid(Vector3 p) => new(50 - p.X * Scale, Ground - p.Y * Scale);

    private static Shape Poly(List<Vector2> points)
    {
        var xy = new float[points.Count * 2];
        for (var i = 0; i < points.Count; i++) (xy[2 * i], xy[2 * i + 1]) = (points[i].X, points[i].Y);
        return Shape.Poly(xy);
    }

    private static List<Vector2> Grow(List<Vector2> hull, float by)
    {
        var centre = Vector2.Zero;
        foreach (var p in hull) centre += p;
        centre /= hull.Count;
        var grown = new List<Vector2>(hull.Count);
        foreach (var p in hull)
        {
            var d = p - centre;
            var len = d.Length();
            grown.Add(len > 0 ? p + d / len * by : p);
        }
        return grown;
    }

    /// <summary>The convex hull (monotone chain); a flat part keeps at least a sliver.</summary>
    private static List<Vector2> Hull(List<Vector2> points)
    {
        points.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new List<Vector2>(points.Count + 1);
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        for (var pass = 0; pass < 2; pass++)
        {
            var start = hull.Count;
            for (var k = 0; k < points.Count; k++)
            {
                var p = points[pass == 0 ? k : points.Count - 1 - k];
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        while (hull.Count < 3) hull.Add(hull[^1] + new Vector2(0.3f, 0.3f));
        return hull;
    }
}
