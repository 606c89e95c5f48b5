namespace Rapsheet.Engine.Templates;

/// <summary>
/// Templates by resource path. Each file is parsed and checked once, on first use, then
/// instantiated as often as the game likes.
/// </summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> compiled = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TemplateException> failed = new(StringComparer.Ordinal);
    private readonly HashSet<string> compiling = new(StringComparer.Ordinal);
    private readonly List<ITemplateFormat> formats = new();

    internal TemplateLibrary(Resources resources, ComponentTypes types)
    {
        Resources = resources;
        Types = types;
    }

    public Resources Resources { get; }
    internal ComponentTypes Types { get; }

    /// <summary>The template at <paramref name="path"/>; throws <see cref="TemplateException"/> naming every problem of the file.</summary>
    public Template Get(string path)
    {
        if (compiled.TryGetValue(path, out var t)) return t;
        if (failed.TryGetValue(path, out var f)) throw f;
        if (!compiling.Add(path))
            throw new TemplateException(path, new[] { $"{path}: the template contains itself" });
        try
        {
            TextResource text;
            try { text = Resources.LoadText(path); }
            catch (ResourceNotFoundException ex) { throw Fail(path, new TemplateException(path, new[] { ex.Message })); }
            var template = Compile(path, text.Text);
            compiled[path] = template;
            return template;
        }
        catch (TemplateException ex)
        {
            throw Fail(path, ex);
        }
        finally
        {
            compiling.Remove(path);
        }
    }

    /// <summary>True once the file has been read, whether it built or failed.</summary>
    public bool IsRead(string path) => compiled.ContainsKey(path) || failed.ContainsKey(path);

    /// <summary>True while the file is being compiled (a template field may point back at it).</summary>
    internal bool IsCompiling(string path) => compiling.Contains(path);

    public bool TryGet(string path, out Template? template, out TemplateException? error)
    {
        try
        {
            template = Get(path);
            error = null;
            return true;
        }
        catch (TemplateException ex)
        {
            template = null;
            error = ex;
            return false;
        }
    }

    /// <summary>Compiles a template from text without caching it under a resource path (tests).</summary>
    public Template Parse(string path, string text) => Compile(path, text);

    /// <summary>Lets content be written in another format as well as JSON (levels as grids).</summary>
    public void AddFormat(ITemplateFormat format) => formats.Add(format);

    private Template Compile(string path, string text)
    {
        if (LooksLikeJson(text)) return new TemplateCompiler(this, path).Compile(text);
        foreach (var format in formats)
            if (format.Recognizes(text))
                return new TemplateCompiler(this, path, written: false).Compile(format.Expand(path, text, this));
        throw new TemplateException(path, new[] { $"{path}: neither a JSON entity tree nor a content format this game reads" });
    }

    private static bool LooksLikeJson(string text)
    {
        foreach (var c in text)
            if (!char.IsWhiteSpace(c)) return c is '{' or '[' or '/';
        return true;
    }

    /// <summary>Forgets what was compiled (after <see cref="Resources.Override"/>).</summary>
    public void Forget(string path)
    {
        compiled.Remove(path);
        failed.Remove(path);
    }

    private TemplateException Fail(string path, TemplateException ex)
    {
        failed[path] = ex;
        return ex;
    }
}
