/*
 * Turns each small piece of scenery into a few boxes and primitives added to the shared geometry,
 * with colours from the theme. The side layouts choose the positions. A building takes two world
 * corners and a tree a world point, while the others take band coordinates, which the band turns
 * into world axes for its side. All draws come from the one seeded random source, so adding,
 * dropping or reordering a draw here changes every later piece of a level with the same seed.
 */
using Rapsheet.Engine.Rendering;

namespace Rapsheet.Levels;

/// <summary>The pieces the surroundings are made of: buildings seen from above, cars, lamps, trees, sheds and boats.</summary>
public sealed partial class ArenaSurroundings
{
    /// <summary>A building over a rectangle of the ground, seen as its roof: parapet, skylights, air units, a water tank.</summary>
    private void Building(Vector2 a, Vector2 b, float inset)
    {
        var lo = Vector2.Min(a, b) + new Vector2(inset);
        var hi = Vector2.Max(a, b) - new Vector2(inset);
        var size = hi - lo;
        // Rooftops can leave a sliver at the end of a row: 1.5 wide less 0.3 on both sides is 0.9,
        // so nothing is built and no random number is drawn. The limit also keeps the shortened
        // rims below positive (1 - 0.7 = 0.3).
        if (size.X < 1 || size.Y < 1) return;
        var c = (lo + hi) * 0.5f;
        var height = Range(3f, 5.5f);
        var roof = theme.Colour("roofs", random.Next(theme.ColourCount("roofs")));
        geometry.Box(roof, new Vector3(c.X, height / 2, c.Y), new Vector3(size.X, height, size.Y));
        // The parapet: a raised rim round the roof.
        var rim = theme.Colour("parapet");
        const float t = 0.35f;
        geometry.Box(rim, new Vector3(c.X, height + 0.2f, lo.Y + t / 2), new Vector3(size.X, 0.4f, t));
        geometry.Box(rim, new Vector3(c.X, height + 0.2f, hi.Y - t / 2), new Vector3(size.X, 0.4f, t));
        // These two rims are shorter by both thicknesses, so they fit between the first two
        // without overlapping at the corners.
        geometry.Box(rim, new Vector3(lo.X + t / 2, height + 0.2f, c.Y), new Vector3(t, 0.4f, size.Y - 2 * t));
        geometry.Box(rim, new Vector3(hi.X - t / 2, height + 0.2f, c.Y), new Vector3(t, 0.4f, size.Y - 2 * t));
        var bits = theme.Colour("roofbits");
        var area = size.X * size.Y;
        // The division is fractional, so the count rounds up: an area of 125 gives 4.17 and five
        // pieces, and the smallest roof still gets one.
        for (var i = 0; i < area / 30; i++)
        {
            var p = new Vector2(Range(lo.X + 1.2f, hi.X - 1.2f), Range(lo.Y + 1.2f, hi.Y - 1.2f));
            switch (random.Next(4))
            {
                case 0:
                    geometry.Box(theme.Colour("skylight"), new Vector3(p.X, height + 0.1f, p.Y), new Vector3(Range(1.2f, 2.4f), 0.2f, Range(1.2f, 2.4f)));
                    break;
                case 1:
                    geometry.Part(bits, PrimitiveShape.Cylinder, new Vector3(p.X, height + 0.6f, p.Y), new Vector3(1.4f, 1.2f, 1.4f));
                    break;
                // Takes both 2 and 3, so about half the pieces are these turned boxes.
                default:
                    geometry.Box(bits, new Vector3(p.X, height + 0.35f, p.Y), new Vector3(Range(0.8f, 1.4f), 0.7f, Range(0.8f, 1.4f)), Range(0, 90));
                    break;
            }
        }
    }

    /// <summary>A parked car: body, cabin, dark glass on top and four wheels.</summary>
    private void Car(Band band, float along, float outward, bool across = false)
    {
        // An across car points away from the wall, as in a parking space, so its length goes into
        // the outward size.
        var alongBand = !across;
        var length = 4.2f;
        var width = 1.9f;
        var body = theme.Colour("cars", random.Next(theme.ColourCount("cars")));
        var bodySize = alongBand ? band.Size(length, 0.9f, width) : band.Size(width, 0.9f, length);
        var cabinSize = alongBand ? band.Size(2.2f, 0.6f, width * 0.85f) : band.Size(width * 0.85f, 0.6f, 2.2f);
        var glassSize = alongBand ? band.Size(2.0f, 0.04f, width * 0.75f) : band.Size(width * 0.75f, 0.04f, 2.0f);
        geometry.Box(body, band.At(along, outward, 0.7f), bodySize);
        geometry.Box(body, band.At(along, outward, 1.45f), cabinSize);
        geometry.Box(theme.Colour("glass"), band.At(along, outward, 1.77f), glassSize);
        for (var i = 0; i < 4; i++)
        {
            // Bit 0 of i picks the end and bit 1 the side, giving four corners: i = 2 is -1.35
            // along the car and +0.85 across it.
            var da = (i & 1) == 0 ? -1.35f : 1.35f;
            var dOut = (i & 2) == 0 ? -0.85f : 0.85f;
            var p = alongBand ? band.At(along + da, outward + dOut, 0.35f) : band.At(along + dOut, outward + da, 0.35f);
            geometry.Box("#1b1d21", p, new Vector3(0.5f, 0.7f, 0.5f));
        }
    }

    private void Lamp(Band band, float along, float outward)
    {
        geometry.Part(theme.Colour("roofbits"), PrimitiveShape.Cylinder, band.At(along, outward, 2f), new Vector3(0.18f, 4f, 0.18f));
        geometry.Box("#fff1c1", band.At(along, outward + 0.6f, 4f), new Vector3(0.6f, 0.2f, 0.6f), lit: false);
    }

    private void Tree(Vector3 at, float crown)
    {
        // The trunk ends at 2.2 and the crown dips slightly below that, so no gap shows.
        geometry.Part(theme.Colour("trunk"), PrimitiveShape.Cylinder, at + new Vector3(0, 1.1f, 0), new Vector3(0.4f, 2.2f, 0.4f));
        var leaves = theme.Colour("crown", random.Next(theme.ColourCount("crown")));
        geometry.Part(leaves, PrimitiveShape.Sphere, at + new Vector3(0, 2.2f + crown * 0.35f, 0), new Vector3(crown, crown * 0.8f, crown));
    }

    private void Shed(Band band, float along, float outward)
    {
        var s = band.Size(Range(3, 5), 2.2f, Range(2.5f, 4));
        geometry.Box(theme.Colour("roofs", random.Next(theme.ColourCount("roofs"))), band.At(along, outward, 1.1f), s);
        // Walls end at 2.2, where this slab starts; the extra 0.3 makes it overhang by 0.15 on
        // each side.
        geometry.Box(theme.Colour("parapet"), band.At(along, outward, 2.25f), s with { Y = 0.1f } + new Vector3(0.3f, 0, 0.3f));
    }

    private void Boat(Band band, float along, float outward)
    {
        var hull = theme.Colour("boats", random.Next(theme.ColourCount("boats")));
        // The hull spans -0.3 to 0.9, so its bottom lies under the quay's water, whose top is at
        // -0.1.
        geometry.Box(hull, band.At(along, outward, 0.3f), band.Size(9, 1.2f, 3.2f));
        geometry.Box(theme.Colour("parapet"), band.At(along - 1.5f, outward, 1.3f), band.Size(3, 1f, 2.2f));
        geometry.Box(theme.Colour("glass"), band.At(along - 1.5f, outward, 1.82f), band.Size(2.6f, 0.04f, 1.8f));
    }
}
