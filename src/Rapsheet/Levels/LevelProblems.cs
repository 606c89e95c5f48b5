namespace Rapsheet.Levels;

/// <summary>
/// The problems found in one level file, each with its line and column, thrown together as one
/// <see cref="TemplateException"/> so that an author sees every mistake of the file at once.
/// </summary>
public sealed class LevelProblems
{
    private readonly List<string> problems = new();

    public LevelProblems(string path) => Path = path;

    public string Path { get; }
    public int Count => problems.Count;

    public void At(int line, int column, string what) => problems.Add($"{Path}: line {line}, column {column}: {what}");

    public void At(LevelWord word, string what) => At(word.Line, word.Column, what);

    /// <summary>A problem of the file as a whole (a section that is missing).</summary>
    public void File(string what) => problems.Add($"{Path}: {what}");

    public void ThrowIfAny()
    {
        if (problems.Count > 0) throw new TemplateException(Path, problems.ToArray());
    }
}
