using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Rapsheet.Engine.Devices;

/// <summary>
/// The desktop's analytics service: each event is appended to <c>analytics.jsonl</c> in the player's
/// data directory as one JSON object a line — time, event name, and the parameters in order, each
/// with its name, type and value. Without a data directory the lines stay in memory. A last line left
/// unfinished (the game killed mid-write) is ended before the next event, so no event is glued onto
/// it; past <see cref="MaxBytes"/> the file is moved to <c>analytics.1.jsonl</c> (replacing the one
/// before) and a new one begins.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    public const string OldFileName = "analytics.1.jsonl";
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    private readonly object gate = new();
    private readonly List<string> lines = new();
    private readonly Func<DateTime> now;
    private bool failureReported;

    public JsonLinesAnalytics(string? dataDirectory, Func<DateTime>? clock = null, long maxBytes = DefaultMaxBytes)
    {
        MaxBytes = maxBytes;
        FilePath = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
        now = clock ?? (() => DateTime.Now);
        DefaultInstance = new AnalyticsApp("[DEFAULT]", FilePath ?? "memory");
    }

    /// <summary>The file events are appended to, or null when they stay in memory.</summary>
    public string? FilePath { get; }

    public AnalyticsApp DefaultInstance { get; }

    /// <summary>The size at which the file is rotated.</summary>
    public long MaxBytes { get; }

    /// <summary>The lines written during this run, in order.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    /// <summary>The one thing the service needs is a data directory it may append to.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        if (FilePath == null) return DependencyStatus.Available;
        try
        {
            lock (gate)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                using var _ = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            }
            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException)
        {
            return DependencyStatus.UnavailablePermission;
        }
        catch (IOException)
        {
            return DependencyStatus.UnavailableOther;
        }
    });

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        var line = Format(now(), name, parameters);
        lock (gate)
        {
            lines.Add(line);
            if (FilePath == null) return;
            try
            {
                var bytes = Encoding.UTF8.GetBytes(line + "\n");
                if (File.Exists(FilePath) && new FileInfo(FilePath).Length + bytes.Length > MaxBytes)
                    File.Move(FilePath, Path.Combine(Path.GetDirectoryName(FilePath)!, OldFileName), overwrite: true);
                // Events are a handful per level: opening the file for each keeps every line on disk at once.
                using var fs = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
                if (fs.Length > 0)
                {
                    fs.Seek(-1, SeekOrigin.End);
                    if (fs.ReadByte() != '\n') fs.WriteByte((byte)'\n');
                }
                fs.Seek(0, SeekOrigin.End);
                fs.Write(bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Once: a folder that refuses one event refuses them all.
                if (!failureReported) Log.Error($"{FilePath}: the analytics event '{name}' could not be written, nor will later ones be: {ex.Message}");
                failureReported = true;
            }
        }
    }

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static string Format(DateTime time, string name, AnalyticsParameter[] parameters)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            w.WriteStartArray("parameters");
            foreach (var p in parameters)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                switch (p.Type)
                {
                    case AnalyticsValueType.Int64:
                        w.WriteString("type", "int64");
                        w.WriteNumber("value", p.LongValue);
                        break;
                    case AnalyticsValueType.Double:
                        w.WriteString("type", "double");
                        if (double.IsFinite(p.DoubleValue)) w.WriteNumber("value", p.DoubleValue);
                        else w.WriteNull("value");
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", p.StringValue);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
