/*
 * Follows LevelsManager through wins, losses, skips and restarts, and through damaged or outdated
 * data. Each test that needs a manager boots a world with its own level table through
 * LevelTables.Boot, then steers it through Manager and reads the result from Played. Booting again
 * with the same PrefsStore acts as a restart: what was stored survives, while the manager's memory
 * starts afresh.
 */
namespace Rapsheet.Tests.Data;

public class LevelProgressionTests
{
    /// <summary>
    /// Looked up on each use rather than kept in a field, so after a second Boot it yields the new
    /// world's manager and not the old one.
    /// </summary>
    private static LevelsManager Manager => LevelsManager.Instance!;
    /// <summary>
    /// Level numbers in these tables start at 1, so subtracting 1 gives the index of the level
    /// being played.
    /// </summary>
    private static int Played => Manager.GetCurrentLevelSettings().Level - 1;

    [Fact]
    public void The_worked_progression_of_two_chains_replays_step_by_step_across_a_restart()
    {
        var store = PrefsStore.InMemory();
        LevelTables.Boot(LevelTables.SixLevels, store);
        // In each expected row the level played is the larger of the current and the temp index:
        // (0, 2) plays 2, (3, 2) plays 3 and (4, 5) plays 5. A leftover temp index therefore does
        // no harm once the current index has passed it.
        void Expect(int current, int temp, int played)
        {
            Assert.Equal(current, Manager.GetCurrentLevelIndex());
            Assert.Equal(temp, Manager.TempLevelIndex);
            Assert.Equal(played, Played);
        }

        Expect(0, 0, 0);                        // first start of the app
        Manager.GoToNextLevelInChain(); Expect(0, 1, 1);   // win 0
        Manager.GoToNextLevelInChain(); Expect(0, 2, 2);   // win 1
        // The current index becomes the played index plus one, 2 + 1 = 3. The temp index in memory
        // stays at 2, while its stored copy is 0, as the two store checks show.
        Manager.GoToNextChain(); Expect(3, 2, 3);          // win 2, the last of chain 1
        Assert.Equal(3, store.GetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX));
        Assert.Equal(0, store.GetInt(Const.PLAYER_MEMORY_TEMP_LEVEL_INDEX));
        Expect(3, 2, 3);                        // lose 3 and repeat: nothing moves
        // A skip advances by one level even inside a chain: index 3 leads to 4, although the
        // second chain runs from 3 to 5.
        Manager.GoToNextChain(); Expect(4, 2, 4);          // lose 3 and skip
        Manager.GoToNextLevelInChain(); Expect(4, 5, 5);   // win 4

        // The current index 4 comes back from the store, but temp starts at 0, so the step to 5
        // inside the chain is lost and play resumes at 4.
        LevelTables.Boot(LevelTables.SixLevels, store);    // restart of the app
        Expect(4, 0, 4);
        Manager.GoToNextLevelInChain(); Expect(4, 5, 5);   // win 4
        // Index 5 is the end of the six-level table, so the advance stops there instead of
        // reaching 6.
        Manager.GoToNextChain(); Expect(5, 5, 5);          // win 5, the last of the table
        Manager.GoToNextChain(); Expect(5, 5, 5);          // ... again and again
    }

    [Fact]
    public void A_table_of_one_level_replays_it_after_every_win()
    {
        LevelTables.Boot(LevelTables.Xml((1, 1, true)));
        // With one level, both kinds of advance must stay at index 0.
        Manager.GoToNextChain();
        Manager.GoToNextLevelInChain();
        Assert.Equal(0, Played);
    }

    [Fact]
    public void Without_a_stored_index_the_next_index_works_from_memory_and_a_reset_changes_nothing_played()
    {
        var store = PrefsStore.InMemory();
        LevelTables.Boot(LevelTables.SixLevels, store);
        // Booting alone must not write the index. The next index of 1 is therefore worked out from
        // the value 0 held in memory.
        Assert.False(store.HasKey(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX));
        Assert.Equal(1, Manager.GetNextLevelIndex());
        Manager.GoToNextLevelInChain();
        // The reset writes 0 to the store, yet the level played stays 1, so the running session
        // keeps its place.
        Manager.ResetTempLevelIndex();
        Assert.Equal(1, Played);
        Assert.Equal(0, store.GetInt(Const.PLAYER_MEMORY_TEMP_LEVEL_INDEX));
    }

    /// <summary>
    /// Positive aliases are padded to three digits, so 9 gives 009 and 100 stays as it is. Zero and
    /// negative ones lead to Levels/new.
    /// </summary>
    [Theory]
    [InlineData(1, "Levels/001")]
    [InlineData(9, "Levels/009")]
    [InlineData(10, "Levels/010")]
    [InlineData(99, "Levels/099")]
    [InlineData(100, "Levels/100")]
    [InlineData(0, "Levels/new")]
    [InlineData(-3, "Levels/new")]
    public void The_content_path_has_the_alias_in_three_digits(int alias, string path) =>
        Assert.Equal(path, new LevelSettings { Alias = alias }.GetPath());

    [Fact]
    public void A_wrong_level_number_and_an_alias_past_thirty_are_reported_once_each()
    {
        // Changing level 5 to 6 breaks the numbering in one row. Alias 31 is just past the limit
        // and 30 just on it, so a count of one alias error shows that 30 is still accepted.
        var xml = LevelTables.SixLevels
            .Replace("<Level>5</Level>", "<Level>6</Level>")
            .Replace("<Alias>2</Alias>", "<Alias>31</Alias>")
            .Replace("<Alias>3</Alias>", "<Alias>30</Alias>");
        using var log = Log.Capture();
        LevelTables.Boot(xml);
        Assert.Equal(1, log.Count("Incorrect level for ", LogLevel.Error));
        Assert.Equal(1, log.Count("Incorrect alias for ", LogLevel.Error));
        Assert.Contains(log.Errors, e => e.StartsWith("Incorrect alias for \n ***** LEVEL[2] *****\n Location=1\n Chain=1\n Level=2\n Alias=31", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_index_past_the_end_of_a_shortened_table_plays_the_last_level_and_says_so()
    {
        var store = PrefsStore.InMemory();
        // Index 40 lies far outside the six levels. The manager falls back to index 5, the next
        // index also stays at 5, and the scene opens Level006.
        store.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, 40);
        using var log = Log.Capture();
        var world = LevelTables.Boot(LevelTables.SixLevels, store);
        Assert.Equal(5, Played);
        Assert.Contains(log.Warnings, w => w.Contains("40") && w.Contains("6 levels"));
        Assert.Equal(5, Manager.GetNextLevelIndex());
        world.Scenes.Load(GameScenes.Game);
        world.Run(3);
        Assert.NotNull(world.FindEntity("Level006"));
    }

    [Theory]
    [InlineData("<Levels><items><LevelSettings><Level>1</Level></items></Levels>", "Data/levels: line 1")]
    [InlineData("<Levels><items><LevelSettings><Level>one</Level></LevelSettings></items></Levels>", "Data/levels:")]
    [InlineData("", "Data/levels:")]
    [InlineData("<Levels><items></items></Levels>", "Data/levels: the level table has no levels")]
    public void A_damaged_level_table_shows_an_error_screen_naming_the_file_and_leaves_the_store_alone(string xml, string expected)
    {
        var store = PrefsStore.InMemory();
        // The stored values are 3 and 2 rather than 0, so a failed load that reset either of them
        // would be noticed.
        store.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, 3);
        store.SetInt(Const.PLAYER_MEMORY_TEMP_LEVEL_INDEX, 2);
        using var log = Log.Capture();
        var world = LevelTables.Boot(xml, store);
        Assert.False(Manager.HasTable);
        Assert.StartsWith(expected, Manager.LoadError);
        // Counted after the boot, so the later comparison covers just the saves made while the
        // game scene shows the error.
        var saves = store.SaveCount;

        world.Scenes.Load(GameScenes.Game);
        world.Run(3);
        var screen = world.FindFirst<ErrorScreen>();
        Assert.NotNull(screen);
        Assert.StartsWith(expected, screen!.Details);
        Assert.Equal((3, 2), (store.GetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX), store.GetInt(Const.PLAYER_MEMORY_TEMP_LEVEL_INDEX)));
        Assert.Equal(saves, store.SaveCount);
        // The failure must be reported in the table's own words, not as a logged exception.
        Assert.DoesNotContain(log.Errors, e => e.Contains("Exception"));
    }

    [Fact]
    public void A_missing_level_content_shows_an_error_screen_naming_the_resource()
    {
        // Alias 29 turns the content path into Levels/029, the resource overridden next. The level
        // table stays valid, so the failure comes from the level's content, which names a
        // component type that does not exist.
        var world = LevelTables.Boot(LevelTables.Xml((1, 1, true)).Replace("<Alias>1</Alias>", "<Alias>29</Alias>"));
        world.Resources.Override("Levels/029", "{ \"name\": \"Broken\", \"components\": [ { \"type\": \"NoSuchThing\" } ] }");
        world.Scenes.Load(GameScenes.Game);
        world.Run(3);
        var screen = world.FindFirst<ErrorScreen>();
        Assert.NotNull(screen);
        Assert.Contains("Levels/029: Broken: no component type 'NoSuchThing'", screen!.Details);
    }
}
