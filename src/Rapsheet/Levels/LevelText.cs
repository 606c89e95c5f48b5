namespace Rapsheet.Levels;

/// <summary>
/// A level file read into lines: the header (every line before the first section) and named
/// sections that start at a line such as <c>[grid]</c>. Lines whose first characters are <c>//</c>
/// are comments, and so is the rest of a line after <c> //</c>, except in sections read raw
/// (grids), where only whole-line comments count. Blank lines are dropped. Nothing here knows what
/// a level type makes of its sections.
/// </summary>
public sealed class LevelText
{
    private LevelText(string path, List<LevelLine> header, List<LevelSection> sections, int lineCount, bool ended)
    {
        Path = path;
        Header = header;
        Sections = sections;
        LineCount = lineCount;
        EndsWithLineBreak = ended;
    }

    public string Path { get; }

    /// <summary>Lines in the file, the last one counted even when it has no line break.</summary>
    public int LineCount { get; }

    /// <summary>Whether the last line is ended: a level file that stops inside a line was cut off.</summary>
    public bool EndsWithLineBreak { get; }

    /// <summary>Where the first control character stands (line, column, the character), if any: text a person writes has none.</summary>
    public (int Line, int Column, char Char)? ControlCharacter { get; private init; }
    public IReadOnlyList<LevelLine> Header { get; }
    public IReadOnlyList<LevelSection> Sections { get; }

    /// <summary>The first word of the header's first line, the level type ("level arena" → "arena").</summary>
    public static string? TypeOf(string text)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            return words.Length >= 2 && words[0] == "level" ? words[1] : null;
        }
        return null;
    }

    public static LevelText Parse(string path, string text)
    {
        var header = new List<LevelLine>();
        var sections = new List<LevelSection>();
        LevelSection? current = null;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var raw = lines[i].TrimEnd('\r');
            var trimmed = raw.Trim();
            if (trimmed.Length == 0 || trimmed.StartsWith("//", StringComparison.Ordinal)) continue;
            // A section's name line may end with a comment, as any other line.
            var cut = trimmed.IndexOf(" //", StringComparison.Ordinal);
            var heading = cut >= 0 ? trimmed[..cut].TrimEnd() : trimmed;
            if (heading.StartsWith('[') && heading.EndsWith(']'))
            {
                current = new LevelSection(heading[1..^1].Trim(), i + 1, raw.IndexOf('[') + 1);
                sections.Add(current);
                continue;
            }
            var line = new LevelLine(i + 1, raw);
            if (current == null) header.Add(line);
            else current.Lines.Add(line);
        }
        var ended = text.EndsWith('\n');
        (int, int, char)? control = null;
        for (var i = 0; i < lines.Length && control == null; i++)
            for (var c = 0; c < lines[i].Length; c++)
                if (char.IsControl(lines[i][c]) && lines[i][c] is not ('\t' or '\r'))
                {
                    control = (i + 1, c + 1, lines[i][c]);
                    break;
                }
        return new LevelText(path, header, sections, ended ? lines.Length - 1 : lines.Length, ended) { ControlCharacter = control };
    }
}

/// <summary>A named part of a level file and its lines.</summary>
public sealed class LevelSection
{
    public LevelSection(string name, int line, int column)
    {
        Name = name;
        Line = line;
        Column = column;
    }

    public string Name { get; }
    public int Line { get; }
    public int Column { get; }
    public List<LevelLine> Lines { get; } = new();
}

/// <summary>One line of a level file with its number (from 1), and its words with their columns.</summary>
public sealed class LevelLine
{
    public LevelLine(int number, string raw)
    {
        Number = number;
        Raw = raw;
        var cut = raw.IndexOf(" //", StringComparison.Ordinal);
        var body = cut >= 0 ? raw[..cut] : raw;
        for (var i = 0; i < body.Length;)
        {
            if (char.IsWhiteSpace(body[i])) { i++; continue; }
            var start = i;
            while (i < body.Length && !char.IsWhiteSpace(body[i])) i++;
            Words.Add(new LevelWord(body[start..i], number, start + 1));
        }
    }

    public int Number { get; }
    /// <summary>The line as written, without its line break (grids read it whole).</summary>
    public string Raw { get; }
    public List<LevelWord> Words { get; } = new();

    /// <summary>The column (from 1) of the line's first character that is not blank.</summary>
    public int FirstColumn
    {
        get
        {
            for (var i = 0; i < Raw.Length; i++)
                if (!char.IsWhiteSpace(Raw[i])) return i + 1;
            return 1;
        }
    }
}

/// <summary>A word of a line and where it stands.</summary>
public sealed record LevelWord(string Text, int Line, int Column)
{
    public override string ToString() => Text;
}
