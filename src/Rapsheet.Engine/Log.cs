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
    private static string? filePath;
    private static long fileBytes;
    private static bool toConsole = true;

    /// <summary>Past this size the log file is moved to <c>NAME.1.log</c> (replacing the one before) and a new one begins.</summary>
    public static long MaxFileBytes { get; set; } = 4 * 1024 * 1024;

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
            if (file == null) return;
            file.WriteLine(line);
            fileBytes += Encoding.UTF8.GetByteCount(line) + 1;
            if (fileBytes > MaxFileBytes) Rotate();
        }
    }

    /// <summary>Appends the log to <paramref name="path"/> from now on (the previous file is closed).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            filePath = path;
            file = Open(path);
            fileBytes = file.BaseStream.Length;
            if (fileBytes > MaxFileBytes) Rotate();
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { file?.Dispose(); file = null; filePath = null; }
    }

    /// <summary>The name the log is moved to when it grows past its size: rapsheet.log → rapsheet.1.log.</summary>
    public static string OldFilePath(string path) => Path.ChangeExtension(path, null) + ".1" + Path.GetExtension(path);

    private static StreamWriter Open(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };

    // Under the gate. A log that cannot be rotated goes on growing rather than stop.
    private static void Rotate()
    {
        try
        {
            file!.Dispose();
            File.Move(filePath!, OldFilePath(filePath!), overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{filePath}: the log could not be rotated: {ex.Message}");
        }
        fileBytes = 0;
        try { file = Open(filePath!); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { file = null; }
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
