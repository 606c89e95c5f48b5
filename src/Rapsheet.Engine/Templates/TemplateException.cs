namespace Rapsheet.Engine.Templates;

/// <summary>A content file that cannot be built; every problem names the file and the entity path.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string path, IReadOnlyList<string> problems)
        : base(string.Join("\n", problems))
    {
        Path = path;
        Problems = problems;
    }

    public string Path { get; }
    public IReadOnlyList<string> Problems { get; }
}
