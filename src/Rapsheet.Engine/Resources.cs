using System.Text;

namespace Rapsheet.Engine;

/// <summary>A text resource by path under <c>Content/</c>, such as the level table.</summary>
public sealed class TextResource
{
    public TextResource(string path, string text)
    {
        Path = path;
        Text = text;
    }

    public string Path { get; }
    public string Text { get; }
    public override string ToString() => Path;
}

public sealed class ResourceNotFoundException : Exception
{
    public ResourceNotFoundException(string path, string root)
        : base($"{path}: no such resource under {root}") => ResourcePath = path;

    public string ResourcePath { get; }
}

/// <summary>
/// Resources by path under the content root ("Levels/007", "Data/levels"): the extension is found,
/// the text is read as UTF-8 with or without a byte-order mark, and paths never leave the root.
/// </summary>
public sealed class Resources
{
    private static readonly string[] Extensions = { ".json", ".level", ".xml", ".txt", "" };
    private static readonly string[] TemplateExtensions = { ".json", ".level" };
    private readonly Dictionary<string, TextResource> texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> overrides = new(StringComparer.Ordinal);

    public Resources(string root) => Root = System.IO.Path.GetFullPath(root);

    /// <summary>The content folder that ships beside the game's assembly.</summary>
    public static string DefaultRoot => System.IO.Path.Combine(AppContext.BaseDirectory, "Content");

    public string Root { get; }

    /// <summary>Replaces a resource's text in memory (tests feed damaged tables this way).</summary>
    public void Override(string path, string text)
    {
        overrides[path] = text;
        texts.Remove(path);
    }

    public bool Exists(string path) => overrides.ContainsKey(path) || FindFile(path) != null;

    public TextResource LoadText(string path)
    {
        if (texts.TryGetValue(path, out var cached)) return cached;
        string text;
        if (overrides.TryGetValue(path, out var o)) text = o;
        else
        {
            var file = FindFile(path) ?? throw new ResourceNotFoundException(path, Root);
            text = File.ReadAllText(file, Encoding.UTF8);
        }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var res = new TextResource(path, text);
        texts[path] = res;
        return res;
    }

    public TextResource? TryLoadText(string path)
    {
        try { return LoadText(path); }
        catch (ResourceNotFoundException) { return null; }
    }

    /// <summary>
    /// Every resource path under a folder of the root, without extension, sorted: files of
    /// <paramref name="extension"/>, or, without one, every template (JSON trees and level files).
    /// </summary>
    public IEnumerable<string> List(string folder, string? extension = null)
    {
        var dir = System.IO.Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var found = new List<string>();
        foreach (var ext in extension != null ? new[] { extension } : TemplateExtensions)
            foreach (var f in Directory.EnumerateFiles(dir, "*" + ext, SearchOption.AllDirectories))
            {
                var rel = System.IO.Path.GetRelativePath(Root, f).Replace('\\', '/');
                found.Add(rel[..^ext.Length]);
            }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>Drops cached texts (the engine's "release unused resources").</summary>
    public void ReleaseUnused() => texts.Clear();

    private string? FindFile(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains("..") || System.IO.Path.IsPathRooted(path)) return null;
        foreach (var ext in Extensions)
        {
            var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Root, path + ext));
            if (!full.StartsWith(Root, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
