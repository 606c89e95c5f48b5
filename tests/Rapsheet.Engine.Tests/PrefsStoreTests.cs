/*
 * Checks that the player's integer settings outlive a restart, a damaged file and a disk that
 * refuses writes. The store tests work in a folder of their own: SetInt changes memory, Save hands
 * the values to a background writer, Flush waits for that writer, and a second PrefsStore.Open on
 * the same folder shows what really reached the disk. Damage is made by overwriting the file
 * between two opens, and Log.Capture has to start before the call whose message is checked.
 * Further tests cover DurableFile, which replaces a file whole, and EngineRandom, whose draws must
 * repeat for a seed.
 */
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
        // A second store on the same folder sees only the disk, so the key is missing here
        // although the first store already answers 5.
        Assert.False(PrefsStore.Open(dir).HasKey("a"));
        store.Save();
        store.Flush();
        var again = PrefsStore.Open(dir);
        Assert.Equal((5, -1), (again.GetInt("a"), again.GetInt("player_skin_index")));
        Assert.False(File.Exists(Path.Combine(dir, PrefsStore.FileName + ".tmp")));
    }

    // A store whose level only goes up: two saves, so the previous generation holds level 7 and the file level 11.
    private static (string Dir, string File) TwoGenerations()
    {
        var dir = TempDir();
        var store = PrefsStore.Open(dir, InRange);
        store.SetInt("game_stat_wins", 6);
        store.SetInt("level", 7);
        store.Save();
        // This Flush keeps the two saves apart. Without it the writer could merge them, level 7
        // might never reach the disk, and there would be no previous generation to restore.
        store.Flush();
        store.SetInt("game_stat_wins", 10);
        store.SetInt("level", 11);
        store.Save();
        // Dispose waits for the second save, so both generations are on disk before a test damages
        // the file.
        store.Dispose();
        return (dir, Path.Combine(dir, PrefsStore.FileName));
    }

    /// <summary>
    /// The check handed to Open ignores the key and refuses negative values: 0 passes, -2 does not.
    /// </summary>
    private static bool InRange(string key, int value) => value >= 0;

    /// <summary>
    /// Several of these leave text that still parses, so reading the lines alone would not reveal
    /// the loss. The first cut searches back from before the final newline and drops the last line
    /// whole. The second keeps the first '1' after the header, so game_stat_wins=10 becomes a
    /// believable game_stat_wins=1. The flipped bit lands two bytes before the last '=', which
    /// turns "level" into "levEl", still a legal key. The hand edit keeps the file's length, since
    /// "level=11" and "level=-2" are equally long.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "cut at a line boundary", b => b[..(Array.LastIndexOf(b, (byte)'\n', b.Length - 2) + 1)] },
        { "cut inside a number", b => b[..(Array.IndexOf(b, (byte)'1', Array.IndexOf(b, (byte)'\n')) + 1)] },
        { "cut inside the first line", b => b[..20] },
        { "a flipped byte in a key", b => { var c = (byte[])b.Clone(); c[Array.LastIndexOf(c, (byte)'=') - 2] ^= 0x20; return c; } },
        { "a value made negative by hand", b => System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(b).Replace("level=11", "level=-2")) },
        { "an empty file", b => Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_store_brings_back_the_previous_save_with_a_message_and_keeps_the_damaged_copy(string what, Func<byte[], byte[]> damage)
    {
        var (dir, file) = TwoGenerations();
        // Kept in a variable because the copy set aside must match these bytes exactly after Open
        // has put the older generation back.
        var damaged = damage(File.ReadAllBytes(file));
        File.WriteAllBytes(file, damaged);

        using var log = Log.Capture();
        var store = PrefsStore.Open(dir, InRange);

        // Both numbers must come from the same save, 7 with 6. A pair such as 7 and 10 would mix
        // two generations. The case name is passed along so a failure tells which damage caused
        // it.
        Assert.True((7, 6) == (store.GetInt("level"), store.GetInt("game_stat_wins")), what);
        Assert.NotNull(store.Notice);
        Assert.Contains(log.Errors, e => e.Contains("damaged") && e.Contains("prefs.bad.1") && e.Contains("restored"));
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(dir, "prefs.bad.1")));
        // The restored generation is back in place for the next start.
        Assert.Equal(7, PrefsStore.Open(dir, InRange).GetInt("level"));
    }

    [Fact]
    public void A_second_damage_event_keeps_both_copies_and_with_no_good_generation_left_play_starts_over_with_a_message()
    {
        var (dir, file) = TwoGenerations();
        File.WriteAllText(file, "first damage");
        // With neither generation readable there is nothing to fall back on, so the store opens
        // empty and its notice says so.
        File.WriteAllText(Path.Combine(dir, PrefsStore.PreviousFileName), "the previous one too");
        using var log = Log.Capture();
        var store = PrefsStore.Open(dir, InRange);
        Assert.False(store.HasKey("level"));
        Assert.Contains("no earlier save could be used", store.Notice);
        Assert.Contains(log.Errors, e => e.Contains("No previous save could be restored"));

        // The second damaged file must take the next free number, since reusing prefs.bad.1 would
        // destroy the first copy.
        File.WriteAllText(file, "second damage");
        PrefsStore.Open(dir, InRange);
        Assert.Equal("first damage", File.ReadAllText(Path.Combine(dir, "prefs.bad.1")));
        Assert.Equal("second damage", File.ReadAllText(Path.Combine(dir, "prefs.bad.2")));
    }

    [Fact]
    public void A_store_written_by_the_version_before_the_check_line_still_loads_and_is_upgraded_by_the_next_save()
    {
        var dir = TempDir();
        var file = Path.Combine(dir, PrefsStore.FileName);
        // The older layout has a plain comment as its first line and no count or check, so its
        // values have to be accepted without one.
        File.WriteAllText(file, "# Rapsheet player store: one 'key=value' a line, values are integers.\ngame_stat_wins=3\nplayer_memory_current_level_index=11\n");
        var store = PrefsStore.Open(dir, InRange);
        Assert.Equal((3, 11), (store.GetInt("game_stat_wins"), store.GetInt("player_memory_current_level_index")));
        Assert.Null(store.Notice);
        store.Save();
        store.Flush();
        var text = File.ReadAllText(file);
        // The prefix stops before the check itself, so the test fixes the wording and the count of
        // 2 but not how the check is computed.
        Assert.StartsWith("# Rapsheet player store, format 2: 2 values, check ", text);
        Assert.EndsWith("game_stat_wins=3\nplayer_memory_current_level_index=11\n", text);
    }

    [Fact]
    public void A_line_with_an_empty_key_is_damage_even_where_no_check_line_guards_the_file()
    {
        var dir = TempDir();
        var damaged = "# Rapsheet player store: one 'key=value' a line, values are integers.\n=5\na=1\n";
        File.WriteAllText(Path.Combine(dir, PrefsStore.FileName), damaged);
        using var log = Log.Capture();
        var store = PrefsStore.Open(dir, InRange);
        Assert.False(store.HasKey("a"));
        Assert.False(store.HasKey(""));
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(dir, "prefs.bad.1")));
        Assert.Contains(log.Errors, e => e.Contains("line 2"));
    }

    [Fact]
    public void A_value_a_reader_rejects_is_dropped_and_the_file_kept_aside()
    {
        var dir = TempDir();
        var store = PrefsStore.Open(dir);
        store.SetInt("player_skin_index", 9);
        store.SetInt("level", 4);
        store.Save();
        using var log = Log.Capture();
        // There is no Flush between the save of 9 and this call, so Reject must cope with a write
        // that may still be under way: the copy set aside has to hold the 9. The test calls no
        // Save afterwards either, so the removal must reach the disk through Reject and the Flush.
        store.Reject("player_skin_index", "there are 5 outfits");
        store.Flush();
        Assert.Contains("player_skin_index=9", File.ReadAllText(Path.Combine(dir, "prefs.bad.1")));
        var again = PrefsStore.Open(dir);
        Assert.Equal((false, 4), (again.HasKey("player_skin_index"), again.GetInt("level")));
        Assert.Contains(log.Errors, e => e.Contains("player_skin_index=9") && e.Contains("there are 5 outfits"));
    }

    [Fact]
    public void A_store_that_cannot_be_saved_says_so_once_and_play_goes_on()
    {
        var dir = TempDir();
        var store = PrefsStore.Open(dir);
        // A folder in the way of the temporary file fails every save, as a read-only folder does.
        Directory.CreateDirectory(Path.Combine(dir, PrefsStore.FileName + ".tmp"));
        using var log = Log.Capture();
        // Three failing saves must give one error, not three, and the values in memory stay
        // usable: the last one set is 2.
        for (var i = 0; i < 3; i++)
        {
            store.SetInt("a", i);
            store.Save();
        }
        store.Flush();
        Assert.Equal(2, store.GetInt("a"));
        Assert.False(store.Saving);
        Assert.Equal(1, log.Count("cannot be saved", LogLevel.Error));
    }

    [Fact]
    public void A_save_the_writer_could_not_make_is_told_at_the_next_frame()
    {
        var dir = TempDir();
        var store = PrefsStore.Open(dir);
        var world = new World(new WorldOptions { Prefs = store });
        Directory.CreateDirectory(Path.Combine(dir, PrefsStore.FileName + ".tmp"));
        using var log = Log.Capture();
        store.SetInt("a", 1);
        store.Save();
        // Waits by polling, not with Flush, so that the failure is known to the writer but not yet
        // reported. The log must stay empty until the world's Tick passes the message on.
        Assert.True(SpinWait.SpinUntil(() => !store.Saving, TimeSpan.FromSeconds(10)));
        Assert.Equal(0, log.Count("cannot be saved", LogLevel.Error));
        world.Tick(1 / 60f);
        Assert.Equal(1, log.Count("cannot be saved", LogLevel.Error));
    }

    [Fact]
    public void Saves_made_while_the_writer_is_busy_are_merged_and_the_last_is_what_reaches_the_disk()
    {
        var dir = TempDir();
        using var store = PrefsStore.Open(dir);
        using var writing = new SemaphoreSlim(0);
        using var release = new ManualResetEventSlim(false);
        // Runs on the writer before it writes: it signals that a write has begun, then blocks
        // until released. That makes the overlap certain instead of a matter of timing.
        store.BeforeWrite = () =>
        {
            writing.Release();
            release.Wait();
        };
        store.SetInt("kills", 1);
        store.Save();
        Assert.True(writing.Wait(TimeSpan.FromSeconds(10)));
        // The writer holds kills=1; four more officers fall meanwhile.
        for (var k = 2; k <= 5; k++)
        {
            store.SetInt("kills", k);
            store.Save();
        }
        // Cleared before the release so that the second write runs without the hook. The event and
        // the semaphore are disposed before the store, as using declarations unwind in reverse, so
        // no later write may touch them.
        store.BeforeWrite = null;
        release.Set();
        store.Flush();
        // Five saves were asked for (1, then 2 to 5) but only kills=1 and kills=5 were written; 2,
        // 3 and 4 were overtaken in memory.
        Assert.Equal((5, 2), (store.SaveCount, store.WriteCount));
        Assert.Equal(5, PrefsStore.Open(dir).GetInt("kills"));
        // The write it replaced became the previous generation.
        Assert.EndsWith("kills=1\n", File.ReadAllText(Path.Combine(dir, PrefsStore.PreviousFileName)));
    }

    [Fact]
    public void The_save_before_quit_is_on_disk_when_dispose_returns_and_later_saves_are_written_at_once()
    {
        var dir = TempDir();
        var store = PrefsStore.Open(dir);
        // A slow disk: the writer is still busy when the game quits.
        store.BeforeWrite = () => Thread.Sleep(200);
        store.SetInt("level", 9);
        store.Save();
        store.Dispose();
        Assert.Equal(9, PrefsStore.Open(dir).GetInt("level"));
        store.SetInt("level", 10);
        // No Flush follows: after Dispose a Save must have finished its write by the time it
        // returns.
        store.Save();
        Assert.Equal(10, PrefsStore.Open(dir).GetInt("level"));
    }

    [Fact]
    public void Writes_from_the_kept_buffers_are_the_same_bytes_as_the_file_format_and_a_save_allocates_nothing_on_the_playing_thread()
    {
        var dir = TempDir();
        using var store = PrefsStore.Open(dir);
        for (var i = 0; i < 40; i++) store.SetInt("key_" + i, i * 1000 - 7);
        // A key with a two-byte UTF-8 letter and the longest int, eleven characters with its sign,
        // stretch the rendering code beyond plain ASCII and short numbers.
        store.SetInt("überkey", int.MinValue);
        var made = 0L;
        for (var i = 0; i < 30; i++)
        {
            store.SetInt("game_stat_cops_killed", i);
            // The counter covers the calling thread only, so what the writer allocates is not
            // measured. Flush and Serialize stay outside the measured span.
            var before = GC.GetAllocatedBytesForCurrentThread();
            store.Save();
            // The first saves grow the buffers and add the key; after them nothing is made.
            if (i >= 3) made += GC.GetAllocatedBytesForCurrentThread() - before;
            store.Flush();
            // Thirty different checks: a slip in rendering any part of the first line shows in one of them.
            Assert.Equal(PrefsStore.Serialize(store.Values), File.ReadAllBytes(Path.Combine(dir, PrefsStore.FileName)));
        }
        Assert.Equal(0, made);
    }

    [Fact]
    public void A_durable_file_is_replaced_whole_and_a_failure_names_the_file()
    {
        var dir = TempDir();
        var target = Path.Combine(dir, "f.txt");
        var file = new DurableFile(target);
        file.Write("first\n"u8);
        // A crash mid-write left a longer temporary file behind.
        File.WriteAllText(target + ".tmp", "a longer text, half written when the game was killed");
        file.Write("short\n"u8);
        Assert.Equal("short\n", File.ReadAllText(target));
        // The target must be the only file left, which proves that the stale temporary file was
        // consumed and its longer tail did not leak into the result.
        Assert.Equal(new[] { target }, Directory.GetFiles(dir));

        Directory.CreateDirectory(target + ".tmp");
        // The failures the store turns into "cannot be saved".
        var ex = Record.Exception(() => file.Write("lost\n"u8));
        Assert.True(ex is IOException or UnauthorizedAccessException, ex?.ToString());
        Assert.Contains("f.txt.tmp", ex!.Message);
        Assert.Equal("short\n", File.ReadAllText(target));
    }

    [Fact]
    public void Blank_lines_and_windows_line_ends_are_no_damage()
    {
        var dir = TempDir();
        // Mixes both line ends, a line of spaces and a doubled final newline. The '\r' must not
        // end up in the number, so "a=3\r\n" reads as 3.
        File.WriteAllText(Path.Combine(dir, PrefsStore.FileName), "# edited by hand\r\na=3\r\n   \r\nb=-4\n\n");
        var store = PrefsStore.Open(dir);
        Assert.Equal((3, -4), (store.GetInt("a"), store.GetInt("b")));
        Assert.Null(store.Notice);
    }

    /// <summary>
    /// An empty key, an '=' or a line break would make a "key=value" line read back differently, so
    /// SetInt throws before anything is stored.
    /// </summary>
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
        // The two generators must be drawn from in step. An extra draw on one of them inside the
        // loop would shift its sequence and break the comparisons.
        var a = new EngineRandom(42);
        var b = new EngineRandom(42);
        for (var i = 0; i < 1000; i++)
        {
            var x = a.Range(3, 7);
            Assert.Equal(x, b.Range(3, 7));
            // The int range leaves out its upper bound, so Range(3, 7) gives 3 to 6. The float
            // check below accepts both ends.
            Assert.InRange(x, 3, 6);
            var f = a.Range(-2f, 2f);
            Assert.Equal(f, b.Range(-2f, 2f));
            Assert.InRange(f, -2f, 2f);
        }
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(5, a.Range(5, 5));
        var seen = new HashSet<int>();
        // With 200 draws over four values, missing one is practically impossible, and the fixed
        // seed makes the outcome the same on each run.
        for (var i = 0; i < 200; i++) seen.Add(a.Range(0, 4));
        Assert.Equal(4, seen.Count);
    }
}
