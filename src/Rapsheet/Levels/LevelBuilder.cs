using System.Globalization;
using System.Text.Json.Nodes;

namespace Rapsheet.Levels;

/// <summary>
/// Turns one level type's files into entity trees. The shared parts live here: the header's
/// <c>key value</c> lines, the dispatch of sections to their readers, and the reading of numbers,
/// colours and words with errors that name the line and column. A level type derives from this
/// class, registers a reader for each of its sections with <see cref="Section"/> and its header
/// keys with <see cref="Key"/>, and builds its tree in <see cref="Emit"/>; a new level type is
/// made known in <see cref="LevelFormat.Builders"/>. A builder is made afresh for each file.
/// </summary>
public abstract class LevelBuilder
{
    // Readers are kept in reference types only: each new value type in a collection costs the first
    // level of a run its own compiled code (the level's load is timed cold).
    private sealed record SectionReader(Action<LevelSection> Read, bool Required);

    private readonly Dictionary<string, SectionReader> sections = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<LevelLine>> keys = new(StringComparer.Ordinal);

    protected LevelBuilder() { }

    /// <summary>The file being built; set before any reader runs.</summary>
    protected string Path { get; private set; } = "";
    protected TemplateLibrary Library { get; private set; } = null!;
    protected LevelProblems Problems { get; private set; } = null!;

    /// <summary>Registers the reader of a section; a required one must appear once in every file.</summary>
    protected void Section(string name, Action<LevelSection> read, bool required = false) => sections[name] = new SectionReader(read, required);

    /// <summary>Registers a header key; the reader gets the whole line (its first word is the key).</summary>
    protected void Key(string name, Action<LevelLine> read) => keys[name] = read;

    /// <summary>The tree of the level, or a <see cref="TemplateException"/> with every problem found.</summary>
    public JsonObject Build(string path, LevelText text, TemplateLibrary library)
    {
        Path = path;
        Library = library;
        Problems = new LevelProblems(path);

        // Every line a person writes ends with a line break; a file that stops inside one was cut off,
        // and what came after it (police, routes) would be missing without a word.
        if (!text.EndsWithLineBreak)
            Problems.At(text.LineCount, 1, "the file stops inside this line: it looks cut off (a level file ends with a line break)");

        if (text.ControlCharacter is { } cc)
            Problems.At(cc.Line, cc.Column, $"a control character (0x{(int)cc.Char:x2}) stands in the text: the file is damaged");

        // The first header line names the level type (the format picked this builder by it).
        for (var i = 1; i < text.Header.Count; i++)
        {
            var line = text.Header[i];
            var key = line.Words[0];
            if (keys.TryGetValue(key.Text, out var read)) read(line);
            else Problems.At(key, $"unknown key '{key.Text}' (this level type knows: {string.Join(", ", keys.Keys)})");
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var section in text.Sections)
        {
            if (!sections.TryGetValue(section.Name, out var s))
            {
                Problems.At(section.Line, section.Column, $"unknown section [{section.Name}] (this level type reads: {string.Join(", ", sections.Keys.Select(k => $"[{k}]"))})");
                continue;
            }
            if (!seen.Add(section.Name))
            {
                Problems.At(section.Line, section.Column, $"section [{section.Name}] appears twice");
                continue;
            }
            s.Read(section);
        }
        var complete = true;
        foreach (var (name, s) in sections)
            if (s.Required && !seen.Contains(name))
            {
                Problems.File($"the section [{name}] is missing");
                complete = false;
            }
        if (complete) Check();
        Problems.ThrowIfAny();

        var root = Emit();
        Problems.ThrowIfAny();
        return root;
    }

    /// <summary>Checks that need the whole file (a grid against its legend), once every section is read.</summary>
    protected virtual void Check() { }

    /// <summary>Builds the tree once the file is read and checked without a problem.</summary>
    protected abstract JsonObject Emit();

    // ---- the district's theme -------------------------------------------------------------------

    private LevelWord? themeWord;

    /// <summary>The theme the header names; null when it names none or an unknown one.</summary>
    protected Theme? Theme { get; private set; }

    /// <summary>Registers the <c>theme NAME</c> header key for a level type drawn in a district's theme.</summary>
    protected void ThemeKey() => Key("theme", line =>
    {
        if (!Arguments(line, 1, "theme NAME", out var args)) return;
        themeWord = args[0];
        Theme = Theme.Load(Library.Resources, args[0], Problems);
    });

    /// <summary>A problem when the header names no theme at all.</summary>
    protected void CheckTheme()
    {
        if (themeWord == null) Problems.File("the header names no theme (a line such as 'theme docks')");
    }

    /// <summary>The level's sun and ambient light, as the theme sets them.</summary>
    protected static Node Sun(Theme theme)
    {
        var sun = new Node("Sun");
        sun.Json["rotation"] = new JsonArray(theme.Number("sun", 58, 0), theme.Number("sun", -32, 1), 0);
        return sun.With("DirectionalLight", ("Color", theme.Colour("light")), ("Intensity", theme.Number("light", 1, 1)),
            ("Ambient", theme.Number("ambient", 0.4f)));
    }

    private int seed;

    /// <summary>Registers the <c>seed NUMBER</c> header key that picks the scenery's random layout.</summary>
    protected void SeedKey() => Key("seed", line =>
    {
        if (Arguments(line, 1, "seed NUMBER", out var args) && Count(args[0], out var v)) seed = v;
    });

    /// <summary>The seed of the scenery: the file's own, or one taken from its path when it gives none (or 0).</summary>
    protected int Seed => seed != 0 ? seed : StableHash(Path);

    /// <summary>A hash of the file's path that is the same in every run (string hashes are not).</summary>
    private static int StableHash(string text)
    {
        var h = 2166136261u;
        foreach (var c in text) h = (h ^ c) * 16777619u;
        return (int)(h & 0x7fffffff);
    }

    /// <summary>The name of the root entity: "Level" and the file's name ("Levels/007" → "Level007").</summary>
    protected string RootName => "Level" + Path[(Path.LastIndexOf('/') + 1)..];

    // ---- reading values ------------------------------------------------------------------------

    protected bool Number(LevelWord word, out float value)
    {
        if (float.TryParse(word.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value)) return true;
        Problems.At(word, $"'{word.Text}' is not a number");
        return false;
    }

    protected bool Count(LevelWord word, out int value)
    {
        if (int.TryParse(word.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= 0) return true;
        Problems.At(word, $"'{word.Text}' is not a whole number");
        return false;
    }

    protected bool Colour(LevelWord word, out string html)
    {
        html = word.Text;
        if (Color.TryParseHtml(word.Text, out _)) return true;
        Problems.At(word, $"'{word.Text}' is not a colour such as #87dbeb");
        return false;
    }

    /// <summary>The words of a line after its first, with a problem when there are fewer than <paramref name="least"/>.</summary>
    protected bool Arguments(LevelLine line, int least, string usage, out List<LevelWord> args)
    {
        args = line.Words.GetRange(1, line.Words.Count - 1);
        if (args.Count >= least) return true;
        Problems.At(line.Number, line.FirstColumn, $"expected {usage}");
        return false;
    }

    /// <summary>A template path of the content that must exist ("Props/Crate").</summary>
    protected bool TemplatePath(LevelWord word)
    {
        if (Library.Resources.Exists(word.Text)) return true;
        Problems.At(word, $"no template '{word.Text}'");
        return false;
    }
}
