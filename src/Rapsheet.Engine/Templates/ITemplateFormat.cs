namespace Rapsheet.Engine.Templates;

/// <summary>
/// A content format other than a JSON entity tree, such as a level written as a grid: it expands its
/// text into the JSON tree the template loader checks and builds. A format is asked only about texts
/// that are not JSON objects.
/// </summary>
public interface ITemplateFormat
{
    /// <summary>Whether <paramref name="text"/> is written in this format (its first line says so).</summary>
    bool Recognizes(string text);

    /// <summary>
    /// The entity tree of <paramref name="text"/> as JSON text; throws <see cref="TemplateException"/>
    /// naming the file and the line and column of every problem.
    /// </summary>
    string Expand(string path, string text, TemplateLibrary library);
}
