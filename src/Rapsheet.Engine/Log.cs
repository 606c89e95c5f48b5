using System.Text;

namespace Rapsheet.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

/// <summary>
/// The engine log: thread-safe, written to stderr and to <c>rapsheet.log</c> in the data directory.
/// Tests capture what their own code logs with <see cref="Capture"/>; the capture follows the test's
/// flow of execution, so tests that run side by side do not see each other's lines.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    private static StreamWriter? file;
    private static bool toConsole = true;

    /// <summary>Writes lines to stderr (the desktop host turns it on; tests leave it on for their failures).</summary>
    public static bool ToConsole { get => toConsole; set => toConsole = value; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An exception caught so that play goes on: where it happened, in which step, and its stack.</summary>
    public static void Fault(object where, string step, Exception ex) =>
        Error($"{where}: {step} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.Now);
        var capture = CurrentCapture.Value;
        if (capture != null)
        {
            capture.Add(entry);
            if (capture.Quiet) return;
        }
        lock (Gate)
        {
            var line = Format(entry);
            if (toConsole && capture == null) Console.Error.WriteLine(line);
            file?.WriteLine(line);
        }
    }

    /// <summary>Appends the log to <paramref name="path"/> from now on (the previous file is closed).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { file?.Dispose(); file = null; }
    }

    /// <summary>Starts capturing this flow's log lines; dispose the capture to stop.</summary>
    public static LogCapture Capture(bool quiet = true)
    {
        var c = new LogCapture(CurrentCapture.Value, quiet);
        CurrentCapture.Value = c;
        return c;
    }

    internal static void EndCapture(LogCapture c)
    {
        if (CurrentCapture.Value == c) CurrentCapture.Value = c.Outer;
    }

    private static string Format(LogEntry e) => e.Level switch
    {
        LogLevel.Error => $"{e.Time:HH:mm:ss.fff} ERROR {e.Message}",
        LogLevel.Warning => $"{e.Time:HH:mm:ss.fff} WARN  {e.Message}",
        _ => $"{e.Time:HH:mm:ss.fff} INFO  {e.Message}",
    };
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = new();

    internal LogCapture(LogCapture? outer, bool quiet)
    {
        Outer = outer;
        Quiet = quiet;
    }

    internal LogCapture? Outer { get; }
    internal bool Quiet { get; }

    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public int Count(string fragment, LogLevel? level = null) =>
        Entries.Count(e => (level == null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal));

    internal void Add(LogEntry e)
    {
        lock (entries) entries.Add(e);
        Outer?.Add(e);
    }

    public void Dispose() => Log.EndCapture(this);
}
