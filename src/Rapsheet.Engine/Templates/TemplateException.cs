namespace Rapsheet.Engine.Templates;

/// <summary>A content file that cannot be built; every problem names the file and the entity path.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string path, IReadOnlyList<string> problems, string? faultPath = null)
        : base(string.Join("\n", problems))
    {
        Path = path;
        Problems = problems;
        FaultPath = faultPath ?? path;
    }

    /// <summary>The file that was asked for.</summary>
    public string Path { get; }

    /// <summary>The file that holds the fault: a template the asked-for file uses, when that one is broken.</summary>
    public string FaultPath { get; }

    public IReadOnlyList<string> Problems { get; }
}
