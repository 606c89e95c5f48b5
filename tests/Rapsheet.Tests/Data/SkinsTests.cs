/*
 * Checks the outfit table, the stored choice of outfit and the dressing of the hero through
 * SkinsManager. Most tests fill a PrefsStore and, where needed, override Data/skins before
 * booting, because the manager takes both in at the start. Dress is static and is tried on a plain
 * row of entities without a manager.
 */
namespace Rapsheet.Tests.Data;

public class SkinsTests
{
    /// <summary>
    /// Three records reached at levels 1, 5 and 0, which give the IsOpenedSkin cases their hits and
    /// misses. The extra Name element shows that an unknown field does not stop the table from
    /// loading.
    /// </summary>
    private const string FiveSkins = """
        <Skins><items>
          <SkinSettings><Index>0</Index><AvailableFrom>1</AvailableFrom></SkinSettings>
          <SkinSettings><Index>1</Index><AvailableFrom>5</AvailableFrom><Name>ignored</Name></SkinSettings>
          <SkinSettings><Index>2</Index><AvailableFrom>0</AvailableFrom></SkinSettings>
        </items></Skins>
        """;

    [Fact]
    public void The_shipped_table_lists_the_five_outfits_in_order_reached_along_the_campaign()
    {
        TestWorld.Booted();
        var items = SkinsManager.Instance!.GetSkins().items;
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, items.Select(s => s.Index));
        Assert.Equal(1, items[0].AvailableFrom);
        // Compared with its own sorted copy, so the levels must never go down from one outfit to
        // the next, though equal values would pass.
        Assert.Equal(items.Select(s => s.AvailableFrom).Order(), items.Select(s => s.AvailableFrom));
        // Both ends are inclusive: an outfit beyond the last level could not be reached by
        // playing.
        Assert.All(items, s => Assert.InRange(s.AvailableFrom, 1, LevelsManager.Instance!.GetLength()));
    }

    [Fact]
    public void The_chosen_outfit_survives_a_restart()
    {
        var prefs = PrefsStore.InMemory();
        TestWorld.Booted(prefs);
        Assert.Equal(0, SkinsManager.Instance!.GetCurrentSkinIndex());

        var saves = prefs.SaveCount;
        SkinsManager.Instance.SetCurrentSkinIndex(2);
        // One choice makes one save, so it is on record at once and needs no later step to
        // survive.
        Assert.Equal(saves + 1, prefs.SaveCount);

        TestWorld.Booted(prefs);
        Assert.Equal(2, SkinsManager.Instance!.GetCurrentSkinIndex());
    }

    /// <summary>
    /// With five outfits the valid indices are 0 to 4, so 5 is the first value past the end and -1
    /// the first one below.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_stored_outfit_outside_the_table_is_damage_the_hero_wears_the_first_and_the_log_says_so(int stored)
    {
        var prefs = PrefsStore.InMemory();
        prefs.SetInt(Const.PLAYER_SKIN_INDEX, stored);
        using var log = Log.Capture();
        TestWorld.Booted(prefs);
        Assert.Equal(0, SkinsManager.Instance!.GetCurrentSkinIndex());
        // The bad value is removed rather than replaced by 0, so the next start finds no stored
        // choice and reports nothing again.
        Assert.False(prefs.HasKey(Const.PLAYER_SKIN_INDEX));
        Assert.Contains(log.Errors, e => e.Contains($"player_skin_index={stored}") && e.Contains("5 outfits"));
    }

    [Theory]
    [InlineData(2, new[] { false, false, true, false, false })]
    [InlineData(0, new[] { true, false, false, false, false })]
    [InlineData(7, new[] { false, false, false, false, false })]
    public void Dressing_shows_exactly_the_chosen_outfit(int skinIndex, bool[] active)
    {
        var world = TestWorld.Create();
        var geometry = world.ActiveScene.CreateEntity("Geometry");
        // The outfits are made in order under one parent, and Dress picks by position among the
        // children. Index 7 matches no child, so all five are hidden.
        for (var i = 0; i < 5; i++) world.ActiveScene.CreateEntity($"Outfit{i}", geometry.Transform);

        SkinsManager.Dress(geometry.Transform, skinIndex);

        Assert.Equal(active, geometry.Transform.Children.Select(c => c.Entity.ActiveSelf));
    }

    /// <summary>
    /// The number compared is the index plus one, and it must be equal: index 4 gives 5, which skin
    /// 1 has. Index 3 gives 4 and opens nothing, even though skins with 0 and 1 lie below it.
    /// </summary>
    [Theory]
    [InlineData(FiveSkins, 4, true)]    // level 5 is where skin 1 is reached
    [InlineData(FiveSkins, 3, false)]
    [InlineData(FiveSkins, -1, true)]   // the level under construction is level 0, where skin 2 is reached
    [InlineData("<Skins><items /></Skins>", 0, false)]
    public void IsOpenedSkin_compares_the_next_level_with_each_skin(string table, int currentLevelIndex, bool opened)
    {
        var prefs = PrefsStore.InMemory();
        prefs.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, currentLevelIndex);
        var world = TestWorld.Create(prefs);
        world.Resources.Override("Data/skins", table);
        GameScenes.Boot(world);

        Assert.Equal(opened, SkinsManager.Instance!.IsOpenedSkin());
    }

    [Fact]
    public void A_damaged_skin_table_is_reported_and_the_stored_outfit_is_still_worn()
    {
        var prefs = PrefsStore.InMemory();
        // Choice 3 has no table to be checked against once loading fails. It must be kept, unlike
        // an index outside a table that was read properly, which is dropped.
        prefs.SetInt(Const.PLAYER_SKIN_INDEX, 3);
        var world = TestWorld.Create(prefs);
        world.Resources.Override("Data/skins", "<Skins><items><SkinSettings><Index>x</Index>");

        using var log = Log.Capture();
        GameScenes.Boot(world);
        world.Run(2);

        var manager = SkinsManager.Instance!;
        // Exactly one matching error is allowed, so a failed load that is reported twice breaks
        // the test.
        Assert.Single(log.Errors, e => e.Contains("Data/skins: line 1"));
        Assert.Empty(manager.GetSkins().items);
        Assert.Equal(3, manager.GetCurrentSkinIndex());
        Assert.True(manager.Entity.IsKept && manager.Entity.IsAlive);
        Assert.Equal(3, prefs.GetInt(Const.PLAYER_SKIN_INDEX));
    }
}
