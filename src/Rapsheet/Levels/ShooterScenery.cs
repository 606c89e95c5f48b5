/*
 * Draws a level's backdrop into the geometry it is given, as boxes, cylinders and spheres. The
 * constructor only stores its inputs; Build then picks one method by setting, and that method lays
 * the ground and calls helpers such as Buildings, Lamps and Container. Positions are worked out
 * from the level's bounds, with Near the largest z and Far the smallest, and loops along z run
 * from near to far. One seeded random source is shared by all the methods, so the order of the
 * calls decides what each piece looks like.
 */
using Rapsheet.Engine.Rendering;

namespace Rapsheet.Levels;

/// <summary>
/// The surroundings of a cover-shooter level, made from its setting and its district's theme: the
/// ground of the fight and whatever lines it (building fronts, market stalls, deck pillars, sheds and
/// containers, the quay and the water, an alley's walls, a plaza's hedges and trees), sized to the
/// level's extent so the camera never looks past the edge of the world. Nothing here is solid: the
/// level's own walls and shelters are what blocks the way and sight.
/// </summary>
public sealed class ShooterScenery
{
    /// <summary>The settings a level may name.</summary>
    public static readonly string[] Settings = { "street", "market", "parking", "warehouse", "docks", "alley", "plaza" };

    /// <summary>
    /// The colour that C takes as the theme's answer for "no such name".
    /// </summary>
    private const string Missing = "#ff00ff";

    private readonly Theme theme;
    private readonly StaticGeometry g;
    private readonly string setting;
    /// <summary>
    /// Corners of the level's extent on the ground: X is x, and Y is the world's z.
    /// </summary>
    private readonly Vector2 min, max;
    /// <summary>
    /// Used by the market alone, to keep stalls away from where the hero begins.
    /// </summary>
    private readonly Vector2 start;
    /// <summary>
    /// The same seed and inputs repeat the same scenery. An extra draw anywhere shifts the choices
    /// made after it.
    /// </summary>
    private readonly System.Random random;

    public ShooterScenery(Theme theme, StaticGeometry geometry, string setting, Vector2 min, Vector2 max, Vector2 start, int seed)
    {
        this.theme = theme;
        g = geometry;
        this.setting = setting;
        this.min = min;
        this.max = max;
        this.start = start;
        random = new System.Random(seed);
    }

    /// <summary>A theme colour, or <paramref name="fallback"/> when the district's theme has none of that name.</summary>
    private string C(string key, string fallback, int index = 0)
    {
        var c = theme.Colour(key, index);
        return c == Missing ? fallback : c;
    }

    /// <summary>
    /// Takes one draw from random even when the theme lacks the key and the fallback is returned.
    /// </summary>
    private string Pick(string key, string fallback) => C(key, fallback, random.Next(16));

    /// <summary>
    /// Takes one draw. A draw of 0.5 makes Range(7, 12) give 9.5.
    /// </summary>
    private float Range(float a, float b) => a + (float)random.NextDouble() * (b - a);

    private float Left => min.X;
    private float Right => max.X;
    /// <summary>
    /// Near is the end with the larger z, so Near - Far is the level's length and is not negative
    /// when min and max are in order.
    /// </summary>
    private float Near => max.Y;
    private float Far => min.Y;
    private float CentreX => (min.X + max.X) / 2;

    public void Build()
    {
        // A setting without a case draws nothing, so a new one needs a case here as well as a name
        // in Settings, which the level reader checks against.
        switch (setting)
        {
            case "street": Street(shops: false); break;
            case "market": Street(shops: true); break;
            case "parking": Parking(); break;
            case "warehouse": Warehouse(); break;
            case "docks": Docks(); break;
            case "alley": Alley(); break;
            case "plaza": Plaza(); break;
        }
    }

    /// <summary>
    /// Turns edges into the centre and size that Box takes, so x0 must be below x1 and z0 below z1.
    /// The y is the slab's middle: the defaults fill heights 0 to 0.02.
    /// </summary>
    private void Slab(string colour, float x0, float x1, float z0, float z1, float y = 0.01f, float thick = 0.02f) =>
        g.Box(colour, new Vector3((x0 + x1) / 2, y, (z0 + z1) / 2), new Vector3(x1 - x0, thick, z1 - z0));

    /// <summary>A row of building fronts along z at <paramref name="x"/>, facing the street on the side of <paramref name="facing"/> (+1 or −1).</summary>
    private void Buildings(float x, float facing, float z0, float z1, float minHeight, float maxHeight)
    {
        var z = z1;
        // Works down from z1 with random widths, so the last building may reach past z0 by part of
        // its width.
        while (z > z0)
        {
            var width = Range(7, 12);
            var depth = 10f;
            var height = Range(minHeight, maxHeight);
            // Sets the centre back by half the depth so that the front lies on x. With x -12 and
            // facing +1 the centre is -17 and the building spans -22 to -12.
            var cx = x - facing * depth / 2;
            var cz = z - width / 2;
            var wall = Pick("roofs", "#d8b98a");
            // Drawn 0.3 narrower than its plot, which leaves a thin gap between neighbours.
            g.Box(wall, new Vector3(cx, height / 2, cz), new Vector3(depth, height, width - 0.3f));
            g.Box(C("parapet", "#efe8dc"), new Vector3(cx, height + 0.15f, cz), new Vector3(depth + 0.2f, 0.3f, width - 0.1f));
            var glass = C("glass", "#2c3846");
            // Moves the panes slightly towards the street: 0.08 thick, they stand 0.07 proud of
            // the wall instead of lying in its surface.
            var face = x + facing * 0.03f;
            // A height of 7 gets one row of windows at 3.2, and a height of 15 gets four, up to
            // 12.2. The limit keeps panes clear of the roof edge.
            for (var y = 3.2f; y < height - 1f; y += 3f)
                for (var wz = z - 1.6f; wz > z - width + 1.2f; wz -= 2.4f)
                    g.Box(glass, new Vector3(face, y, wz), new Vector3(0.08f, 1.3f, 1.1f));
            // A door or a shop front at street level.
            g.Box(C("glass", "#2c3846"), new Vector3(face, 1.2f, cz), new Vector3(0.08f, 2.4f, MathF.Min(3.5f, width * 0.4f)));
            // Steps by the full plot width. It is at least 7, so the loop ends.
            z -= width;
        }
    }

    private void Lamps(float x, float z0, float z1, float step)
    {
        for (var z = z1 - 3; z > z0; z -= step)
        {
            // The post's centre is at half its height of 4.4, so it stands on the ground and its
            // top meets the arm.
            g.Part("#4a4f57", PrimitiveShape.Cylinder, new Vector3(x, 2.2f, z), new Vector3(0.16f, 4.4f, 0.16f));
            g.Box("#4a4f57", new Vector3(x, 4.4f, z), new Vector3(0.9f, 0.14f, 0.3f));
            g.Box("#fff3c4", new Vector3(x, 4.3f, z), new Vector3(0.5f, 0.08f, 0.24f), lit: false);
        }
    }

    private void Tree(float x, float z)
    {
        g.Part(C("trunk", "#6b4a2f"), PrimitiveShape.Cylinder, new Vector3(x, 1.2f, z), new Vector3(0.35f, 2.4f, 0.35f));
        var crown = Pick("crown", "#4e8f3e");
        // The crown's middle is at 3.2, so even the smallest, 1.98 high, reaches down to 2.21 and
        // covers the trunk's top at 2.4.
        var s = Range(2.2f, 3f);
        g.Part(crown, PrimitiveShape.Sphere, new Vector3(x, 3.2f, z), new Vector3(s, s * 0.9f, s));
    }

    private void ParkedCar(float x, float z, float yaw)
    {
        // Picked once and used for both body and cabin, so the two match.
        var body = Pick("cars", "#d94a3c");
        g.Box(body, new Vector3(x, 0.55f, z), new Vector3(1.9f, 0.7f, 4.2f), yaw);
        g.Box(body, new Vector3(x, 1.15f, z - 0.2f), new Vector3(1.6f, 0.55f, 2.2f), yaw);
        // Slightly wider than the cabin but shorter and lower, so the glass shows as a band along
        // its sides.
        g.Box(C("glass", "#2c3846"), new Vector3(x, 1.17f, z - 0.2f), new Vector3(1.64f, 0.4f, 2.0f), yaw);
        g.Box("#1d1f23", new Vector3(x, 0.3f, z), new Vector3(2.0f, 0.45f, 3.2f), yaw);
    }

    // ---- the settings --------------------------------------------------------------------------

    /// <summary>A street between two rows of building fronts; a market has stalls along its pavements.</summary>
    private void Street(bool shops)
    {
        // The road stops 4 inside the level's edges. For a level from -10 to 10 it runs from -6 to
        // 6, with pavements out to -12 and 12.
        var road0 = Left + 4;
        var road1 = Right - 4;
        Slab(C("asphalt", "#3b3f45"), road0, road1, Far - 30, Near + 10);
        // The pavement's top is at 0.12, above the road's 0.02; the kerb's is at 0.16, so it shows
        // although it overlaps the pavement.
        Slab(C("sidewalk", "#9aa0a6"), Left - 2, road0, Far - 30, Near + 10, 0.06f, 0.12f);
        Slab(C("sidewalk", "#9aa0a6"), road1, Right + 2, Far - 30, Near + 10, 0.06f, 0.12f);
        Slab(C("kerb", "#c9ccd1"), road0 - 0.2f, road0, Far - 30, Near + 10, 0.08f, 0.16f);
        Slab(C("kerb", "#c9ccd1"), road1, road1 + 0.2f, Far - 30, Near + 10, 0.08f, 0.16f);
        for (var z = Near + 8; z > Far - 28; z -= 5)
            g.Box(C("lane", "#f2f2f2"), new Vector3((road0 + road1) / 2, 0.025f, z), new Vector3(0.18f, 0.02f, 2.4f), lit: false);
        // The fronts stand where the pavements end.
        Buildings(Left - 2, +1, Far - 40, Near + 14, 7, 15);
        Buildings(Right + 2, -1, Far - 40, Near + 14, 7, 15);
        // The far end of the street closes with another row across it.
        for (var x = Left - 12; x < Right + 12; x += 10)
        {
            // The boxes reach from Far - 50 to Far - 40, so their front lines up with the end set
            // for the side rows.
            var h = Range(9, 18);
            g.Box(Pick("roofs", "#d8b98a"), new Vector3(x + 5, h / 2, Far - 45), new Vector3(9.7f, h, 10));
        }
        Lamps(Left - 0.8f, Far - 30, Near + 10, 12);
        Lamps(Right + 0.8f, Far - 30, Near + 10, 12);
        if (!shops) return;
        var awning = new[] { "#e53935", "#43a047", "#ffcc00", "#1e88e5", "#fb8c00" };
        for (var side = 0; side < 2; side++)
        {
            // Stalls stand on the pavement, 0.5 to 2.3 from the road's edge.
            var x = side == 0 ? road0 - 1.4f : road1 + 1.4f;
            for (var z = Near + 6; z > Far - 24; z -= 6.5f)
            {
                // Skips a stall whose middle is within 4 of the start on both axes, which keeps
                // the hero from beginning inside one.
                if (MathF.Abs(z - start.Y) < 4 && MathF.Abs(x - start.X) < 4) continue;
                g.Box("#8d6e4f", new Vector3(x, 0.5f, z), new Vector3(1.8f, 1f, 3.4f));
                g.Box(awning[random.Next(awning.Length)], new Vector3(x, 2.4f, z), new Vector3(2.4f, 0.12f, 3.8f));
                foreach (var dz in new[] { -1.1f, 0f, 1.1f })
                    g.Box(Pick("crown", "#e0b23c"), new Vector3(x, 1.12f, z + dz), new Vector3(1.1f, 0.25f, 0.8f));
                g.Part("#6d4c33", PrimitiveShape.Cylinder, new Vector3(x - 0.9f, 1.2f, z - 1.7f), new Vector3(0.1f, 2.4f, 0.1f));
                g.Part("#6d4c33", PrimitiveShape.Cylinder, new Vector3(x - 0.9f, 1.2f, z + 1.7f), new Vector3(0.1f, 2.4f, 0.1f));
            }
        }
    }

    /// <summary>The open top deck of a car park: painted bays, parked cars, pillars and a parapet, the town's roofs below.</summary>
    private void Parking()
    {
        var deck = "#8e9297";
        Slab(deck, Left - 2, Right + 2, Far - 20, Near + 10, 0.01f, 0.02f);
        for (var side = 0; side < 2; side++)
        {
            var x = side == 0 ? Left + 1.5f : Right - 1.5f;
            // Turns the cars across the deck, to fit the bays along each side.
            var yaw = side == 0 ? 90f : -90f;
            for (var z = Near + 6; z > Far - 18; z -= 3)
            {
                g.Box("#e9e6dc", new Vector3(x, 0.025f, z), new Vector3(4.5f, 0.02f, 0.12f), lit: false);
                // Two bays in three, on average, hold a car. It stands 1.5 past the painted line,
                // midway to the next one 3 further on.
                if (random.Next(3) > 0) ParkedCarSideways(x, z - 1.5f, yaw);
            }
            var px = side == 0 ? Left - 1.2f : Right + 1.2f;
            for (var z = Near + 8; z > Far - 20; z -= 9)
                g.Box("#b9b4aa", new Vector3(px, 1.6f, z), new Vector3(0.8f, 3.2f, 0.8f));
            // The shift of 5 and the extra 30 make the parapet run from Far - 20 to Near + 10, the
            // same as the deck.
            g.Box("#b9b4aa", new Vector3(side == 0 ? Left - 2 : Right + 2, 0.55f, (Near + Far) / 2 - 5), new Vector3(0.4f, 1.1f, Near - Far + 30));
        }
        for (var z = Near + 8; z > Far - 18; z -= 5)
            g.Box("#f2c94c", new Vector3(CentreX, 0.025f, z), new Vector3(0.15f, 0.02f, 2.2f), lit: false);
        // The roofs of the town around and below the deck.
        for (var x = Left - 40; x < Right + 40; x += 11)
            for (var z = Near + 20; z > Far - 60; z -= 11)
            {
                // Leaves out the blocks whose middle falls under the deck or close around it.
                if (x > Left - 6 && x < Right + 6 && z < Near + 12 && z > Far - 22) continue;
                // This is the block's middle, not its height: being 8 tall, its top lies between
                // -2 and 6.
                var h = Range(-6, 2);
                g.Box(Pick("roofs", "#8a5a48"), new Vector3(x, h, z), new Vector3(10, 8, 10));
            }
        Slab("#5f6e63", Left - 60, Right + 60, Far - 80, Near + 40, -6f, 0.1f);
    }

    private void ParkedCarSideways(float x, float z, float yaw) => ParkedCar(x, z, yaw);

    /// <summary>A yard between long sheds, with stacks of containers and pallets.</summary>
    private void Warehouse()
    {
        Slab(C("floor", "#6e7176"), Left - 2, Right + 2, Far - 30, Near + 10);
        for (var z = Near + 8; z > Far - 28; z -= 4)
            g.Box(C("alt", "#8a7a3c"), new Vector3(CentreX, 0.025f, z), new Vector3(0.2f, 0.02f, 2f), lit: false);
        for (var side = 0; side < 2; side++)
        {
            var facing = side == 0 ? 1f : -1f;
            var x = side == 0 ? Left - 2 : Right + 2;
            var shed = C("wall", "#9a4b3c");
            // Set back by half its depth of 16, so the front lies on x. Along z it runs from Far -
            // 35 to Near + 15.
            g.Box(shed, new Vector3(x - facing * 8, 4.5f, (Near + Far) / 2 - 10), new Vector3(16, 9, Near - Far + 50));
            g.Box("#5a5f66", new Vector3(x - facing * 8, 9.3f, (Near + Far) / 2 - 10), new Vector3(16.4f, 0.6f, Near - Far + 50.4f));
            for (var z = Near + 6; z > Far - 30; z -= 9)
                g.Box("#6f747a", new Vector3(x + facing * 0.04f, 2.2f, z), new Vector3(0.08f, 4.4f, 4.2f));
            for (var z = Near + 2; z > Far - 26; z -= 7)
            {
                var cx = x + facing * 2.2f;
                // Container takes the middle of its footprint; here the stack is one or two high.
                if (random.Next(2) == 0) Container(cx, z, 1 + random.Next(2));
                else Pallets(cx, z);
            }
        }
        for (var x = Left - 20; x < Right + 20; x += 14)
            g.Box(C("wall", "#9a4b3c"), new Vector3(x + 7, 6, Far - 40), new Vector3(13.6f, 12, 12));
    }

    private void Container(float x, float z, int stack)
    {
        // Each container is 2.6 tall, so middles at 1.3, 3.9 and 6.5 stack them without a gap.
        // Each one picks its own colour.
        for (var k = 0; k < stack; k++)
        {
            var c = Pick("containers", "#c0482f");
            g.Box(c, new Vector3(x, 1.3f + 2.6f * k, z), new Vector3(2.4f, 2.6f, 6f));
            // A thin dark panel on the end towards Near, reaching 0.03 beyond the body so that it
            // isn't hidden inside it.
            g.Box("#2b2b2b", new Vector3(x, 1.3f + 2.6f * k, z + 3.01f), new Vector3(2.2f, 2.3f, 0.04f));
        }
    }

    private void Pallets(float x, float z)
    {
        // Layers are 0.4 thick and 0.45 apart, each with its own small shift and turn, so the pile
        // looks uneven.
        for (var k = 0; k < 3; k++)
            g.Box("#b07a45", new Vector3(x, 0.2f + 0.45f * k, z + Range(-0.2f, 0.2f)), new Vector3(1.2f, 0.4f, 1.2f), Range(-10, 10));
    }

    /// <summary>A quay: concrete and containers on one side, bollards along the edge and the water on the other.</summary>
    private void Docks()
    {
        // The line where the floor ends and the water begins; kerb, bollards, waves and boat are
        // placed from it.
        var edge = Right + 1;
        Slab(C("floor", "#6e7176"), Left - 30, edge, Far - 30, Near + 10);
        g.Box(C("kerb", "#c2c5ca"), new Vector3(edge - 0.2f, 0.12f, (Near + Far) / 2 - 10), new Vector3(0.4f, 0.24f, Near - Far + 40));
        Slab(C("water", "#2c5a78"), edge, edge + 120, Far - 80, Near + 40, -0.6f, 0.05f);
        for (var z = Near + 6; z > Far - 28; z -= 6)
        {
            g.Part("#2b2b2b", PrimitiveShape.Cylinder, new Vector3(edge - 0.8f, 0.35f, z), new Vector3(0.45f, 0.7f, 0.45f));
            // The streaks lie just above the water, whose top is at -0.575, and 4 to 30 out from
            // the quay.
            g.Box(C("wave", "#5c8db0"), new Vector3(edge + Range(4, 30), -0.52f, z + Range(-2, 2)), new Vector3(Range(1, 3), 0.02f, 0.2f), lit: false);
        }
        // Three rows going outwards from the level, 2.8 apart for containers 2.4 wide, each stack
        // one to three high.
        for (var z = Near + 4; z > Far - 30; z -= 7)
            for (var row = 0; row < 3; row++)
                Container(Left - 2 - row * 2.8f, z, 1 + random.Next(3));
        // A boat at the quay and a crane over it all.
        g.Box(Pick("boats", "#c4472f"), new Vector3(edge + 5, 0.4f, Far - 5), new Vector3(5, 2, 16));
        // The cabin starts at 1.3, a little below the hull's top at 1.4, so no gap shows between
        // them.
        g.Box("#e8e8e8", new Vector3(edge + 5, 2.2f, Far - 9), new Vector3(3.6f, 1.8f, 4));
        g.Box("#f2c94c", new Vector3(Left - 14, 9, Far - 12), new Vector3(1.2f, 18, 1.2f));
        // The arm spans Left - 15 to Left + 3, from the mast at Left - 14 to just over the level's
        // edge.
        g.Box("#f2c94c", new Vector3(Left - 6, 17.6f, Far - 12), new Vector3(18, 1, 1.2f));
    }

    /// <summary>A narrow back street: tall brick walls close on both sides, bins, pipes and fire escapes.</summary>
    private void Alley()
    {
        Slab(C("asphalt", "#3b3f45"), Left - 1, Right + 1, Far - 30, Near + 10);
        g.Box("#2e3136", new Vector3(CentreX, 0.02f, (Near + Far) / 2 - 10), new Vector3(0.5f, 0.02f, Near - Far + 40), lit: false);
        for (var side = 0; side < 2; side++)
        {
            var facing = side == 0 ? 1f : -1f;
            // The walls stand close: half the room the other settings leave beside the fight.
            var x = side == 0 ? Left + 6 : Right - 6;
            var z = Near + 12;
            while (z > Far - 34)
            {
                var width = Range(8, 13);
                var h = Range(12, 20);
                g.Box(Pick("roofs", "#9a4b3c"), new Vector3(x - facing * 5, h / 2, z - width / 2), new Vector3(10, h, width - 0.2f));
                // A wall 12 high gets three landings and one 20 high gets five; the limit leaves
                // the top 2 free.
                for (var y = 3.5f; y < h - 2; y += 3.2f)
                {
                    g.Box("#3a3d42", new Vector3(x + facing * 0.6f, y - 0.6f, z - width / 2), new Vector3(1.2f, 0.1f, 3f));
                    g.Box(C("glass", "#2f3b4a"), new Vector3(x + facing * 0.03f, y, z - width / 2 - 2.5f), new Vector3(0.08f, 1.2f, 1f));
                }
                g.Part("#6f747a", PrimitiveShape.Cylinder, new Vector3(x + facing * 0.15f, h / 2, z - 0.4f), new Vector3(0.2f, h, 0.2f));
                z -= width;
            }
            // The bins stand 0.3 to 1.5 out from the wall, in the same places on each run, as no
            // random draw is used.
            for (var bz = Near + 2; bz > Far - 24; bz -= 11)
                g.Box(side == 0 ? "#2f6b3d" : "#3d5a8a", new Vector3(x + facing * 0.9f, 0.65f, bz), new Vector3(1.2f, 1.3f, 2f));
        }
        for (var x = Left - 10; x < Right + 10; x += 9)
            g.Box(Pick("roofs", "#9a4b3c"), new Vector3(x + 4.5f, 9, Far - 40), new Vector3(8.8f, 18, 10));
    }

    /// <summary>A paved square with hedges, trees, benches and a fountain, buildings around it.</summary>
    private void Plaza()
    {
        var a = C("floor", "#b9a47f");
        var b = C("floor", "#ad9873", 1);
        // The loop variables mark a tile's corner and its middle is 2 further in. Tiles 3.96 wide
        // on a step of 4 leave thin joints.
        for (var x = Left - 4; x < Right + 4; x += 4)
            for (var z = Near + 10; z > Far - 30; z -= 4)
                g.Box(((int)((x - Left) / 4) + (int)((Near - z) / 4)) % 2 == 0 ? a : b, new Vector3(x + 2, 0.01f, z - 2), new Vector3(3.96f, 0.02f, 3.96f));
        for (var side = 0; side < 2; side++)
        {
            var x = side == 0 ? Left - 1 : Right + 1;
            g.Box(C("hedge", "#3e7a3a"), new Vector3(x, 0.6f, (Near + Far) / 2 - 10), new Vector3(1.2f, 1.2f, Near - Far + 36));
            // Trees go outside the hedge and the benches below go inside it, on the side of the
            // fight.
            for (var z = Near + 4; z > Far - 28; z -= 8) Tree(x + (side == 0 ? -2.5f : 2.5f), z);
            for (var z = Near; z > Far - 24; z -= 12)
            {
                g.Box("#8d6e4f", new Vector3(x + (side == 0 ? 1.4f : -1.4f), 0.45f, z), new Vector3(0.6f, 0.1f, 2f));
                g.Box("#4a4f57", new Vector3(x + (side == 0 ? 1.4f : -1.4f), 0.22f, z), new Vector3(0.5f, 0.44f, 0.2f));
            }
        }
        // The fountain's foot on the ground; its parts are offset upwards from here. It stands 14
        // beyond the level's far edge.
        var f = new Vector3(CentreX, 0, Far - 14);
        g.Part("#c9ccd1", PrimitiveShape.Cylinder, f + new Vector3(0, 0.35f, 0), new Vector3(7, 0.7f, 7));
        g.Part(C("water", "#2c5a78"), PrimitiveShape.Cylinder, f + new Vector3(0, 0.62f, 0), new Vector3(6.4f, 0.1f, 6.4f));
        g.Part("#c9ccd1", PrimitiveShape.Cylinder, f + new Vector3(0, 1.3f, 0), new Vector3(0.8f, 2.6f, 0.8f));
        // Further out than on a street, which leaves room for the hedge and for tree crowns
        // reaching as far as Left - 5.
        Buildings(Left - 8, +1, Far - 40, Near + 14, 8, 16);
        Buildings(Right + 8, -1, Far - 40, Near + 14, 8, 16);
        for (var x = Left - 12; x < Right + 12; x += 10)
            g.Box(Pick("roofs", "#d8b98a"), new Vector3(x + 5, 7, Far - 44), new Vector3(9.7f, 14, 10));
    }
}
