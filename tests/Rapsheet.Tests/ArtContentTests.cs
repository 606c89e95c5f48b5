/*
 * Smoke tests that run the shipped content in a headless world, so a broken template, scene or
 * sound entry fails here under its own name. Each test builds its own world, and templates are
 * found by listing the resource folders, so a new one is covered without editing the test.
 */
namespace Rapsheet.Tests;

/// <summary>The art library as content: every model, figure, effect and gallery loads and builds.</summary>
public class ArtContentTests
{
    public static IEnumerable<object[]> Templates()
    {
        var world = TestWorld.Create();
        foreach (var folder in new[] { "Figures", "Weapons", "Cars", "Street", "Props", "Effects" })
            foreach (var path in world.Resources.List(folder)) yield return new object[] { path };
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_art_template_instantiates_without_errors(string path)
    {
        var world = TestWorld.Create();
        var e = world.ActiveScene.Instantiate(world.Templates.Get(path));
        world.Run(3);
        // An effect may remove itself within the three frames, so only the other templates must
        // still be alive.
        Assert.True(e.IsAlive || path.StartsWith("Effects/", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Gallery")]
    [InlineData("Gallery2")]
    [InlineData("Gallery3")]
    [InlineData("Bench1000")]
    public void The_review_scenes_open_and_run(string scene)
    {
        var world = TestWorld.Create();
        GameScenes.Boot(world, scene);
        world.Run(120);
        Assert.Equal(scene, world.ActiveScene.Name);
    }

    [Fact]
    public void Every_sound_has_a_length_headless()
    {
        var world = TestWorld.Create();
        foreach (var (name, seconds) in SoundClips.All)
        {
            Assert.True(world.Audio.Has(name), name);
            // The length must equal the table's seconds exactly, with no tolerance.
            Assert.Equal(seconds, world.Audio.LengthOf(name));
        }
    }
}
