namespace Rapsheet.Engine.Tests;

public class PrefsStoreTests
{
    private static string TempDir() => Fixtures.Dir();

    [Fact]
    public void Values_survive_a_save_and_a_reopen_and_reads_see_unsaved_writes()
    {
        var dir = TempDir();
        var store = PrefsStore.Open(dir);
        Assert.False(store.HasKey("a"));
        store.SetInt("a", 5);
        store.SetInt("player_skin_index", -1);
        Assert.Equal(5, store.GetInt("a"));
        Assert.False(PrefsStore.Open(dir).HasKey("a"));
        store.Save();
        var again = PrefsStore.Open(dir);
        Assert.Equal((5, -1), (again.GetInt("a"), again.GetInt("player_skin_index")));
        Assert.False(File.Exists(Path.Combine(dir, PrefsStore.FileName + ".tmp")));
    }

    [Theory]
    [InlineData("a=1\nthis is not a pair\n")]
    [InlineData("a=12abc\n")]
    [InlineData("a=99999999999\n")]
    [InlineData("=5\na=1\n")]
    public void A_damaged_store_is_kept_aside_and_play_starts_from_the_defaults(string damaged)
    {
        var dir = TempDir();
        File.WriteAllText(Path.Combine(dir, PrefsStore.FileName), damaged);
        using var log = Log.Capture();
        var store = PrefsStore.Open(dir);
        Assert.False(store.HasKey("a"));
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(dir, PrefsStore.DamagedFileName)));
        Assert.Contains(log.Errors, e => e.Contains("damaged") && e.Contains(PrefsStore.DamagedFileName));
        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, PrefsStore.Open(dir).GetInt("a"));
    }

    [Fact]
    public void Blank_lines_and_windows_line_ends_are_no_damage()
    {
        var dir = TempDir();
        File.WriteAllText(Path.Combine(dir, PrefsStore.FileName), "# edited by hand\r\na=3\r\n   \r\nb=-4\n\n");
        var store = PrefsStore.Open(dir);
        Assert.Equal((3, -4), (store.GetInt("a"), store.GetInt("b")));
        Assert.False(File.Exists(Path.Combine(dir, PrefsStore.DamagedFileName)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a=b")]
    [InlineData("line\nbreak")]
    public void Keys_that_would_break_the_file_are_refused(string key) =>
        Assert.Throws<ArgumentException>(() => PrefsStore.InMemory().SetInt(key, 1));
}

public class RandomTests
{
    [Fact]
    public void A_seed_replays_the_same_draws_within_their_bounds()
    {
        var a = new EngineRandom(42);
        var b = new EngineRandom(42);
        for (var i = 0; i < 1000; i++)
        {
            var x = a.Range(3, 7);
            Assert.Equal(x, b.Range(3, 7));
            Assert.InRange(x, 3, 6);
            var f = a.Range(-2f, 2f);
            Assert.Equal(f, b.Range(-2f, 2f));
            Assert.InRange(f, -2f, 2f);
        }
        Assert.Equal(5, a.Range(5, 5));
        var seen = new HashSet<int>();
        for (var i = 0; i < 200; i++) seen.Add(a.Range(0, 4));
        Assert.Equal(4, seen.Count);
    }
}
