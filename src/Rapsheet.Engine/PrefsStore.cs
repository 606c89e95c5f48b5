using System.Globalization;
using System.Text;

namespace Rapsheet.Engine;

/// <summary>
/// The persistent key–value store: integers under string keys. Reads see unsaved writes; <see cref="Save"/>
/// writes the whole store to a temporary file, flushes it to disk and renames it over the old file, so a
/// crash mid-save leaves either the old store or the new one.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.txt";
    public const string DamagedFileName = "prefs.bad";
    private const string Header = "# Rapsheet player store: one 'key=value' a line, values are integers.";

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string? path;
    // Set when a damaged file could not be moved aside: it is never written over, so nothing in it is lost.
    private bool leaveFileAlone;

    private PrefsStore(string? path) => this.path = path;

    /// <summary>A store that lives in memory only (tests).</summary>
    public static PrefsStore InMemory() => new(null);

    /// <summary>
    /// Opens the store in <paramref name="dataDirectory"/>. A file that cannot be read is moved aside as
    /// <c>prefs.bad</c> and the store starts empty, so the game runs on its defaults; the log says why.
    /// </summary>
    public static PrefsStore Open(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        var store = new PrefsStore(Path.Combine(dataDirectory, FileName));
        store.Load();
        return store;
    }

    public string? FilePath => path;
    public int SaveCount { get; private set; }
    public IReadOnlyDictionary<string, int> Values => values;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ValidateKey(key);
        values[key] = value;
    }

    public void DeleteKey(string key) => values.Remove(key);

    public void Save()
    {
        SaveCount++;
        if (path == null) return;
        if (leaveFileAlone)
        {
            Log.Error($"{path}: not saved: the store there could not be read or set aside, and is left as it is.");
            return;
        }
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (var (k, v) in values) sb.Append(k).Append('=').Append(v.ToString(CultureInfo.InvariantCulture)).Append('\n');
        var tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(sb.ToString());
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: the player store could not be saved: {ex.Message}");
        }
    }

    private void Load()
    {
        if (path == null || !File.Exists(path)) return;
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetAside($"cannot be read ({ex.Message})");
            return;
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
            {
                SetAside($"line {lineNo} is not 'key=integer': \"{Shorten(line)}\"");
                return;
            }
            parsed[line[..eq]] = v;
        }
        foreach (var (k, v) in parsed) values[k] = v;
    }

    private void SetAside(string why)
    {
        var bad = Path.Combine(Path.GetDirectoryName(path!)!, DamagedFileName);
        try
        {
            File.Move(path!, bad, overwrite: true);
            Log.Error($"{path}: the player store is damaged: {why}. It was kept as {bad}; play starts from the defaults.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            leaveFileAlone = true;
            Log.Error($"{path}: the player store is damaged: {why}, and could not be set aside ({ex.Message}); play starts from the defaults and is not saved.");
        }
    }

    private static void ValidateKey(string key)
    {
        if (string.IsNullOrEmpty(key) || key.Contains('\n') || key.Contains('\r') || key.Contains('=') || key[0] == '#')
            throw new ArgumentException($"'{key}' cannot be a store key.", nameof(key));
    }

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "…";
}
