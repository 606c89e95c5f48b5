/*
 * Builds arena levels from text and checks both the scene a good file gives and the errors a
 * faulty one gives. Most tests start from Good, swap one piece of it, and read the result through
 * LevelFiles, which puts the text in a fresh world under Levels/900. The expected line and column
 * numbers depend on the exact layout of Good, so adding or moving a line there means changing the
 * expectations too.
 */
using Rapsheet.Engine.Templates;
using Rapsheet.Shooter;

namespace Rapsheet.Tests.Content;

/// <summary>Level files with a mistake: the error names the file, the line and the column, and nothing is built.</summary>
public class LevelFormatTests
{
    // Line numbers below count from the first line of this text.
    private const string Good = """
        level arena
        theme docks

        [legend]
        #  wall
        .  floor
        h  hero
        x  exit
        c  prop Arena/Crate
        A  mark
        B  mark

        [grid]
        ########
        #h..A..#
        #..c...#
        #...B.x#
        ########

        [routes]
        beat:  A wait 2 look south, B

        [police]
        A  route beat

        """;

    private static TemplateException? Error(string text) => LevelFiles.Error(text);

    [Fact]
    public void A_good_file_builds_its_room_police_and_routes()
    {
        var world = LevelFiles.With(Good);
        var root = world.ActiveScene.Instantiate(world.Templates.Get("Levels/900"));
        world.Run(2);
        Assert.Equal("Level900", root.Name);
        var cop = Assert.Single(world.FindAll<ArcheroEnemy>());
        var first = world.FindEntity("Route_beat_0")!.GetComponent<LevelPoint>()!;
        var second = world.FindEntity("Route_beat_1")!.GetComponent<LevelPoint>()!;
        Assert.Same(second, first.NextPoint);
        // The route is a loop: after its last stop the officer heads for the first again.
        Assert.Same(first, second.NextPoint);
        // The wait and the look at A make it a stop with a delay and a direction; B has neither
        // and is only walked through.
        Assert.True(first.IsShelter && first.IsTransit);
        Assert.Equal(2f, first.PatrolDelay);
        Assert.False(second.IsShelter);
        // A faces south: its marker lies below it on the grid (toward -z); the grid is centred on the origin.
        Assert.True(first.GetDirection().Z < first.Transform.Position.Z - 1);
        // Cells are 2 units wide and the 8 by 5 grid is centred, so A in column 5, row 2 lies at x
        // = (4 - 3.5) · 2 = 1 and z = (2 - 1) · 2 = 2. The hero in column 2 of that row gets x =
        // -5.
        Assert.Equal(new Vector3(1, 0, 2), first.Transform.Position);
        Assert.Equal(new Vector3(-5, 0, 2), world.FindFirst<ArcheroHero>()!.Transform.Position);
        // The floor is merged meshes: the hero's tile is a part of one, read back from the mesh's text.
        var tiles = new List<Vector3>();
        foreach (var mesh in world.FindAll<Rapsheet.Engine.Rendering.MergedMesh>())
            for (var i = 0; i < mesh.PartCount; i++)
            {
                mesh.Part(i, out var m);
                // Floor tiles have no entity of their own, so they are recognised among the merged
                // parts by their width, the x scale of the part's matrix.
                if (MathF.Abs(m.M11 - 1.88f) < 1e-3f) tiles.Add(m.Translation);
            }
        Assert.Equal(6 * 3, tiles.Count);   // a tile under every cell inside the walls, the crate's too
        Assert.Contains(new Vector3(-5, 0.01f, 2), tiles);
        // The crate is drawn merged with the other props, and still blocks the way.
        var crate = world.FindEntity("Crate1")!;
        // The crate's own renderers are off because the merged mesh draws it; left on, it would be
        // drawn twice.
        Assert.All(crate.GetComponentsInChildren<Rapsheet.Engine.Rendering.MeshRenderer>(), r => Assert.False(r.Enabled));
        var merged = world.FindEntity("Props")!.GetComponentsInChildren<Rapsheet.Engine.Rendering.MergedMesh>();
        // The merged props are split by colour, so the crate's wood is found by its colour and
        // must be in exactly one mesh.
        var wood = Assert.Single(merged, m => m.Color == Color.Html("#b07a45"));
        wood.Part(0, out var box);
        Assert.True(Vector3.Distance(new Vector3(-1, 0.5f, 0), box.Translation) < 1e-3f, $"the crate's box is drawn at {box.Translation}");
        Assert.NotNull(crate.GetComponent<Rapsheet.Engine.Physics.BoxCollider>());
        // Two wall rectangles across the top and bottom rows, two down the sides, the floor slab and the crate.
        Assert.Equal(6, world.FindAll<Rapsheet.Engine.Physics.BoxCollider>().Count(b => b.Entity.Layer == Const.LAYER_WALLS && b.Entity.Tag == "Building"));
    }

    [Fact]
    public void The_level_the_game_builds_at_start_up_to_warm_up_still_builds()
    {
        // A warm-up that fails only logs a warning, and the first level's load pays for it unseen.
        var world = TestWorld.Create();
        // Instantiated here directly, so a failure is thrown in the test and not reduced to a log
        // line.
        var root = world.ActiveScene.Instantiate(Rapsheet.Levels.LevelFormat.WarmUpTemplate(world.Templates));
        Assert.Equal(2, root.GetComponentsInChildren<ArcheroEnemy>().Count);
    }

    [Theory]
    [InlineData("#..c...#", "#..c..#", "line 16, column 8: the grid is not rectangular: this row has 7 cells, the first has 8")]
    [InlineData("#..c...#", "#..q...#", "line 16, column 4: 'q' is not in the legend")]
    [InlineData("#...B.x#", "#...B.h#", "the grid has 2 hero starts")]
    [InlineData("#...B.x#", "#...B..#", "the grid has 0 exits")]
    [InlineData("#..c...#\n#...B.x#", "#..c.###\n#...B#x#", "line 17, column 7: no walkable way leads from the hero's start to the exit")]
    [InlineData("beat:  A wait 2 look south, B", "beat:  A wait 2 look south, Z", "line 21, column 29: the route 'beat' goes to 'Z', which is no mark of the grid")]
    [InlineData("#..c...#\n#...B.x#", "#..c#..#\n#...B.x#", "line 21, column 29: the walk from 'A' to 'B' runs into the '#' on line 16, column 5")]
    [InlineData("A  route beat", "A  route walk", "line 24, column 10: no route 'walk' in [routes]")]
    [InlineData("A  route beat", "A  route beat\nA  route beat", "line 25, column 1: mark A already has its officer (line 24)")]
    [InlineData("beat:  A wait 2 look south, B", "beat:  A wait 2 look south, A, B", "line 21, column 29: the route 'beat' goes to 'A' twice in a row")]
    [InlineData("beat:  A wait 2 look south, B", "beat:  A wait two, B", "line 21, column 15: 'two' is not a number")]
    [InlineData("c  prop Arena/Crate", "c  prop Arena/Crat", "line 9, column 9: no template 'Arena/Crat'")]
    [InlineData("theme docks", "theme dock", "line 2, column 7: no theme 'dock'")]
    [InlineData("[police]", "[polis]", "line 23, column 1: unknown section [polis]")]
    [InlineData("[police]", "[polis]  // who stands where", "line 23, column 1: unknown section [polis]")]
    [InlineData("level arena", "level arenas", "line 1, column 7: no level type 'arenas'")]
    [InlineData("A  route beat", "A  route beat\u0002", "line 24, column 14: a control character (0x02) stands in the text")]
    [InlineData("A  route beat", "A  route beat route beat", "line 24, column 15: the officer's route is given twice")]
    public void A_mistake_is_reported_with_its_line_and_column(string line, string mistake, string expected)
    {
        // Replace leaves the text alone when it finds nothing, so a case that no longer matches
        // Good is caught here and not mistaken for a missing error.
        Assert.Contains(line, Good);
        var error = Error(Good.Replace(line, mistake));
        Assert.NotNull(error);
        // One mistake may bring further problems with it, so it is enough that one of them carries
        // the expected text.
        Assert.Contains(error!.Problems, p => p.StartsWith("Levels/900: ", StringComparison.Ordinal) && p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_cut_off_inside_a_line_is_reported_even_where_what_is_left_would_build()
    {
        // Stepping back 2 drops the blank line and the line end before [police], so the text stops
        // right after the last route stop with no final newline. What remains is a complete level
        // without officers, so only the missing line end gives the cut away.
        var cut = Good[..(Good.IndexOf("[police]", StringComparison.Ordinal) - 2)];
        var error = Error(cut);
        Assert.Contains(error!.Problems, p => p.Contains("looks cut off", StringComparison.Ordinal));
    }

    [Fact]
    public void An_officer_or_a_prop_line_given_twice_in_a_cover_shooter_level_is_a_mistake()
    {
        // Uses a shipped level, so the prefixes below must match the start of real lines in it;
        // First throws when one no longer does.
        var text = new Resources(Resources.DefaultRoot).LoadText("Levels/002").Text;
        var lines = text.Split('\n');
        foreach (var (start, expected) in new[] { ("c1     1   pistol", "an officer of wave 1 already stands there"), ("Street/Hydrant", "a Street/Hydrant already stands at"), ("row Street/LampPost", "where this row begins") })
        {
            var line = lines.First(l => l.StartsWith(start, StringComparison.Ordinal));
            // The line is doubled in the untouched text each time, so the mistakes do not pile up
            // from one case to the next.
            var error = Error(text.Replace(line, line + "\n" + line));
            Assert.Contains(error!.Problems, p => p.Contains(expected, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The warm-up text goes through the same reading as a level file, so it has to keep the same
    /// rules.
    /// </summary>
    [Fact]
    public void The_builders_warm_up_level_is_a_good_file() => Assert.Null(Error(Levels.LevelFormat.WarmUpLevel));

    [Fact]
    public void A_broken_level_file_shows_the_error_screen_with_the_line_and_column_and_keeps_the_progress()
    {
        var store = PrefsStore.InMemory();
        // The stored index counts from 0, so 3 opens the fourth level, the one overridden below.
        store.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, 3);
        var world = TestWorld.Create(store);
        world.Resources.Override("Levels/004", Good.Replace("#..c...#", "#..q...#"));
        GameScenes.Boot(world, GameScenes.Game);
        world.Run(3);
        var screen = world.FindFirst<ErrorScreen>();
        Assert.NotNull(screen);
        Assert.Contains("Levels/004: line 16, column 4: 'q' is not in the legend", screen!.Details);
        // Failing to load must not move the player on or back, so the stored index is still 3.
        Assert.Equal(3, store.GetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX));
    }

    [Fact]
    public void The_worked_example_of_the_level_page_builds()
    {
        var world = TestWorld.Create();
        var page = File.ReadAllText(Path.Combine(world.Resources.Root, "Levels.md"));
        // Looks for the first arena example after the heading, then skips the three fence
        // characters and the line break, 4 in all, so the text begins with its level line. The
        // slice runs up to the closing fence and so keeps its last line end.
        var start = page.IndexOf("```\nlevel arena", page.IndexOf("A worked example", StringComparison.Ordinal), StringComparison.Ordinal) + 4;
        var example = page[start..page.IndexOf("```", start, StringComparison.Ordinal)];
        var root = world.ActiveScene.Instantiate(world.Templates.Parse("Levels/901", example));
        Assert.Equal(3, root.GetComponentsInChildren<ArcheroEnemy>().Count);
    }

    [Fact]
    public void A_file_with_several_mistakes_reports_them_all()
    {
        var error = Error(Good.Replace("#..c...#", "#..q...#").Replace("theme docks", "theme dock"));
        // Exactly two: reading goes on after the first mistake, and neither mistake sets off
        // errors of its own elsewhere.
        Assert.Equal(2, error!.Problems.Count);
    }
}
