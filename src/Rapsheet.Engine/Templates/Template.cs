using System.Numerics;
using System.Runtime.CompilerServices;

namespace Rapsheet.Engine.Templates;

/// <summary>
/// A checked, ready-to-build content file: one root entity (a template) or several (a scene).
/// Instantiating builds the whole tree, sets every field and resolves every reference, then wakes
/// every component of the tree, before it returns.
/// </summary>
public sealed class Template
{
    internal Template(string path, IReadOnlyList<NodePlan> roots, IReadOnlyList<string>? uses = null)
    {
        Path = path;
        Roots = roots;
        Uses = uses ?? Array.Empty<string>();
    }

    public string Path { get; }

    /// <summary>The templates this file builds in place or names in a field (a field's template is read on first use).</summary>
    public IReadOnlyList<string> Uses { get; }
    internal IReadOnlyList<NodePlan> Roots { get; }
    public string RootName => Roots.Count > 0 ? Roots[0].Name : "";

    /// <summary>Component types on the root entity, for checking references to it from other files.</summary>
    internal IEnumerable<Type> RootComponentTypes => Roots.Count > 0 ? Roots[0].AllComponentTypes() : Enumerable.Empty<Type>();

    /// <summary>Builds the template at the root of <paramref name="scene"/> (or under <paramref name="parent"/>), placed at the given world pose or at its own.</summary>
    public Entity Instantiate(Scene scene, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        if (Roots.Count != 1) throw new InvalidOperationException($"{Path}: a scene file cannot be instantiated as a template.");
        var awake = new List<Component>();
        var rootsBefore = scene.Roots.Count;
        var childrenBefore = parent?.ChildCount ?? 0;
        Entity root;
        try
        {
            root = Build(scene, parent, awake, position, rotation);
        }
        catch (Exception ex) when (ex is not TemplateException)
        {
            throw Undo(scene, parent, rootsBefore, childrenBefore, ex);
        }
        foreach (var c in awake) scene.World.AwakeNow(c);
        return root;
    }

    /// <summary>Builds every root of the file into <paramref name="scene"/> (scene files).</summary>
    public void InstantiateScene(Scene scene)
    {
        var awake = new List<Component>();
        var rootsBefore = scene.Roots.Count;
        try
        {
            var names = new Dictionary<string, Entity>(StringComparer.Ordinal);
            var fields = new List<(Component, ComponentPlan)>();
            foreach (var r in Roots) BuildNode(r, scene, null, names, fields, awake);
            SetFields(fields, names);
        }
        catch (Exception ex) when (ex is not TemplateException)
        {
            throw Undo(scene, null, rootsBefore, 0, ex);
        }
        foreach (var c in awake) scene.World.AwakeNow(c);
    }

    /// <summary>
    /// A component's constructor or a field's setter threw during a build: what was built so far goes
    /// again (before any Awake), so a template that fails builds nothing. The error to throw instead.
    /// </summary>
    private TemplateException Undo(Scene scene, Transform? parent, int rootsBefore, int childrenBefore, Exception ex)
    {
        if (parent != null)
            for (var i = parent.ChildCount - 1; i >= childrenBefore; i--) scene.World.DestroyNow(parent.GetChild(i).Entity);
        else
            for (var i = scene.Roots.Count - 1; i >= rootsBefore; i--) scene.World.DestroyNow(scene.Roots[i]);
        return BuildError(ex);
    }

    private TemplateException BuildError(Exception ex)
    {
        var cause = ex is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : ex;
        return new TemplateException(Path, new[] { $"{Path}: the template could not be built: {cause.GetType().Name}: {cause.Message}" });
    }

    // The building methods are compiled optimised from their first call: a level's first load runs them
    // thousands of times before the runtime would get round to optimising them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal Entity Build(Scene scene, Transform? parent, List<Component> awake, Vector3? position = null, Quaternion? rotation = null)
    {
        var names = new Dictionary<string, Entity>(StringComparer.Ordinal);
        var fields = new List<(Component, ComponentPlan)>();
        var root = BuildNode(Roots[0], scene, parent, names, fields, awake);
        if (position is { } p) root.Transform.Position = p;
        if (rotation is { } r) root.Transform.Rotation = r;
        SetFields(fields, names);
        return root;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SetFields(List<(Component, ComponentPlan)> fields, Dictionary<string, Entity> names)
    {
        var ctx = new BuildContext(names);
        foreach (var (component, plan) in fields)
            foreach (var (member, value) in plan.Fields)
                member.Set(component, value.Build(ctx));
    }

    /// <summary>
    /// Builds the template's root components and children into <paramref name="e"/>, the stand-in that
    /// a child marked "later" left (see <see cref="Entity.BuildLaterContent"/>), then wakes them.
    /// </summary>
    internal void BuildInto(Entity e)
    {
        var scene = e.Scene;
        var awake = new List<Component>();
        var childrenBefore = e.Transform.ChildCount;
        var componentsBefore = e.Components.Count;
        try
        {
            BuildContent(Roots[0], e, awake);
        }
        catch (Exception ex) when (ex is not TemplateException)
        {
            for (var i = e.Transform.ChildCount - 1; i >= childrenBefore; i--) scene.World.DestroyNow(e.Transform.GetChild(i).Entity);
            for (var i = e.Components.Count - 1; i >= componentsBefore; i--) scene.World.DestroyComponent(e.Components[i]);
            throw BuildError(ex);
        }
        foreach (var c in awake) scene.World.AwakeNow(c);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BuildContent(NodePlan root, Entity e, List<Component> awake)
    {
        if (root.Nested != null) BuildContent(root.Nested.Roots[0], e, awake);
        var names = new Dictionary<string, Entity>(StringComparer.Ordinal);
        var fields = new List<(Component, ComponentPlan)>();
        if (root.IsReferenced) names[root.Name] = e;
        AddComponents(root, e, fields, awake);
        foreach (var child in root.Children) BuildNode(child, e.Scene, e.Transform, names, fields, awake);
        SetFields(fields, names);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddComponents(NodePlan node, Entity e, List<(Component, ComponentPlan)> fields, List<Component> awake)
    {
        foreach (var cp in node.Components)
        {
            var c = (Component)Activator.CreateInstance(cp.Type)!;
            e.AttachComponent(c);
            fields.Add((c, cp));
            awake.Add(c);
        }
    }

    /// <summary>
    /// A child marked "later" is an empty, switched-off stand-in with the place, name, tag and layer its
    /// template would give it; the template's content goes in when it is first switched on or asked for.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Entity BuildStandIn(NodePlan node, Scene scene, Transform? parent)
    {
        var inner = node.Nested!.Roots[0];
        var e = scene.CreateEntity(node.HasName ? node.Name : inner.Name, parent);
        e.Transform.LocalPosition = node.HasPosition ? node.Position : inner.Position;
        e.Transform.LocalRotation = node.HasRotation ? node.Rotation : inner.Rotation;
        e.Transform.LocalScale = node.HasScale ? node.Scale : inner.Scale;
        var tag = node.Tag ?? inner.Tag;
        if (tag != null) e.Tag = tag;
        if ((node.Layer ?? inner.Layer) is { } layer) e.Layer = layer;
        e.SetActive(false);
        e.LaterContent = node.Nested;
        return e;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Entity BuildNode(NodePlan node, Scene scene, Transform? parent,
        Dictionary<string, Entity> names, List<(Component, ComponentPlan)> fields, List<Component> awake)
    {
        Entity e;
        if (node.Later)
        {
            e = BuildStandIn(node, scene, parent);
            if (node.IsReferenced) names[node.Name] = e;
            return e;
        }
        if (node.Nested != null)
        {
            e = node.Nested.Build(scene, parent, awake);
            if (node.HasName) e.Name = node.Name;
            if (node.HasPosition) e.Transform.LocalPosition = node.Position;
            if (node.HasRotation) e.Transform.LocalRotation = node.Rotation;
            if (node.HasScale) e.Transform.LocalScale = node.Scale;
        }
        else
        {
            e = scene.CreateEntity(node.Name, parent);
            e.Transform.LocalPosition = node.Position;
            e.Transform.LocalRotation = node.Rotation;
            e.Transform.LocalScale = node.Scale;
        }
        if (node.Tag != null) e.Tag = node.Tag;
        if (node.Layer is { } layer) e.Layer = layer;
        if (node.Active is { } active && !active) e.SetActive(false);
        if (node.IsReferenced) names[node.Name] = e;

        AddComponents(node, e, fields, awake);
        foreach (var child in node.Children) BuildNode(child, scene, e.Transform, names, fields, awake);
        return e;
    }

    /// <summary>Whether any entity the template builds carries a component of the type (or one that implements it).</summary>
    public bool Builds(Type type)
    {
        foreach (var r in Roots) if (r.Builds(type)) return true;
        return false;
    }

    public override string ToString() => Path;
}

internal sealed class BuildContext
{
    public BuildContext(Dictionary<string, Entity> names) => Names = names;
    public Dictionary<string, Entity> Names { get; }
}

/// <summary>Something a binding may call: a component type on an entity, or the entity itself.</summary>
internal readonly record struct MethodHost(Type Type, int ComponentIndex);

internal sealed class NodePlan
{
    public string Name = "Entity";
    public bool HasName;
    public string? Tag;
    public int? Layer;
    public bool? Active;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public bool HasPosition, HasRotation, HasScale;
    public Template? Nested;
    /// <summary>Built as a switched-off stand-in; the nested template's content goes in on first use.</summary>
    public bool Later;
    public bool IsReferenced;
    public string PathText = "";
    public readonly List<ComponentPlan> Components = new();
    public readonly List<NodePlan> Children = new();

    public IEnumerable<Type> AllComponentTypes()
    {
        if (Nested != null)
            foreach (var t in Nested.RootComponentTypes) yield return t;
        foreach (var c in Components) yield return c.Type;
    }

    /// <summary>Whether this entity or any below it carries a component of the type, nested templates included.</summary>
    public bool Builds(Type type)
    {
        foreach (var c in Components) if (type.IsAssignableFrom(c.Type)) return true;
        if (Nested != null && Nested.Builds(type)) return true;
        foreach (var child in Children) if (child.Builds(type)) return true;
        return false;
    }

    public IEnumerable<MethodHost> MethodHosts()
    {
        var i = 0;
        foreach (var t in AllComponentTypes()) yield return new MethodHost(t, i++);
    }
}

internal sealed class ComponentPlan
{
    public ComponentPlan(Type type) => Type = type;
    public Type Type { get; }
    public readonly List<(MemberSetter Member, ValuePlan Value)> Fields = new();
}
