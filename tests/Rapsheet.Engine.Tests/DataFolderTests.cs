/*
 * Exercises what keeps a data folder usable over many runs: an exclusive lock, an analytics file
 * of JSON lines and a log file, the latter two limited in size by moving older content to a second
 * file. The file tests each work in a folder taken from Fixtures.Dir and read the results back
 * from disk. The allocation test gives no folder and reads the lines the service holds in memory.
 * Log settings are static, so the log test puts back what it changes.
 */
using Rapsheet.Engine.Devices;
using Rapsheet.Engine.Hosting;

namespace Rapsheet.Engine.Tests;

/// <summary>The files a run keeps in the player's data folder: the lock, the analytics lines, the log.</summary>
public class DataFolderTests
{
    [Fact]
    public void A_second_game_on_the_same_folder_is_refused_until_the_first_one_ends()
    {
        var dir = Fixtures.Dir();
        // The block's end disposes the first lock, which is what lets the third attempt succeed.
        using (var first = DataFolderLock.Acquire(dir))
        {
            Assert.Equal(DataFolderLock.Outcome.Acquired, first.Result);
            // A refused attempt does not throw: it returns an object whose Result and Problem tell
            // why.
            using var second = DataFolderLock.Acquire(dir);
            Assert.Equal(DataFolderLock.Outcome.HeldByAnother, second.Result);
            Assert.Contains(dir, second.Problem);
            Assert.Contains("--data-dir", second.Problem);
        }
        using var third = DataFolderLock.Acquire(dir);
        Assert.Equal(DataFolderLock.Outcome.Acquired, third.Result);
    }

    [Fact]
    public void A_torn_last_analytics_line_is_ended_before_the_next_event_and_the_file_rotates_at_its_size()
    {
        var dir = Fixtures.Dir();
        var file = Path.Combine(dir, JsonLinesAnalytics.FileName);
        // The second line stops in mid-value and has no newline, as after a write that was cut
        // short.
        File.WriteAllText(file, "{\"time\":\"2026-01-01T00:00:00\",\"event\":\"ok\",\"parameters\":[]}\n{\"time\":\"2026");
        var service = new JsonLinesAnalytics(dir, () => new DateTime(2026, 12, 25), maxBytes: 400);
        service.LogEvent("level_skip", new AnalyticsParameter("level", 3L));
        var lines = File.ReadAllLines(file);
        // The whole line, the torn one left as it was, and the new event on a line of its own.
        Assert.Equal(3, lines.Length);
        Assert.Equal("{\"time\":\"2026", lines[1]);
        Assert.StartsWith("{\"time\":\"2026-12-25", lines[2]);
        // Parse throws on malformed JSON, so this line is itself the check.
        System.Text.Json.JsonDocument.Parse(lines[2]).Dispose();

        // Each line takes about 115 bytes, so three fit in 400 and ten events force more than one
        // rotation.
        for (var i = 0; i < 10; i++) service.LogEvent("hero_dead", new AnalyticsParameter("level", (long)i));
        Assert.True(new FileInfo(file).Length <= 400);
        var old = Path.Combine(dir, JsonLinesAnalytics.OldFileName);
        Assert.True(File.Exists(old) && new FileInfo(old).Length <= 400);
        // Nothing is lost between the two: the newest events are all in the current file.
        Assert.EndsWith("\"value\":9}]}", File.ReadAllLines(file)[^1]);
    }

    [Fact]
    public void Analytics_events_after_the_first_make_no_garbage_and_keep_their_lines()
    {
        var service = new JsonLinesAnalytics(null, () => new DateTime(2026, 12, 25, 3, 4, 5, 678));
        // One value of each kind, long, double and string; the quotes in the string check the
        // escaping.
        var parameters = new[] { new AnalyticsParameter("level", 3L), new AnalyticsParameter("game_duration", 12.5), new AnalyticsParameter("name", "a \"b\"") };
        // The first calls may allocate, so they run before the measurement starts.
        for (var i = 0; i < 3; i++) service.LogEvent("level_end", parameters);
        // The counter covers this thread only, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) service.LogEvent("level_end", parameters);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // 3 warm-up events and 50 measured ones.
        Assert.Equal(53, service.Lines.Count);
        Assert.Equal("{\"time\":\"2026-12-25T03:04:05.6780000\",\"event\":\"level_end\",\"parameters\":["
            + "{\"name\":\"level\",\"type\":\"int64\",\"value\":3},{\"name\":\"game_duration\",\"type\":\"double\",\"value\":12.5},"
            + "{\"name\":\"name\",\"type\":\"string\",\"value\":\"a \\\"b\\\"\"}]}", service.Lines[^1]);
    }

    [Fact]
    public void The_log_file_rotates_at_its_size_and_keeps_one_old_file()
    {
        var dir = Fixtures.Dir();
        var path = Path.Combine(dir, "rapsheet.log");
        var before = Log.MaxFileBytes;
        try
        {
            Log.MaxFileBytes = 2000;
            Log.OpenFile(path);
            // The log file takes what is written outside any capture, as the game's own run does.
            var thread = new Thread(() =>
            {
                // 200 lines of some 50 characters make about 10,000, several times the 2000-byte
                // limit.
                for (var i = 0; i < 200; i++) Log.Write(LogLevel.Info, $"line {i} of the rotation test, long enough to add up");
            });
            var console = Log.ToConsole;
            Log.ToConsole = false;
            thread.Start();
            // Wait for the writer before restoring the console and closing the file, or late lines
            // would miss it.
            thread.Join();
            Log.ToConsole = console;
            Log.CloseFile();
        }
        finally
        {
            Log.MaxFileBytes = before;
        }
        // Allows 100 bytes over the limit of 2000.
        Assert.True(new FileInfo(path).Length <= 2100);
        Assert.Contains("line 199 of", File.ReadAllText(path));
        Assert.True(File.Exists(Log.OldFilePath(path)));
        Assert.Equal(Path.Combine(dir, "rapsheet.1.log"), Log.OldFilePath(path));
    }
}
