namespace Rapsheet.Levels;

/// <summary>What the grid, the routes and the police become: entities of the level's tree.</summary>
public sealed partial class ArenaLevelBuilder
{
    /// <summary>Floor tiles in the theme's two colours over a grout slab, and walls as merged boxes with a cap.</summary>
    private void BuildRoom(StaticGeometry geometry, Theme theme)
    {
        var size = RoomMax - RoomMin;
        geometry.Box(theme.Colour("grout"), new Vector3(0, -0.05f, 0), new Vector3(size.X, 0.1f, size.Y));
        var tile = cell * 0.94f;
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++)
            {
                var g = cells[r, c];
                if (g.Kind is Kind.Wall or Kind.Outside) continue;
                var colour = g.Alt ? theme.Colour("alt", (r + c) & 1) : theme.Colour("floor", (r + c) & 1);
                geometry.Box(colour, Centre(c, r) + new Vector3(0, 0.01f, 0), new Vector3(tile, 0.02f, tile));
            }

        // Each kind of wall is merged on its own, so that painted walls (containers, hedges) keep their colours.
        foreach (var glyph in legend.Values)
        {
            if (glyph.Kind != Kind.Wall) continue;
            var walls = new bool[Rows, Columns];
            for (var r = 0; r < Rows; r++)
                for (var c = 0; c < Columns; c++) walls[r, c] = cells[r, c] == glyph;
            var height = glyph.Height > 0 ? glyph.Height : wallHeight;
            var n = 0;
            foreach (var rect in CellRects.Cover(walls))
            {
                var (centre, extent) = Span(rect);
                var body = new Vector3(extent.X, height, extent.Y);
                var top = centre + new Vector3(0, height, 0);
                if (glyph.Paint is { } paint)
                {
                    var colour = theme.Colour(paint, n++);
                    geometry.Box(colour, centre + new Vector3(0, height / 2, 0), body - new Vector3(0.12f, 0, 0.12f));
                    // Ribs across the top, as on a container's roof.
                    Ribs(geometry, colour, top, extent, 1.2f, 0.25f);
                }
                else
                {
                    geometry.Box(theme.Colour("wall"), centre + new Vector3(0, height / 2, 0), body);
                    geometry.Box(theme.Colour("cap"), top + new Vector3(0, 0.06f, 0), new Vector3(extent.X + 0.08f, 0.12f, extent.Y + 0.08f));
                    // Joints of the coping stones, so a long wall reads as built, not poured.
                    Ribs(geometry, theme.Colour("wall"), top + new Vector3(0, 0.08f, 0), extent, 1f, 0.07f);
                }
                geometry.Solid(centre + new Vector3(0, height / 2, 0), body);
            }
        }
    }

    /// <summary>Thin bars across the top of a wall every <paramref name="pitch"/> units along its length.</summary>
    private static void Ribs(StaticGeometry geometry, string colour, Vector3 top, Vector2 extent, float pitch, float width)
    {
        var along = extent.X >= extent.Y;
        var length = along ? extent.X : extent.Y;
        for (var k = pitch / 2; k < length - 0.2f; k += pitch)
        {
            var offset = along ? new Vector3(-extent.X / 2 + k, 0, 0) : new Vector3(0, 0, -extent.Y / 2 + k);
            var rib = along ? new Vector3(width, 0.08f, extent.Y - 0.2f) : new Vector3(extent.X - 0.2f, 0.08f, width);
            geometry.Box(colour, top + offset + new Vector3(0, 0.04f, 0), rib);
        }
    }

    /// <summary>The centre on the floor and the size across (x, z) of a rectangle of cells.</summary>
    private (Vector3 Centre, Vector2 Size) Span(CellRects.Rect rect)
    {
        var a = Centre(rect.Column, rect.Row);
        var b = Centre(rect.Column + rect.Width - 1, rect.Row + rect.Height - 1);
        return ((a + b) * 0.5f, new Vector2(rect.Width * cell, rect.Height * cell));
    }

    /// <summary>
    /// Props stand under one entity whose primitives are drawn merged (they never move); shelters,
    /// which burn and blow apart, stand on their own.
    /// </summary>
    private void AddProps(Node root)
    {
        var props = new Node("Props").With("StaticBatch");
        root.Add(props);
        var count = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++)
            {
                var g = cells[r, c];
                if (g.Kind != Kind.Prop || g.Template is not { } template) continue;
                var baseName = template[(template.LastIndexOf('/') + 1)..];
                count[baseName] = count.GetValueOrDefault(baseName) + 1;
                var parent = template.StartsWith("Shelters/", StringComparison.Ordinal) ? root : props;
                parent.Add(Node.Of(template, $"{baseName}{count[baseName]}").At(PropCentre(c, r)).Turned(g.Turn));
            }
    }

    /// <summary>A prop stands in the middle of its cell and of the <c>under</c> cells beside it (a car over two cells).</summary>
    private Vector3 PropCentre(int column, int row)
    {
        var sum = Centre(column, row);
        var n = 1;
        foreach (var (dc, dr) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            var c = column + dc;
            var r = row + dr;
            if (c < 0 || r < 0 || c >= Columns || r >= Rows || cells[r, c].Kind != Kind.Under) continue;
            sum += Centre(c, r);
            n++;
        }
        return sum / n;
    }

    private static string PointName(Route route, int step) => $"Route_{route.Name}_{step}";

    /// <summary>One route point per step, each leading to the next and the last back to the first.</summary>
    private void AddRoutes(Node root)
    {
        foreach (var route in routes.Values)
            for (var i = 0; i < route.Steps.Count; i++)
            {
                var step = route.Steps[i];
                var (col, row) = marks[step.Mark];
                var at = Centre(col, row);
                var name = PointName(route, i);
                var point = new Node(name).At(at).With("LevelPoint",
                    ("NextPoint", Node.Ref(PointName(route, (i + 1) % route.Steps.Count))),
                    // A waiting point also goes on, so that a wait of 0 does not end the patrol.
                    ("IsShelter", step.Waits),
                    ("IsTransit", !step.Stops),
                    ("PatrolDelay", step.Wait));
                if (step.Look is { } look && Yaw(look, at, out var yaw))
                {
                    var d = new Vector3(MathF.Sin(yaw * MathX.Deg2Rad), 0, MathF.Cos(yaw * MathX.Deg2Rad)) * 2f;
                    point.Add(new Node(name + "_Look").At(d));
                    point.AndSet("Direction", Node.Ref(name + "_Look"));
                }
                root.Add(point);
            }
    }

    private void AddPolice(Node root)
    {
        for (var i = 0; i < police.Count; i++)
        {
            var officer = police[i];
            var name = $"Cop{i + 1}";
            var (col, row) = marks[officer.Where.Text[0]];
            var at = Centre(col, row);
            var cop = Node.Of(officer.Woman ? "Fighters/PoliceWoman" : "Fighters/PoliceOfficer", name).At(at).With("ArcheroEnemy",
                ("Geometry", Node.Ref(name + "/Figure/Geometry")),
                ("CurrentWeaponIndex", officer.Rifle ? Game.WEAPON_INDEX_RIFLE : Game.WEAPON_INDEX_PISTOL));
            var yaw = 180f;
            if (officer.Route is { } route)
            {
                // An officer standing on a step of its route starts from there; elsewhere it walks to the first.
                var first = route.Steps.FindIndex(s => s.Mark == officer.Where.Text[0]);
                if (first < 0) first = 0;
                cop.AndSet("FirstPoint", Node.Ref(PointName(route, first)));
                var next = route.Steps[(first + 1) % route.Steps.Count];
                var d = Centre(marks[next.Mark].Column, marks[next.Mark].Row) - at;
                if (d.LengthSquared() > 1e-6f) yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
            }
            if (officer.Look is { } look) Yaw(look, at, out yaw);
            root.Add(cop.Turned(yaw));
        }
    }

    private void AddHeroAndExit(Node root)
    {
        var hero = Centre(heroCell.Column, heroCell.Row);
        var heroGlyph = cells[heroCell.Row, heroCell.Column];
        var yaw = 0f;
        if (heroGlyph.Look is { } look) Yaw(look, hero, out yaw);
        root.Add(Node.Of("Fighters/ArenaHero", "Hero").At(hero).Turned(yaw));
        var exitGlyph = cells[exitCell.Row, exitCell.Column];
        root.Add(Node.Of("Arena/Exit", "Exit").At(Centre(exitCell.Column, exitCell.Row)).Turned(exitGlyph.Turn));
    }
}
