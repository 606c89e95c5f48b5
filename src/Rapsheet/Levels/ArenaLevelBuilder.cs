using System.Text.Json.Nodes;

namespace Rapsheet.Levels;

/// <summary>
/// Builds an arena level (<c>level arena</c>): a grid of cells read through its legend, patrol
/// routes between marks of the grid, the police who walk them, and the streets, yards and roofs
/// around the walls. The format is described in <c>Content/Levels.md</c>.
/// </summary>
public sealed partial class ArenaLevelBuilder : LevelBuilder
{
    public const float DefaultCell = 2f;
    public const float DefaultWallHeight = 2.4f;

    private float cell = DefaultCell;
    private float wallHeight = DefaultWallHeight;

    public ArenaLevelBuilder()
    {
        ThemeKey();
        Key("cell", line => ReadSize(line, ref cell));
        Key("walls", line => ReadSize(line, ref wallHeight));
        SeedKey();
        Section("legend", ReadLegend, required: true);
        Section("grid", ReadGrid, required: true);
        Section("routes", ReadRoutes);
        Section("police", ReadPolice);
        Section("around", ReadAround);
    }

    private void ReadSize(LevelLine line, ref float size)
    {
        if (!Arguments(line, 1, $"{line.Words[0].Text} SIZE", out var args) || !Number(args[0], out var v)) return;
        if (v is < 0.5f or > 20f) Problems.At(args[0], $"{line.Words[0].Text} must lie between 0.5 and 20");
        else size = v;
    }

    protected override void Check()
    {
        CheckTheme();
        foreach (var glyph in legend.Values)
            if (glyph.Paint is { } paint && Theme is { } theme && !theme.Has(paint))
                Problems.At(glyph.Where, $"the theme '{theme.Name}' has no colours '{paint}' to paint this wall with");
        // Routes name marks of the grid: they are checked only against a grid that reads.
        if (CheckGrid()) CheckRoutes();
    }

    protected override JsonObject Emit()
    {
        var theme = Theme!;
        var root = new Node(RootName).With("Level");
        var geometry = new StaticGeometry();
        root.Add(Sun(theme));
        BuildRoom(geometry, theme);
        new ArenaSurroundings(theme, geometry, RoomMin, RoomMax, around, OutsideAreas(), Seed).Build();
        root.Add(Ground());
        root.Add(geometry.Meshes("Scenery"));
        root.Add(geometry.Colliders("Walls"));
        AddProps(root);
        AddRoutes(root);
        AddPolice(root);
        AddHeroAndExit(root);
        theme.ThrowIfAny();
        return root.Json;
    }



    /// <summary>One solid slab under the room to stand on (the surroundings are only seen, never walked).</summary>
    private Node Ground()
    {
        var size = RoomMax - RoomMin + new Vector2(4);
        var centre = (RoomMin + RoomMax) * 0.5f;
        return new Node("Ground").At(new Vector3(centre.X, -0.5f, centre.Y)).Scaled(new Vector3(size.X, 1, size.Y)).Solid().With("BoxCollider");
    }
}
