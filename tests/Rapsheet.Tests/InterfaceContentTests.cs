/*
 * Checks that what the interface asks for can be drawn. PicturesInContent parses each JSON file
 * under the content root and lets Walk gather the picture names, which the first test looks up in
 * a world's pictures. The other tests look up a fixed list of icons and run the widget gallery
 * with no input.
 */
using System.Text.Json;
using Rapsheet.Engine.Widgets;

namespace Rapsheet.Tests;

public class InterfaceContentTests
{
    /// <summary>Every "Picture" text in every content file, with the file it is in.</summary>
    private static IEnumerable<(string File, string Picture)> PicturesInContent()
    {
        var root = Resources.DefaultRoot;
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            // The content may hold comments and trailing commas, both of which the parser rejects
            // by default.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var found = new List<string>();
            Walk(doc.RootElement, found);
            foreach (var p in found) yield return (Path.GetRelativePath(root, file), p);
        }
    }

    private static void Walk(JsonElement e, List<string> into)
    {
        if (e.ValueKind == JsonValueKind.Object)
            foreach (var p in e.EnumerateObject())
            {
                // Only a non-empty string counts as a name. Any other value is walked like the
                // rest, so an object stored under "Picture" is still searched, and an empty string
                // adds nothing.
                if (p.Name == "Picture" && p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { Length: > 0 } s) into.Add(s);
                else Walk(p.Value, into);
            }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var x in e.EnumerateArray()) Walk(x, into);
    }

    [Fact]
    public void Every_picture_named_in_content_is_drawn_by_the_game()
    {
        var world = TestWorld.Create();
        // Gathers all misses with their files first, so one failure lists every one of them.
        var missing = PicturesInContent().Where(p => !world.Pictures.Contains(p.Picture)).Select(p => $"{p.File}: {p.Picture}").ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_weapon_boost_and_setting_has_an_icon_and_a_bare_glyph()
    {
        var world = TestWorld.Create();
        string[] needed =
        {
            "pistol", "rifle", "molotov", "grenade", "boost-heal", "boost-ammo", "boost-armor", "boost-molotov", "boost-grenade",
            "heart", "heart-lost", "car", "car-lost", "settings", "sound-on", "sound-off", "vibration-on", "vibration-off",
            "close", "play", "skins", "district", "lock", "exit", "star",
        };
        foreach (var name in needed)
        {
            // Each name needs two pictures, for example icons/heart and glyphs/heart.
            Assert.True(world.Pictures.Contains("icons/" + name), "icons/" + name);
            Assert.True(world.Pictures.Contains("glyphs/" + name), "glyphs/" + name);
        }
    }

    [Fact]
    public void The_widget_gallery_runs_and_its_list_opens_by_itself()
    {
        // Capturing starts before the world is made, so errors and warnings from its creation
        // count too.
        using var log = Log.Capture();
        var world = TestWorld.Create();
        GameScenes.Boot(world, "WidgetGallery");
        world.Run(200);

        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        var picker = world.FindEntity("Picker")!.GetComponent<Dropdown>()!;
        Assert.Equal(31, picker.Options.Count);
        Assert.True(picker.IsExpanded);
        Assert.NotEmpty(world.FindAll<Floater>());
        // Nothing is pressed in between, so the list must close by itself as well.
        world.Run(200);
        Assert.False(picker.IsExpanded);
    }
}
