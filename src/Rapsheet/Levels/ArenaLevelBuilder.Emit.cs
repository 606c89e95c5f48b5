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

        var walls = new bool[Rows, Columns];
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++) walls[r, c] = cells[r, c].Kind == Kind.Wall;
        foreach (var rect in CellRects.Cover(walls))
        {
            var (centre, extent) = Span(rect);
            geometry.Box(theme.Colour("wall"), centre + new Vector3(0, wallHeight / 2, 0), new Vector3(extent.X, wallHeight, extent.Y));
            geometry.Box(theme.Colour("cap"), centre + new Vector3(0, wallHeight + 0.06f, 0), new Vector3(extent.X + 0.08f, 0.12f, extent.Y + 0.08f));
            geometry.Solid(centre + new Vector3(0, wallHeight / 2, 0), new Vector3(extent.X, wallHeight, extent.Y));
        }
    }

    /// <summary>The centre on the floor and the size across (x, z) of a rectangle of cells.</summary>
    private (Vector3 Centre, Vector2 Size) Span(CellRects.Rect rect)
    {
        var a = Centre(rect.Column, rect.Row);
        var b = Centre(rect.Column + rect.Width - 1, rect.Row + rect.Height - 1);
        return ((a + b) * 0.5f, new Vector2(rect.Width * cell, rect.Height * cell));
    }

    private void AddProps(Node root)
    {
        var count = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++)
            {
                var g = cells[r, c];
                if (g.Kind != Kind.Prop || g.Template is not { } template) continue;
                var baseName = template[(template.LastIndexOf('/') + 1)..];
                count[baseName] = count.GetValueOrDefault(baseName) + 1;
                root.Add(Node.Of(template, $"{baseName}{count[baseName]}").At(Centre(c, r)).Turned(g.Turn));
            }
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
                var fields = new List<(string, System.Text.Json.Nodes.JsonNode?)>
                {
                    ("NextPoint", Node.Ref(PointName(route, (i + 1) % route.Steps.Count))),
                    // A waiting point also goes on, so that a wait of 0 does not end the patrol.
                    ("IsShelter", step.Waits),
                    ("IsTransit", !step.Stops),
                    ("PatrolDelay", step.Wait),
                };
                var point = new Node(name).At(at);
                if (step.Look is { } look && Yaw(look, at, out var yaw))
                {
                    var d = new Vector3(MathF.Sin(yaw * MathX.Deg2Rad), 0, MathF.Cos(yaw * MathX.Deg2Rad)) * 2f;
                    point.Add(new Node(name + "_Look").At(d));
                    fields.Add(("Direction", Node.Ref(name + "_Look")));
                }
                root.Add(point.With("LevelPoint", fields.ToArray()));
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
            var fields = new List<(string, System.Text.Json.Nodes.JsonNode?)>
            {
                ("Geometry", Node.Ref(name + "/Figure/Geometry")),
                ("CurrentWeaponIndex", officer.Rifle ? Game.WEAPON_INDEX_RIFLE : Game.WEAPON_INDEX_PISTOL),
            };
            var yaw = 180f;
            if (officer.Route is { } route)
            {
                // An officer standing on a step of its route starts from there; elsewhere it walks to the first.
                var first = route.Steps.FindIndex(s => s.Mark == officer.Where.Text[0]);
                if (first < 0) first = 0;
                fields.Add(("FirstPoint", Node.Ref(PointName(route, first))));
                var next = route.Steps[(first + 1) % route.Steps.Count];
                var d = Centre(marks[next.Mark].Column, marks[next.Mark].Row) - at;
                if (d.LengthSquared() > 1e-6f) yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
            }
            if (officer.Look is { } look) Yaw(look, at, out yaw);
            var figure = officer.Woman ? "Fighters/PoliceWoman" : "Fighters/PoliceOfficer";
            root.Add(Node.Of(figure, name).At(at).Turned(yaw).With("ArcheroEnemy", fields.ToArray()));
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
