using Rapsheet.Engine.Rendering;

namespace Rapsheet.Levels;

/// <summary>
/// What lies beyond an arena's walls, far enough that the camera never sees past it: on each side a
/// band of street, yard, rooftops, quay or car park, and roofs over the grid's outside cells. The
/// pieces are placed by a random source seeded from the level, so a level looks the same every time
/// it loads, and they all go into the level's merged meshes (they are seen, never walked on).
/// </summary>
public sealed partial class ArenaSurroundings
{
    /// <summary>How far the surroundings reach beyond the walls, in units.</summary>
    public const float Margin = 34f;

    public static readonly string[] Kinds = { "street", "yard", "rooftops", "quay", "parking" };

    private readonly Theme theme;
    private readonly StaticGeometry geometry;
    private readonly Vector2 min, max;
    private readonly string[] around;
    private readonly List<Area> outside;

    /// <summary>A rectangle of the ground, x and z.</summary>
    public sealed record Area(Vector2 Min, Vector2 Max);
    private readonly Random random;

    public ArenaSurroundings(Theme theme, StaticGeometry geometry, Vector2 min, Vector2 max, string[] around,
        List<Area> outside, int seed)
    {
        this.theme = theme;
        this.geometry = geometry;
        this.min = min;
        this.max = max;
        this.around = around;
        this.outside = outside;
        random = new Random(seed);
    }

    public void Build()
    {
        // The ground under everything, a little below the room's floor.
        var centre = (min + max) * 0.5f;
        var size = max - min + new Vector2((Margin + 12) * 2);
        geometry.Box(theme.Colour("ground"), new Vector3(centre.X, -0.3f, centre.Y), new Vector3(size.X, 0.5f, size.Y));

        for (var side = 0; side < 4; side++)
        {
            var band = new Band(side, min, max);
            switch (around[side])
            {
                case "street": Street(band); break;
                case "yard": Yard(band); break;
                case "quay": Quay(band); break;
                case "parking": Parking(band); break;
                default: Rooftops(band, 0.4f); break;
            }
        }
        foreach (var (a, b) in outside) Building(a, b, 0.3f);
    }

    /// <summary>
    /// One side's strip in its own coordinates: "along" runs beside the wall, "out" is the distance
    /// from it. The north and south strips run past the corners; east and west stop at them.
    /// </summary>
    private readonly struct Band
    {
        public readonly int Side;
        public readonly float From, To;
        private readonly Vector2 min, max;

        public Band(int side, Vector2 min, Vector2 max)
        {
            Side = side;
            this.min = min;
            this.max = max;
            (From, To) = side is 0 or 2 ? (min.X - Margin, max.X + Margin) : (min.Y, max.Y);
        }

        public Vector3 At(float along, float outward, float y = 0) => Side switch
        {
            0 => new Vector3(along, y, max.Y + outward),
            2 => new Vector3(along, y, min.Y - outward),
            1 => new Vector3(max.X + outward, y, along),
            _ => new Vector3(min.X - outward, y, along),
        };

        /// <summary>A size given along and out of the band, as world x, y, z.</summary>
        public Vector3 Size(float along, float height, float outward) =>
            Side is 0 or 2 ? new Vector3(along, height, outward) : new Vector3(outward, height, along);

        public bool Across => Side is 1 or 3;
    }

    private float Range(float a, float b) => a + (float)random.NextDouble() * (b - a);

    private void Box(string key, int index, Band band, float along, float outward, float y, Vector3 size) =>
        geometry.Box(theme.Colour(key, index), band.At(along, outward, y), size);

    private void Street(Band band)
    {
        Strip(band, "sidewalk", 0, 3, 0.12f);
        Box("kerb", 0, band, (band.From + band.To) / 2, 3, 0.075f, band.Size(band.To - band.From, 0.15f, 0.3f));
        Strip(band, "asphalt", 3, 14, 0.02f);
        for (var a = band.From + 1; a < band.To - 1; a += 5)
            Box("lane", 0, band, a + 1.25f, 8.5f, 0.03f, band.Size(2.5f, 0.02f, 0.22f));
        foreach (var edge in new[] { 3.7f, 13.3f })
            Box("lane", 0, band, (band.From + band.To) / 2, edge, 0.03f, band.Size(band.To - band.From, 0.02f, 0.14f));
        var crossing = Range(band.From + 8, band.To - 8);
        for (var s = 0f; s < 9; s += 1.2f)
            Box("lane", 0, band, crossing, 4 + s + 0.3f, 0.035f, band.Size(3.2f, 0.02f, 0.6f));
        for (var a = band.From + Range(2, 6); a < band.To - 2; a += Range(5, 12))
            if (Math.Abs(a - crossing) > 4) Car(band, a, random.Next(2) == 0 ? 5.2f : 11.8f);
        Strip(band, "sidewalk", 14, 17, 0.12f);
        for (var a = band.From + 3; a < band.To; a += 11) Lamp(band, a, 1.2f);
        Rooftops(band, 17.5f);
    }

    private void Yard(Band band)
    {
        Strip(band, "grass", 0, Margin + 2, 0.03f);
        // A fence a step from the wall, with a path beside it.
        Box("fence", 0, band, (band.From + band.To) / 2, 1.2f, 0.45f, band.Size(band.To - band.From, 0.9f, 0.12f));
        for (var a = band.From; a < band.To; a += 2.5f) Box("fence", 0, band, a, 1.2f, 0.55f, band.Size(0.2f, 1.1f, 0.2f));
        Strip(band, "sidewalk", 2.2f, 4.2f, 0.05f);
        for (var a = band.From + Range(3, 8); a < band.To - 2; a += Range(5, 9))
        {
            var o = Range(6, Margin - 2);
            if (random.Next(4) == 0) Shed(band, a, o);
            else Tree(band.At(a, o), Range(2.2f, 3.6f));
        }
        for (var i = 0; i < 3; i++)
        {
            var a = Range(band.From + 4, band.To - 4);
            var o = Range(8, Margin - 4);
            Box("hedge", 0, band, a, o, 0.5f, band.Size(Range(4, 9), 1f, 1.1f));
        }
    }

    private void Quay(Band band)
    {
        Strip(band, "sidewalk", 0, 5, 0.15f);
        Box("kerb", 0, band, (band.From + band.To) / 2, 5, 0.12f, band.Size(band.To - band.From, 0.25f, 0.5f));
        for (var a = band.From + 2; a < band.To; a += 6)
            geometry.Part(theme.Colour("roofbits"), PrimitiveShape.Cylinder, band.At(a, 4.4f, 0.45f), new Vector3(0.45f, 0.6f, 0.45f));
        Strip(band, "water", 5, Margin + 2, -0.1f);
        for (var i = 0; i < 14; i++)
            Box("wave", 0, band, Range(band.From, band.To), Range(7, Margin), -0.04f, band.Size(Range(1.5f, 4), 0.02f, 0.18f));
        for (var a = band.From + Range(4, 10); a < band.To - 6; a += Range(16, 26)) Boat(band, a, Range(9, 13));
        // A crane's foot and a row of crates on the quay.
        for (var a = band.From + Range(3, 9); a < band.To - 3; a += Range(9, 15))
            Box("containers", random.Next(theme.ColourCount("containers")), band, a, 2.5f, 0.7f, band.Size(3.4f, 1.4f, 1.6f));
    }

    private void Parking(Band band)
    {
        Strip(band, "asphalt", 0, Margin + 2, 0.02f);
        for (var row = 0; row < 2; row++)
        {
            var o = 2.5f + row * 12;
            for (var a = band.From + 1; a < band.To - 1; a += 3)
            {
                Box("lane", 0, band, a, o + 2.5f, 0.03f, band.Size(0.12f, 0.02f, 5f));
                if (random.Next(3) != 0) Car(band, a + 1.5f, o + 2.5f, across: true);
            }
        }
        Strip(band, "sidewalk", 26, 28, 0.12f);
        Rooftops(band, 28.5f);
    }

    private void Strip(Band band, string key, float from, float to, float top)
    {
        var thick = 0.3f;
        Box(key, 0, band, (band.From + band.To) / 2, (from + to) / 2, top - thick / 2, band.Size(band.To - band.From, thick, to - from));
    }

    /// <summary>A row of buildings from <paramref name="start"/> out to the margin, with alleys between.</summary>
    private void Rooftops(Band band, float start)
    {
        var o = start;
        while (o < Margin + 2)
        {
            var depth = MathF.Min(Range(9, 15), Margin + 4 - o);
            for (var a = band.From; a < band.To;)
            {
                var width = MathF.Min(Range(7, 16), band.To - a);
                var p = band.At(a + width / 2, o + depth / 2);
                var s = band.Size(width, 0, depth);
                Building(new Vector2(p.X - s.X / 2, p.Z - s.Z / 2), new Vector2(p.X + s.X / 2, p.Z + s.Z / 2), 0.3f);
                a += width + Range(1.2f, 2.5f);
            }
            o += depth + 2.5f;
        }
    }
}
