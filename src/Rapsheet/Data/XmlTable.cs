/*
 * Turns XML text into settings objects by reflection. A public reader checks the root element,
 * then either walks its items list or treats the root itself as the single record. Each record
 * goes through a Schema, which matches child elements to the type's int and float fields and sets
 * them. Schemas are built once with the class and not changed afterwards. Unknown elements are
 * logged and skipped, while the first real error ends the read with an exception, so callers never
 * get a half-filled table.
 */
using System.Globalization;
using System.Reflection;
using System.Xml;
using System.Xml.Linq;

namespace Rapsheet.Data;

/// <summary>
/// Reads the game's XML data tables by hand: one element per field, named as the field, holding a plain
/// culture-independent number. Every field that play depends on must be there; a field that is only
/// carried and printed may be left out (it reads 0, with a warning), and an element the table does not
/// know is a warning too. Anything else wrong — a missing or repeated field, a word for a number, a
/// broken file — is one <see cref="DataTableException"/> that names the file, the record and the field.
/// </summary>
public static class XmlTable
{
    /// <summary>
    /// Optional names come from nameof, so renaming a field carries over here, but the XML element
    /// must then be renamed too.
    /// </summary>
    private static readonly Schema LevelSchema = new(typeof(LevelSettings), "LevelSettings",
        optional: new[] { nameof(LevelSettings.IsFirstInLocation), nameof(LevelSettings.IsLastInLocation), nameof(LevelSettings.BeforeStartPause) });

    private static readonly Schema BalanceSchema = new(typeof(BalanceSettings), "BalanceSettings",
        optional: new[] { nameof(BalanceSettings.Location), nameof(BalanceSettings.Сhain), nameof(BalanceSettings.Level) });

    /// <summary>
    /// With an empty optional list, a skin record lacking any of its number fields is rejected.
    /// </summary>
    private static readonly Schema SkinSchema = new(typeof(SkinSettings), "SkinSettings", optional: Array.Empty<string>());

    /// <summary>
    /// Picks the reader by exact type. The cast goes through object because the compiler allows no
    /// direct conversion to an open T. An unsupported T is a caller's mistake, hence
    /// ArgumentException rather than DataTableException.
    /// </summary>
    public static T Parse<T>(TextResource resource) where T : class
    {
        if (typeof(T) == typeof(Levels)) return (T)(object)ReadLevels(resource);
        if (typeof(T) == typeof(BalanceSettings)) return (T)(object)ReadBalance(resource);
        if (typeof(T) == typeof(Skins)) return (T)(object)ReadSkins(resource);
        throw new ArgumentException($"{typeof(T).Name} is not a data table", nameof(T));
    }

    public static Levels ReadLevels(TextResource resource)
    {
        var root = Root(resource, "Levels");
        return new Levels { items = Items<LevelSettings>(resource, root, LevelSchema) };
    }

    public static Skins ReadSkins(TextResource resource)
    {
        var root = Root(resource, "Skins");
        return new Skins { items = Items<SkinSettings>(resource, root, SkinSchema) };
    }

    /// <summary>
    /// This table has no items list: the root's own children are the fields, so the root is passed
    /// as the record.
    /// </summary>
    public static BalanceSettings ReadBalance(TextResource resource)
    {
        var root = Root(resource, "BalanceSettings");
        return (BalanceSettings)BalanceSchema.Read(resource, root, "the record");
    }

    /// <summary>The line of an element, as "line 12" (empty when unknown).</summary>
    internal static string Line(XObject x) => x is IXmlLineInfo li && li.HasLineInfo() ? $"line {li.LineNumber}" : "";

    private static XElement Root(TextResource resource, string name)
    {
        XDocument doc;
        try
        {
            // The reader is released when parsing ends, also on failure.
            using var text = new StringReader(resource.Text);
            // A DTD in the file raises XmlException here, which the catch below reports like any
            // other broken file.
            using var reader = XmlReader.Create(text, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            // Without SetLineInfo the elements carry no positions, and Line would return an empty
            // string in each message.
            doc = XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException ex)
        {
            throw new DataTableException(resource.Path, $"line {ex.LineNumber}, position {ex.LinePosition}: {ex.Message}");
        }
        var root = doc.Root ?? throw new DataTableException(resource.Path, "the file holds no table");
        if (root.Name.LocalName != name)
            throw new DataTableException(resource.Path, $"{Line(root)}: the table must be a <{name}> element, not <{root.Name.LocalName}>");
        return root;
    }

    /// <summary>
    /// An empty items list gives an empty array; only a missing or second list is an error.
    /// </summary>
    private static T[] Items<T>(TextResource resource, XElement root, Schema schema)
    {
        XElement? items = null;
        foreach (var child in root.Elements())
        {
            if (child.Name.LocalName != "items")
            {
                Log.Warning($"{resource.Path}: {Line(child)}: <{child.Name.LocalName}> is not part of the table and is ignored");
                continue;
            }
            if (items != null) throw new DataTableException(resource.Path, $"{Line(child)}: a second <items> list");
            items = child;
        }
        if (items == null) throw new DataTableException(resource.Path, $"{Line(root)}: the <items> list is missing");

        var list = new List<T>();
        foreach (var record in items.Elements())
        {
            if (record.Name.LocalName != schema.Element)
            {
                Log.Warning($"{resource.Path}: {Line(record)}: <{record.Name.LocalName}> is not a <{schema.Element}> and is ignored");
                continue;
            }
            // Numbers count accepted records from 1: with a foreign element between two records,
            // the later one is still "record 2".
            list.Add((T)schema.Read(resource, record, $"record {list.Count + 1}"));
        }
        return list.ToArray();
    }

    /// <summary>The fields of one record type, found once: every public int or float field, in declaration order.</summary>
    private sealed class Schema
    {
        private readonly Type type;
        private readonly FieldInfo[] fields;
        private readonly HashSet<string> optional;

        public Schema(Type type, string element, string[] optional)
        {
            this.type = type;
            Element = element;
            // Properties and fields of other types, enums included, are left out, so an element
            // named after one is warned about as unknown.
            fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => f.FieldType == typeof(int) || f.FieldType == typeof(float))
                .ToArray();
            this.optional = new HashSet<string>(optional, StringComparer.Ordinal);
        }

        public string Element { get; }

        public object Read(TextResource resource, XElement record, string which)
        {
            var place = $"{Line(record)}, {which}";
            // Held as object so that SetValue fills this same instance, even if the record type
            // were a struct.
            var result = Activator.CreateInstance(type)!;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var el in record.Elements())
            {
                var name = el.Name.LocalName;
                // The match is exact, character for character and case-sensitive; only the XML
                // namespace is disregarded.
                var field = Array.Find(fields, f => f.Name == name);
                if (field == null)
                {
                    Log.Warning($"{resource.Path}: {Line(el)}, {which}: <{name}> is not a field of {Element} and is ignored");
                    continue;
                }
                // Unknown elements were skipped above, so repeating one of those only warns again.
                if (!seen.Add(name)) throw new DataTableException(resource.Path, $"{Line(el)}, {which}: <{name}> is given twice");
                if (el.HasElements) throw new DataTableException(resource.Path, $"{Line(el)}, {which}: <{name}> must hold a number, not elements");
                // An empty element yields an empty text and fails to parse below, even for an
                // optional field: leaving it out is allowed, leaving it blank is not.
                var text = el.Value.Trim();
                if (field.FieldType == typeof(int))
                {
                    // Accepts "-3" but rejects "2.0", "1,000" and values beyond the int range.
                    if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
                        throw new DataTableException(resource.Path, $"{Line(el)}, {which}: <{name}> must be a whole number, not '{text}'");
                    field.SetValue(result, i);
                }
                else
                {
                    // Accepts "-0.5" and "1e-3". A decimal comma as in "1,5" fails because
                    // thousands separators are not allowed, and IsFinite turns away NaN and
                    // infinities that TryParse lets through.
                    if (!float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                        throw new DataTableException(resource.Path, $"{Line(el)}, {which}: <{name}> must be a number such as 0.5, not '{text}'");
                    field.SetValue(result, f);
                }
            }
            // Runs after all elements are read, since field order in the file is free. A missing
            // field has no line of its own, so the record's line is reported.
            foreach (var f in fields)
            {
                if (seen.Contains(f.Name)) continue;
                if (!optional.Contains(f.Name)) throw new DataTableException(resource.Path, $"{place}: the field <{f.Name}> is missing");
                Log.Warning($"{resource.Path}: {place}: <{f.Name}> is missing and reads 0");
            }
            return result;
        }
    }
}

/// <summary>A data table that cannot be read.</summary>
public sealed class DataTableException : Exception
{
    /// <summary>
    /// The message joins both parts, while Problem keeps the text without the path.
    /// </summary>
    public DataTableException(string path, string problem) : base($"{path}: {problem}")
    {
        ResourcePath = path;
        Problem = problem;
    }

    public string ResourcePath { get; }
    public string Problem { get; }
}
