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
    private readonly Func<DateTime> now;
    private readonly string? oldPath;
    private bool failureReported;
    // The line being written, and its writer, kept for the run.
    private readonly System.Buffers.ArrayBufferWriter<byte> buffer = new(1024);
    private readonly Utf8JsonWriter writer;
    // The lines of the run, one after another as UTF-8, with where each one ends.
    private byte[] kept = new byte[64 * 1024];
    private int keptBytes;
    private readonly List<int> lineEnds = new(256);

    public JsonLinesAnalytics(string? dataDirectory, Func<DateTime>? clock = null, long maxBytes = DefaultMaxBytes)
    {
        MaxBytes = maxBytes;
        FilePath = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
        oldPath = dataDirectory == null ? null : Path.Combine(dataDirectory, OldFileName);
        writer = new Utf8JsonWriter(buffer, WriterOptions);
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
        get
        {
            lock (gate)
            {
                var all = new string[lineEnds.Count];
                for (var i = 0; i < all.Length; i++)
                {
                    var start = i == 0 ? 0 : lineEnds[i - 1];
                    all[i] = Encoding.UTF8.GetString(kept, start, lineEnds[i] - start);
                }
                return all;
            }
        }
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
        var time = now();
        lock (gate)
        {
            // The line is made in a buffer kept for the run and kept as bytes: an event makes no garbage.
            Format(time, name, parameters);
            var line = buffer.WrittenSpan;
            Keep(line[..^1]);
            if (FilePath == null) return;
            try
            {
                Append(line);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Once: a folder that refuses one event refuses them all.
                if (!failureReported) Log.Error($"{FilePath}: the analytics event '{name}' could not be written, nor will later ones be: {ex.Message}");
                failureReported = true;
            }
        }
    }

    // Events are a handful per level: opening the file for each keeps every line on disk at once.
    private void Append(ReadOnlySpan<byte> line)
    {
        var handle = Open();
        try
        {
            var length = RandomAccess.GetLength(handle);
            if (length > 0 && length + line.Length > MaxBytes)
            {
                handle.Dispose();
                File.Move(FilePath!, oldPath!, overwrite: true);
                handle = Open();
                length = RandomAccess.GetLength(handle);
            }
            if (length > 0)
            {
                Span<byte> last = stackalloc byte[1];
                if (RandomAccess.Read(handle, last, length - 1) == 1 && last[0] != (byte)'\n')
                {
                    RandomAccess.Write(handle, NewLine, length);
                    length++;
                }
            }
            RandomAccess.Write(handle, line, length);
        }
        finally
        {
            handle.Dispose();
        }
    }

    private Microsoft.Win32.SafeHandles.SafeFileHandle Open() =>
        File.OpenHandle(FilePath!, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);

    private static readonly byte[] NewLine = { (byte)'\n' };

    /// <summary>The line (without its end) after the ones kept before it.</summary>
    private void Keep(ReadOnlySpan<byte> line)
    {
        if (keptBytes + line.Length > kept.Length) Array.Resize(ref kept, Math.Max(kept.Length * 2, keptBytes + line.Length));
        line.CopyTo(kept.AsSpan(keptBytes));
        keptBytes += line.Length;
        lineEnds.Add(keptBytes);
    }

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonEncodedText TimeName = JsonEncodedText.Encode("time");
    private static readonly JsonEncodedText EventName = JsonEncodedText.Encode("event");
    private static readonly JsonEncodedText ParametersName = JsonEncodedText.Encode("parameters");
    private static readonly JsonEncodedText NameName = JsonEncodedText.Encode("name");
    private static readonly JsonEncodedText TypeName = JsonEncodedText.Encode("type");
    private static readonly JsonEncodedText ValueName = JsonEncodedText.Encode("value");
    private static readonly JsonEncodedText Int64Type = JsonEncodedText.Encode("int64");
    private static readonly JsonEncodedText DoubleType = JsonEncodedText.Encode("double");
    private static readonly JsonEncodedText StringType = JsonEncodedText.Encode("string");

    /// <summary>One event as a JSON object and its line end, into the kept buffer.</summary>
    private void Format(DateTime time, string name, AnalyticsParameter[] parameters)
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        var w = writer;
        w.WriteStartObject();
        // The round-trip form, as DateTime.ToString("o") writes it.
        Span<char> stamp = stackalloc char[48];
        time.TryFormat(stamp, out var written, "o", System.Globalization.CultureInfo.InvariantCulture);
        w.WriteString(TimeName, stamp[..written]);
        w.WriteString(EventName, name);
        w.WriteStartArray(ParametersName);
        foreach (var p in parameters)
        {
            w.WriteStartObject();
            w.WriteString(NameName, p.Name);
            switch (p.Type)
            {
                case AnalyticsValueType.Int64:
                    w.WriteString(TypeName, Int64Type);
                    w.WriteNumber(ValueName, p.LongValue);
                    break;
                case AnalyticsValueType.Double:
                    w.WriteString(TypeName, DoubleType);
                    if (double.IsFinite(p.DoubleValue)) w.WriteNumber(ValueName, p.DoubleValue);
                    else w.WriteNull(ValueName);
                    break;
                default:
                    w.WriteString(TypeName, StringType);
                    w.WriteString(ValueName, p.StringValue);
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
        buffer.GetSpan(1)[0] = (byte)'\n';
        buffer.Advance(1);
    }
}
