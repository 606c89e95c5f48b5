/*
 * Takes one piece out of the shipped content, runs the game on it and checks that the fault is
 * reported once and no level index is stored. Without and WithoutHero produce the damaged text,
 * which has to reach Resources.Override before GameScenes.Boot so that the game loads it. The
 * theory lets AutoPlayer play from the start-up scene until World.ContentFault is set, then keeps
 * going to see that nothing more happens. The last test boots straight into the game scene and
 * leaves through the menu button.
 */
using System.Text.Json.Nodes;
using Rapsheet.Autoplay;

namespace Rapsheet.Tests.Flow;

/// <summary>Shipped content with a piece taken out: the player is told which file, once, and the store is left alone.</summary>
public class ContentFaultTests
{
    // The shipped file with one key removed from every object that a path of names leads to.
    private static string Without(World world, string path, string key, Func<JsonObject, bool> where)
    {
        // The parser rejects comments unless told to skip them, and they are missing from the text
        // that is returned.
        var root = JsonNode.Parse(world.Resources.LoadText(path).Text, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var removed = 0;
        void Walk(JsonNode? n)
        {
            if (n is JsonObject o)
            {
                // Remove returns false for an absent key, so only real removals count. The key
                // goes before the children are visited, so nothing beneath it is searched.
                if (where(o) && o.Remove(key)) removed++;
                foreach (var (_, v) in o.ToList()) Walk(v);
            }
            else if (n is JsonArray a) foreach (var v in a) Walk(v);
        }
        Walk(root);
        // Without this check a renamed object or key would leave the content whole, and the test
        // would run on undamaged text.
        Assert.True(removed > 0, $"{path} has no '{key}' to remove");
        return root.ToJsonString();
    }

    /// <summary>
    /// The file named in the message need not be the damaged one: a hero template without
    /// components is reported against the level that places it.
    /// </summary>
    public static TheoryData<string, string, string, string> Damage => new()
    {
        // file, key taken out (or the grid's hero), of which object, and what the screen must say
        { "Scenes/Game", "components", "BalanceManager", "Scenes/Game: the scene has no BalanceManager" },
        { "Levels/001", "hero", "", "Levels/001: " },
        { "Fighters/ArenaHero", "components", "ArenaHero", "Levels/001: the arena level has no hero" },
        { "Fighters/PoliceOfficer", "components", "PoliceOfficer", "ArcheroEnemy needs a CapsuleMover on the same entity" },
        { "Combat/PistolBullet", "components", "PistolBullet", "the template 'Combat/PistolBullet' has no Bullet on its root" },
    };

    // The arena level's text with its hero's cell turned into floor.
    private static string WithoutHero(World world)
    {
        var text = world.Resources.LoadText("Levels/001").Text;
        // Replace returns the text unchanged when the row is not found, hence the check below. The
        // row stays ten characters wide, so the grid keeps its shape.
        var damaged = text.Replace("#.h......#", "#........#");
        Assert.NotEqual(text, damaged);
        return damaged;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void Content_that_lost_its_components_or_its_hero_shows_one_error_screen_and_the_autoplay_goes_no_further(string path, string key, string owner, string expected)
    {
        var prefs = PrefsStore.InMemory();
        var world = TestWorld.Create(prefs);
        world.Resources.Override(path, key == "hero" ? WithoutHero(world) : Without(world, path, key, o => o["name"]?.GetValue<string>() == owner));
        using var log = Log.Capture();
        GameScenes.Boot(world);
        var player = new AutoPlayer(_ => { });
        // Stops at the fault or after 1500 frames; in the latter case the NotNull check below
        // fails.
        for (var i = 0; i < 1500 && world.ContentFault == null; i++)
        {
            player.BeforeFrame(world);
            world.Tick(TestWorld.Frame);
        }
        Assert.NotNull(world.ContentFault);
        var screen = world.FindFirst<ErrorScreen>();
        Assert.NotNull(screen);
        Assert.Contains(expected, screen!.Details);
        // Another 600 frames give the player the chance to press on and the game the chance to
        // report again; there must still be one screen and one log entry.
        for (var i = 0; i < 600; i++)
        {
            player.BeforeFrame(world);
            world.Tick(TestWorld.Frame);
        }
        Assert.Single(world.FindAll<ErrorScreen>());
        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(expected)));
        // The store started empty, so a missing key proves that nothing wrote a level index during
        // the whole run.
        Assert.False(prefs.HasKey(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX));
    }

    [Fact]
    public void The_error_screen_leads_back_to_the_menu()
    {
        var world = TestWorld.Create();
        world.Resources.Override("Levels/001", WithoutHero(world));
        GameScenes.Boot(world, GameScenes.Game);
        world.Run(3);
        var screen = world.FindFirst<ErrorScreen>()!;
        world.FindEntity("BtnMenu")!.GetComponent<Engine.Widgets.Button>()!.Click();
        // The click only starts the change of scene, which is looked at after two frames; the
        // error screen must have gone with the old scene.
        world.Run(2);
        Assert.Equal(GameScenes.MainMenu, world.ActiveScene.Name);
        Assert.Null(world.FindFirst<ErrorScreen>());
    }
}
