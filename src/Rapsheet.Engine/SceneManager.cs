namespace Rapsheet.Engine;

/// <summary>
/// Scenes by name and build index. A load asked for during a frame happens at the start of the next
/// one (the last request wins), so the call chain that asked finishes in the old scene.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly List<(string Name, string Path, Type[] Requires)> registry = new();
    private (string Name, int Index)? pending;

    internal SceneManager(World world) => this.world = world;

    public int Count => registry.Count;

    /// <summary>
    /// Registers the next build index: a scene named <paramref name="name"/> built from the template at
    /// <paramref name="templatePath"/>, which must build a component of each type in <paramref name="requires"/>
    /// (a game scene without its controller is a broken file, not an empty scene).
    /// </summary>
    public int Register(string name, string templatePath, params Type[] requires)
    {
        registry.Add((name, templatePath, requires));
        return registry.Count - 1;
    }

    /// <summary>
    /// A scene that could not be loaded, and why: the game shows it to the player. It is raised once per
    /// failed load, so nothing retries by itself.
    /// </summary>
    public event Action<string, Templates.TemplateException>? LoadFailed;

    public int BuildIndexOf(string name) => registry.FindIndex(r => r.Name == name);

    public string NameOf(int buildIndex) => registry[buildIndex].Name;

    public void Load(string name)
    {
        var index = BuildIndexOf(name);
        if (index < 0) throw new ArgumentException($"No scene is named '{name}'.", nameof(name));
        pending = (name, index);
    }

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= registry.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"There are {registry.Count} scenes.");
        pending = (registry[buildIndex].Name, buildIndex);
    }

    /// <summary>Loads a scene at once, outside the frame loop (hosts use it for the first scene; tests too).</summary>
    /// <exception cref="Templates.TemplateException">The scene file is broken: a host has nothing to show.</exception>
    public void LoadNow(string name)
    {
        if (world.IsWalking) throw new InvalidOperationException("A scene cannot be replaced while the frame walks its components; use Load, which loads at the start of the next frame.");
        Load(name);
        CarryOutPendingLoad(rethrow: true);
    }

    /// <summary>Releases resources that nothing uses any more.</summary>
    public void ReleaseUnused() => world.Resources.ReleaseUnused();

    internal void CarryOutPendingLoad(bool rethrow = false)
    {
        if (pending is not { } p) return;
        pending = null;
        var (_, path, requires) = registry[p.Index];
        Templates.Template template;
        try
        {
            template = world.Templates.Get(path);
            List<string>? missing = null;
            foreach (var type in requires)
                if (!template.Builds(type)) (missing ??= new()).Add($"{path}: the scene has no {type.Name}");
            if (missing != null) throw new Templates.TemplateException(path, missing);
        }
        catch (Templates.TemplateException ex) when (!rethrow)
        {
            // A broken scene file fails before the old scene goes: play stays where it is.
            Log.Error($"scene {p.Name} cannot be loaded: {ex.Message}");
            LoadFailed?.Invoke(p.Name, ex);
            return;
        }

        world.UnloadScene(world.ActiveScene);
        var scene = new Scene(world, p.Name, p.Index);
        world.ActiveScene = scene;
        try
        {
            template.InstantiateScene(scene);
        }
        catch (Templates.TemplateException ex) when (!rethrow)
        {
            Log.Error($"scene {p.Name} cannot be built: {ex.Message}");
            LoadFailed?.Invoke(p.Name, ex);
            return;
        }
        Log.Info($"scene {p.Name} loaded");
    }
}
