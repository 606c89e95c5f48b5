using System.Globalization;
using System.Text;

namespace Rapsheet.Engine;

/// <summary>
/// The persistent key–value store: integers under string keys. Reads see unsaved writes.
/// <para>
/// The file is plain text, one <c>key=value</c> a line, under a first line that carries the format,
/// the number of values and a check of every byte after it, so that a cut-off file or a flipped byte
/// is seen as damage rather than read as less progress. Each save keeps the file it replaces as the
/// previous generation (<c>prefs.prev</c>); a damaged store is kept aside under a numbered name that
/// is never written over, and the previous generation is restored in its place, with a message. A
/// save writes a temporary file, flushes it, renames it over the old one and syncs the folder, so a
/// crash mid-save leaves either the old store or the new one.
/// </para>
/// <para>
/// The game saves in the middle of play (an officer's death), so <see cref="Save"/> only copies the
/// values into a kept buffer; nothing is allocated once the buffers have grown. A writer thread of
/// its own looks for a pending save every <see cref="WriterPeriodMs"/> ms and puts it on disk: the
/// playing thread never waits for the disk, nor even wakes a thread (which alone costs it tens of
/// microseconds). Saves made before the writer comes, or while it writes, are merged: the latest
/// values are written next, so a burst of saves costs one write, never a queue of them. A crash
/// loses at most the last <see cref="WriterPeriodMs"/> ms and the write under way.
/// <see cref="Flush"/> puts the latest save on disk before it returns; <see cref="Dispose"/> does so
/// at quit. A writer's failure is told on the playing thread, at its next save, flush or frame
/// (<see cref="ReportProblems"/>).
/// </para>
/// A file without the first line (written by an earlier version, or by hand) is read as it stands.
/// </summary>
public sealed class PrefsStore : IDisposable
{
    public const string FileName = "prefs.txt";
    public const string PreviousFileName = "prefs.prev";
    /// <summary>Damaged stores are kept as prefs.bad.1, prefs.bad.2, ...: the first free number.</summary>
    public const string DamagedFilePrefix = "prefs.bad.";
    private const string HeaderStart = "# Rapsheet player store, format ";
    private const int Format = 2;
    private const string HeaderMiddle = " values, check ";
    private const string HeaderEnd = ". One 'key=value' a line; to edit by hand, delete this line.\n";
    // The header of stores written before the check line: still read, never written.
    private const string PlainHeader = "# Rapsheet player store: one 'key=value' a line, values are integers.";

    // Sorted arrays underneath: a save reads them by index, which allocates nothing.
    private readonly SortedList<string, int> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly DurableFile? file, previous;
    private readonly Func<string, int, bool>? inRange;
    // The bytes the file holds now, when they are known good: they become the previous generation at the
    // next write. Only the writer touches them once the store is open.
    private byte[] goodBytes = Array.Empty<byte>();
    private int goodLength = -1;
    // Set when a damaged file could not be moved aside: it is never written over, so nothing in it is lost.
    private bool leaveFileAlone;
    private bool saveFailureReported;
    private volatile bool saving = true;
    private readonly List<string> keptAside = new();

    // Handing saves to the writer. Under `gate`: the values of the latest unwritten save, whether there
    // is one, whether the writer is queued or writing, and the first failure it has not yet told.
    private readonly object gate = new();
    private string[] pendingKeys = new string[32];
    private int[] pendingValues = new int[32];
    private int pendingCount;
    private bool pending;
    private bool writerBusy;
    private volatile string? writerProblem;
    private bool disposed;
    // The writer, started at the first save. It holds the store weakly, so a store dropped unclosed is
    // collected and its writer ends; Dispose ends it too.
    private Thread? writerThread;
    private volatile bool writerStop;

    /// <summary>How often the writer looks for a pending save.</summary>
    public const int WriterPeriodMs = 50;
    // The writer's own: the values it is writing, and the kept buffers it renders them into.
    private string[] writingKeys = new string[32];
    private int[] writingValues = new int[32];
    private int writingCount;
    private byte[] bodyBytes = new byte[1024];
    private byte[] fileBytes = new byte[1024];

    /// <summary>Runs on the writer before each write (tests hold the writer back with it).</summary>
    internal Action? BeforeWrite { get; set; }

    private PrefsStore(string? path, Func<string, int, bool>? inRange)
    {
        this.path = path;
        this.inRange = inRange;
        if (path == null) return;
        file = new DurableFile(path);
        previous = new DurableFile(Path.Combine(Path.GetDirectoryName(path)!, PreviousFileName));
    }

    /// <summary>A store that lives in memory only (tests).</summary>
    public static PrefsStore InMemory() => new(null, null);

    /// <summary>
    /// Opens the store in <paramref name="dataDirectory"/>. <paramref name="inRange"/> tells which stored
    /// values make sense (a level index is never negative, say): a file holding any other value is
    /// damaged too. A damaged file is kept aside and the previous generation is played, or the defaults
    /// when there is none; the log says what happened.
    /// </summary>
    public static PrefsStore Open(string dataDirectory, Func<string, int, bool>? inRange = null)
    {
        Directory.CreateDirectory(dataDirectory);
        var store = new PrefsStore(Path.Combine(dataDirectory, FileName), inRange);
        store.Load();
        return store;
    }

    public string? FilePath => path;
    public int SaveCount { get; private set; }

    /// <summary>How many times the writer has put the store on disk (merged saves are one write).</summary>
    public int WriteCount => Volatile.Read(ref writeCount);
    private int writeCount;
    public IReadOnlyDictionary<string, int> Values => values;

    /// <summary>The copies of damaged stores set aside while this store was open.</summary>
    public IReadOnlyList<string> KeptAside => keptAside;

    /// <summary>What the player should be told about the store, once: damage found and what was done, or null.</summary>
    public string? Notice { get; private set; }

    /// <summary>False once a save has failed (a read-only folder, a full disk): play goes on, unsaved.</summary>
    public bool Saving { get => saving; private set => saving = value; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ValidateKey(key);
        values[key] = value;
    }

    public void DeleteKey(string key) => values.Remove(key);

    /// <summary>From now on saves keep to memory (a read-only data folder); <paramref name="why"/> is told to the player once.</summary>
    public void StopSaving(string why)
    {
        Flush();
        AddNotice(why);
        Saving = false;
        saveFailureReported = true;
        leaveFileAlone = true;
    }

    /// <summary>
    /// A reader found a stored value that makes no sense where it is used (an outfit past the table):
    /// the file as it is is kept aside, the value is dropped so its default applies, and the store is saved.
    /// </summary>
    public void Reject(string key, string why)
    {
        if (!values.TryGetValue(key, out var v)) return;
        // The file kept aside is the one the last save wrote.
        Flush();
        var copy = path != null && File.Exists(path) ? KeepCopy(path) : null;
        values.Remove(key);
        Report($"the stored {key}={v} is damaged: {why}." + (copy != null ? $" The store was kept as {copy};" : "") + $" {key} starts from its default.",
            "One saved setting was damaged and starts again from its default" + (copy != null ? $"; the file as it was is kept as {Path.GetFileName(copy)}." : "."));
        Save();
    }

    /// <summary>
    /// Puts the current values on their way to disk and returns at once: the writer writes them, or a
    /// later save's values if one comes first. Nothing is allocated here once the store's buffers fit.
    /// </summary>
    public void Save()
    {
        SaveCount++;
        ReportProblems();
        if (path == null) return;
        if (leaveFileAlone)
        {
            if (!Saving) return;
            ReportSaveFailure("the store there is damaged and could not be set aside, so it is left as it is");
            return;
        }
        bool writeHere;
        lock (gate)
        {
            var n = values.Count;
            if (pendingKeys.Length < n)
            {
                pendingKeys = new string[n * 2];
                pendingValues = new int[n * 2];
            }
            for (var i = 0; i < n; i++)
            {
                pendingKeys[i] = values.GetKeyAtIndex(i);
                pendingValues[i] = values.GetValueAtIndex(i);
            }
            pendingCount = n;
            pending = true;
            writeHere = disposed;
            if (!writeHere && writerThread == null)
            {
                // A thread that sleeps between rounds: a pool timer's rounds allocate, this one's do not.
                writerThread = new Thread(WriterLoop) { IsBackground = true, Name = "store writer" };
                writerThread.UnsafeStart(new WeakReference<PrefsStore>(this));
            }
        }
        // After Dispose nothing may be left behind when the caller returns: the write is done here.
        if (writeHere) Flush();
    }

    /// <summary>Puts the latest save on disk before it returns (or tells why it could not).</summary>
    public void Flush()
    {
        var writeHere = false;
        lock (gate)
        {
            // A write under way goes on; the latest values, if the writer has not taken them, are written here.
            while (writerBusy) Monitor.Wait(gate);
            if (pending) writeHere = writerBusy = true;
        }
        if (writeHere) WritePending();
        ReportProblems();
    }

    /// <summary>Writes the pending save before the game goes: call it at quit. Later saves write at once.</summary>
    public void Dispose()
    {
        lock (gate) disposed = true;
        writerStop = true;
        Flush();
    }

    private static void WriterLoop(object? state)
    {
        var store = (WeakReference<PrefsStore>)state!;
        while (WriterRound(store)) Thread.Sleep(WriterPeriodMs);
    }

    // Apart from the loop, so that the store is not held while the writer sleeps.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool WriterRound(WeakReference<PrefsStore> weak)
    {
        if (!weak.TryGetTarget(out var store) || store.writerStop) return false;
        store.WriterTick();
        return true;
    }

    // One round: writes a pending save unless a writer is at it already.
    private void WriterTick()
    {
        lock (gate)
        {
            if (!pending || writerBusy) return;
            writerBusy = true;
        }
        WritePending();
    }

    /// <summary>Tells, on the calling (playing) thread, a failure the writer met since the last call.</summary>
    public void ReportProblems()
    {
        if (writerProblem == null) return;
        string? why;
        lock (gate)
        {
            why = writerProblem;
            writerProblem = null;
        }
        if (why != null) ReportSaveFailure(why);
    }

    // The writer: writes the latest save until none is left. Only one runs at a time (writerBusy).
    private void WritePending()
    {
        while (true)
        {
            lock (gate)
            {
                if (!pending)
                {
                    writerBusy = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                (pendingKeys, writingKeys) = (writingKeys, pendingKeys);
                (pendingValues, writingValues) = (writingValues, pendingValues);
                writingCount = pendingCount;
                pending = false;
            }
            try
            {
                BeforeWrite?.Invoke();
                var length = Render(writingKeys, writingValues, writingCount);
                // The file being replaced becomes the previous generation, written whole before the new one goes in.
                if (goodLength >= 0) previous!.Write(goodBytes.AsSpan(0, goodLength));
                file!.Write(fileBytes.AsSpan(0, length));
                (goodBytes, fileBytes) = (fileBytes, goodBytes);
                goodLength = length;
                Interlocked.Increment(ref writeCount);
            }
            catch (Exception ex)
            {
                // A pool thread must not die of it: any failure is a save that did not happen, told to the player's side.
                Saving = false;
                lock (gate) writerProblem ??= ex is IOException or UnauthorizedAccessException ? ex.Message : ex.GetType().Name + ": " + ex.Message;
            }
            finally
            {
                Array.Clear(writingKeys, 0, writingCount);
            }
        }
    }

    // Renders the file's bytes into fileBytes (the same bytes Serialize gives) and returns their length.
    private int Render(string[] keys, int[] vals, int count)
    {
        var body = 0;
        for (var i = 0; i < count; i++)
        {
            var need = Encoding.UTF8.GetMaxByteCount(keys[i].Length) + 13;
            if (bodyBytes.Length - body < need) Array.Resize(ref bodyBytes, Math.Max(bodyBytes.Length * 2, body + need));
            body += Encoding.UTF8.GetBytes(keys[i], bodyBytes.AsSpan(body));
            bodyBytes[body++] = (byte)'=';
            vals[i].TryFormat(bodyBytes.AsSpan(body), out var written, default, CultureInfo.InvariantCulture);
            body += written;
            bodyBytes[body++] = (byte)'\n';
        }
        var check = Check(bodyBytes.AsSpan(0, body));
        var headerMax = HeaderStart.Length + HeaderMiddle.Length + HeaderEnd.Length + 11 + 11 + 16;
        if (fileBytes.Length < headerMax + body) fileBytes = new byte[Math.Max(fileBytes.Length * 2, headerMax + body)];
        var at = 0;
        var file = fileBytes.AsSpan();
        at += Encoding.ASCII.GetBytes(HeaderStart, file[at..]);
        Format.TryFormat(file[at..], out var w, default, CultureInfo.InvariantCulture);
        at += w;
        at += Encoding.ASCII.GetBytes(": ", file[at..]);
        count.TryFormat(file[at..], out w, default, CultureInfo.InvariantCulture);
        at += w;
        at += Encoding.ASCII.GetBytes(HeaderMiddle, file[at..]);
        check.TryFormat(file[at..], out w, "x16", CultureInfo.InvariantCulture);
        at += w;
        at += Encoding.ASCII.GetBytes(HeaderEnd, file[at..]);
        bodyBytes.AsSpan(0, body).CopyTo(file[at..]);
        return at + body;
    }

    /// <summary>The file's text for these values: the check line, then one sorted 'key=value' a line.</summary>
    public static byte[] Serialize(IReadOnlyDictionary<string, int> values)
    {
        var body = new StringBuilder();
        foreach (var (k, v) in values) body.Append(k).Append('=').Append(v.ToString(CultureInfo.InvariantCulture)).Append('\n');
        var bodyBytes = Encoding.UTF8.GetBytes(body.ToString());
        var header = $"{HeaderStart}{Format}: {values.Count}{HeaderMiddle}{Check(bodyBytes):x16}{HeaderEnd}";
        var headerBytes = Encoding.UTF8.GetBytes(header);
        var all = new byte[headerBytes.Length + bodyBytes.Length];
        headerBytes.CopyTo(all, 0);
        bodyBytes.CopyTo(all, headerBytes.Length);
        return all;
    }

    private void ReportSaveFailure(string why)
    {
        Saving = false;
        // Once: a read-only folder would otherwise fill the log at every win.
        if (saveFailureReported) return;
        saveFailureReported = true;
        Log.Error($"{path}: the player store cannot be saved ({why}); play goes on, but progress from now on is not kept.");
    }

    private void Load()
    {
        if (path == null || !File.Exists(path)) return;

        var (parsed, why, bytes) = ReadFile(path);
        if (why == null)
        {
            foreach (var (k, v) in parsed!) values[k] = v;
            (goodBytes, goodLength) = (bytes!, bytes!.Length);
            return;
        }

        // Damaged: keep it where nothing writes over it, then fall back on the previous generation.
        var copy = KeepCopy(path);
        var previousPath = previous!.Target;
        var (older, olderWhy, olderBytes) = File.Exists(previousPath) ? ReadFile(previousPath) : (null, "there is none", null);
        if (copy == null)
        {
            leaveFileAlone = true;
            Report($"the player store is damaged: {why}, and could not be set aside; play starts from the defaults and is not saved, so the file stays as it is.",
                "Your saved progress cannot be read, and the file cannot be set aside: it is left untouched, and this time nothing is saved.");
            return;
        }
        var kept = $" It was kept as {copy}.";
        if (olderWhy == null)
        {
            foreach (var (k, v) in older!) values[k] = v;
            (goodBytes, goodLength) = (olderBytes!, olderBytes!.Length);
            Report($"the player store is damaged: {why}.{kept} The previous save ({Path.GetFileName(previousPath)}) was restored: {Summary(older)}.",
                $"Your saved progress was damaged ({why}), so the save before it was restored. The damaged file is kept as {Path.GetFileName(copy)}.");
            // Put the restored generation back in place at once, so the next start finds it too.
            try { file!.Write(olderBytes); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { ReportSaveFailure(ex.Message); }
            return;
        }
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { leaveFileAlone = true; }
        Report($"the player store is damaged: {why}.{kept} No previous save could be restored ({olderWhy}); play starts from the defaults.",
            $"Your saved progress was damaged ({why}) and no earlier save could be used, so play starts afresh. The damaged file is kept as {Path.GetFileName(copy)}.");
    }

    // The log gets the whole story; the player gets it in a sentence.
    private void Report(string logged, string told)
    {
        AddNotice(told);
        Log.Error($"{path}: {logged}");
    }

    private void AddNotice(string told) => Notice = Notice == null ? told : Notice + "\n" + told;

    private static string Summary(Dictionary<string, int> v)
    {
        var sb = new StringBuilder();
        foreach (var (k, x) in v.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(k).Append('=').Append(x.ToString(CultureInfo.InvariantCulture));
        }
        return sb.Length == 0 ? "no values" : sb.ToString();
    }

    /// <summary>Copies a damaged file to the first free numbered name; null when that cannot be done.</summary>
    private string? KeepCopy(string file)
    {
        var dir = Path.GetDirectoryName(file)!;
        try
        {
            for (var n = 1; n < 10000; n++)
            {
                var target = Path.Combine(dir, DamagedFilePrefix + n.ToString(CultureInfo.InvariantCulture));
                try
                {
                    // CreateNew: an earlier copy is never written over, even by a second game at the same moment.
                    using (var fs = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                    {
                        fs.Write(File.ReadAllBytes(file));
                        fs.Flush(flushToDisk: true);
                    }
                    keptAside.Add(target);
                    return target;
                }
                catch (IOException) when (File.Exists(target))
                {
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{file}: a copy of the damaged store cannot be written: {ex.Message}");
        }
        return null;
    }

    /// <summary>The values of a store file, or why it is damaged.</summary>
    private (Dictionary<string, int>? Values, string? Why, byte[]? Bytes) ReadFile(string file)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return (null, $"it cannot be read ({ex.Message})", null); }
        var (parsed, why) = Parse(bytes);
        if (why == null && inRange != null)
            foreach (var (k, v) in parsed!)
                if (!inRange(k, v)) { why = $"{k}={v} is out of range"; break; }
        return why == null ? (parsed, null, bytes) : (null, why, null);
    }

    /// <summary>Reads a store file's bytes: checked when it carries the check line, as it stands otherwise.</summary>
    public static (Dictionary<string, int>? Values, string? Why) Parse(byte[] bytes)
    {
        if (bytes.Length == 0) return (null, "the file is empty");
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException) { return (null, "it is not UTF-8 text"); }
        if (text[0] == '\uFEFF') text = text[1..];

        int? expectedCount = null;
        // What we write always ends its lines: a file that stops inside its first comment line is cut off.
        if (text[0] == '#' && text.IndexOf('\n') < 0) return (null, "the file ends inside its first line");
        if (text.StartsWith("# Rapsheet", StringComparison.Ordinal))
        {
            // Our own first line: either the plain header of earlier versions, or the check line, which
            // must be whole and must match every byte after it.
            var firstEnd = text.IndexOf('\n');
            if (firstEnd < 0) return (null, "the file ends inside its first line");
            var first = text[..firstEnd].TrimEnd('\r');
            if (first != PlainHeader)
            {
                var m = System.Text.RegularExpressions.Regex.Match(first, @"^# Rapsheet player store, format (\d+): (\d+) values, check ([0-9a-f]{16})\.");
                if (!m.Success) return (null, "its first line is damaged");
                if (m.Groups[1].Value != Format.ToString(CultureInfo.InvariantCulture)) return (null, $"it is written in format {m.Groups[1].Value}, which this version does not read");
                var bom = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
                var headerLength = Encoding.UTF8.GetByteCount(text.AsSpan(0, firstEnd + 1)) + bom;
                var check = ulong.Parse(m.Groups[3].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                if (Check(bytes.AsSpan(headerLength)) != check) return (null, "its check does not match: the file was cut off or changed");
                expectedCount = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            }
        }

        var lineNo = 0;
        var parsed = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r');
            if (string.IsNullOrWhiteSpace(line) || line[0] == '#') continue;
            var eq = line.LastIndexOf('=');
            if (eq <= 0 || !int.TryParse(line.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                return (null, $"line {lineNo} is not 'key=integer': \"{Shorten(line)}\"");
            if (!parsed.TryAdd(line[..eq], v)) return (null, $"line {lineNo} repeats the key '{Shorten(line[..eq])}'");
        }
        if (expectedCount is { } n && n != parsed.Count) return (null, $"it holds {parsed.Count} values where its first line says {n}");
        return (parsed, null);
    }

    /// <summary>FNV-1a over the bytes: enough to see a cut-off file or a flipped byte, cheap to recompute by hand.</summary>
    private static ulong Check(ReadOnlySpan<byte> bytes)
    {
        var h = 14695981039346656037UL;
        foreach (var b in bytes)
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return h;
    }

    private static void ValidateKey(string key)
    {
        if (string.IsNullOrEmpty(key) || key.Contains('\n') || key.Contains('\r') || key.Contains('=') || key[0] == '#')
            throw new ArgumentException($"'{key}' cannot be a store key.", nameof(key));
    }

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "…";
}
