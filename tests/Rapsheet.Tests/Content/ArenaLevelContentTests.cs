using Rapsheet.Autoplay;
using Rapsheet.Engine.Physics;
using Rapsheet.Engine.Rendering;
using Rapsheet.Shooter;

namespace Rapsheet.Tests.Content;

/// <summary>The arena levels as content: each file is small, builds, and can be walked from the start to the exit.</summary>
public class ArenaLevelContentTests
{
    public static IEnumerable<object[]> ArenaLevels()
    {
        var world = TestWorld.Booted();
        foreach (var level in LevelsManager.Instance!.Table!.items)
            if (level.Type == LevelSettings.LEVEL_TYPE.Archero) yield return new object[] { level.GetPath() };
    }

    [Theory]
    [MemberData(nameof(ArenaLevels))]
    public void An_arena_level_is_a_small_grid_file_that_builds_a_walkable_room(string path)
    {
        var world = TestWorld.Create();
        var file = Path.Combine(world.Resources.Root, path + ".level");
        Assert.True(File.Exists(file), $"{path} is not written as a level file");
        Assert.InRange(new FileInfo(file).Length, 1, 16 * 1024);

        var root = world.ActiveScene.Instantiate(world.Templates.Get(path));
        Assert.Equal("Level" + path[^3..], root.Name);
        Assert.NotNull(root.GetComponent<Level>());
        var hero = Assert.Single(world.FindAll<ArcheroHero>());
        var exit = Assert.Single(world.FindAll<Locker>());
        Assert.NotEmpty(world.FindAll<ArcheroEnemy>());
        // The floor and walls are a few merged meshes, not an entity per tile.
        Assert.InRange(world.FindAll<MergedMesh>().Count, 3, 60);
        Assert.True(root.Transform.ChildCount < 150, $"{root.Transform.ChildCount} entities at the top of the level");
        foreach (var point in world.FindAll<LevelPoint>()) Assert.NotNull(point.NextPoint);

        // An independent check of what was built: the autoplay player's map of the colliders finds a way.
        var paths = new ArenaPathfinder(world);
        paths.Build();
        var way = new List<Vector3>();
        paths.FindPath(hero.Transform.Position, exit.Transform.Position, way);
        Assert.NotEmpty(way);
        Assert.True(Vector3.Distance(way[^1], exit.Transform.Position) < 0.5f);
    }
}
