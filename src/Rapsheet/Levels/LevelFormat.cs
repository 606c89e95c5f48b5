using System.Text.Json.Nodes;

namespace Rapsheet.Levels;

/// <summary>
/// Level files (<c>Content/Levels/NNN.level</c>): text whose first line is <c>level TYPE</c>, built
/// into an entity tree by the builder of that level type when the template loader first asks for
/// it. Each level type's builder is listed once in <see cref="Builders"/>.
/// </summary>
public sealed class LevelFormat : ITemplateFormat
{
    /// <summary>The level types a file may name on its first line, and how each is built.</summary>
    public static readonly IReadOnlyDictionary<string, Func<LevelBuilder>> Builders = new Dictionary<string, Func<LevelBuilder>>(StringComparer.Ordinal)
    {
        ["arena"] = () => new ArenaLevelBuilder(),
        ["shooter"] = () => new ShooterLevelBuilder(),
        ["drive"] = () => new DriveLevelBuilder(),
    };

    public static void Register(TemplateLibrary library) => library.AddFormat(new LevelFormat());

    public bool Recognizes(string text) => LevelText.TypeOf(text) != null;

    public JsonObject Expand(string path, string text, TemplateLibrary library)
    {
        var type = LevelText.TypeOf(text)!;
        if (!Builders.TryGetValue(type, out var make))
        {
            var parsed = LevelText.Parse(path, text);
            var problems = new LevelProblems(path);
            var first = parsed.Header[0];
            problems.At(first.Words[1], $"no level type '{type}' (known: {string.Join(", ", Builders.Keys)})");
            problems.ThrowIfAny();
        }
        return make!().Build(path, LevelText.Parse(path, text), library);
    }
}
