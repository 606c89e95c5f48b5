using System.Xml;
using System.Xml.Serialization;

namespace Rapsheet.Data;

/// <summary>Reads the game's XML data tables, turning any fault into one message that names the file and the place.</summary>
public static class XmlTable
{
    public static T Parse<T>(TextResource resource) where T : class
    {
        var serializer = new XmlSerializer(typeof(T));
        // The reader is released when parsing ends, also on failure.
        using var text = new StringReader(resource.Text);
        using var reader = XmlReader.Create(text, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
        try
        {
            return (T)serializer.Deserialize(reader)!;
        }
        catch (InvalidOperationException ex)
        {
            var inner = ex.InnerException?.Message ?? ex.Message;
            throw new DataTableException(resource.Path, $"{Place(ex)}{inner}");
        }
        catch (XmlException ex)
        {
            throw new DataTableException(resource.Path, $"line {ex.LineNumber}, position {ex.LinePosition}: {ex.Message}");
        }
    }

    // The serializer's own message carries "(3, 5)" for line and column; keep it readable.
    private static string Place(InvalidOperationException ex)
    {
        var m = System.Text.RegularExpressions.Regex.Match(ex.Message, @"\((\d+), (\d+)\)");
        return m.Success ? $"line {m.Groups[1].Value}, position {m.Groups[2].Value}: " : "";
    }
}

/// <summary>A data table that cannot be read.</summary>
public sealed class DataTableException : Exception
{
    public DataTableException(string path, string problem) : base($"{path}: {problem}")
    {
        ResourcePath = path;
        Problem = problem;
    }

    public string ResourcePath { get; }
    public string Problem { get; }
}
