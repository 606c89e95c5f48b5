namespace Rapsheet.Levels;

/// <summary>
/// A district's look, read from <c>Content/Levels/Themes/NAME.theme</c>: lines of a name and its
/// values (colours, numbers). Levels name their theme; the builder asks it for the colours of the
/// floor, walls and surroundings and for the light.
/// </summary>
public sealed class Theme
{
    private readonly Dictionary<string, LevelLine> entries = new(StringComparer.Ordinal);
    private readonly LevelProblems problems;
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);

    private Theme(string name, LevelProblems problems)
    {
        Name = name;
        this.problems = problems;
    }

    public string Name { get; }

    public static string ResourcePath(string name) => $"Levels/Themes/{name}.theme";

    /// <summary>The theme of that name, or null with a problem at <paramref name="where"/>.</summary>
    public static Theme? Load(Resources resources, LevelWord where, LevelProblems levelProblems)
    {
        var path = ResourcePath(where.Text);
        var text = resources.TryLoadText(path);
        if (text == null)
        {
            levelProblems.At(where, $"no theme '{where.Text}' ({path})");
            return null;
        }
        var theme = new Theme(where.Text, new LevelProblems(path));
        foreach (var line in LevelText.Parse(path, text.Text).Header)
            theme.entries[line.Words[0].Text] = line;
        return theme;
    }

    /// <summary>Colour number <paramref name="index"/> of an entry (entries with several colours cycle).</summary>
    public string Colour(string key, int index = 0)
    {
        var words = Values(key);
        if (words.Count == 0) return "#ff00ff";
        var w = words[index % words.Count];
        if (!Color.TryParseHtml(w.Text, out _)) problems.At(w, $"'{w.Text}' is not a colour such as #87dbeb");
        return w.Text;
    }

    public bool Has(string key) => entries.ContainsKey(key);

    public int ColourCount(string key) => Math.Max(1, Values(key).Count);

    public float Number(string key, float fallback, int index = 0)
    {
        var words = Values(key);
        if (words.Count <= index) return fallback;
        if (float.TryParse(words[index].Text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && float.IsFinite(v))
            return v;
        problems.At(words[index], $"'{words[index].Text}' is not a number");
        return fallback;
    }

    /// <summary>Throws the theme file's own problems (a mistyped colour names the theme's line).</summary>
    public void ThrowIfAny() => problems.ThrowIfAny();

    private List<LevelWord> Values(string key)
    {
        if (!entries.TryGetValue(key, out var line))
        {
            if (missing.Add(key)) problems.File($"the theme has no '{key}'");
            return new List<LevelWord>();
        }
        return line.Words.GetRange(1, line.Words.Count - 1);
    }
}
