using System.Numerics;
using System.Runtime.CompilerServices;

namespace Rapsheet.Engine;

/// <summary>
/// An object of a scene: a name, tag and layer, an active flag, a transform and an ordered list of
/// components. Entities are made by instantiating templates (or <see cref="Scene.CreateEntity"/>) and
/// end with <see cref="Scene.Destroy"/>.
/// </summary>
public sealed class Entity
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    // Active itself and under active ancestors, kept up by every switch and every move in the
    // hierarchy: asked for by every hook of every component, every frame.
    private bool activeInTree = true;
    private int layer;

    internal Entity(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        Id = scene.World.NextEntityId();
        Serial = scene.NextSerial();
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Id { get; }
    /// <summary>
    /// Which entity of its scene this is, in the order they were made (from 1). Unlike <see cref="Id"/> it
    /// does not count what earlier scenes made, nor depend on how many shots or numbers a pool has
    /// reused: what a level builds gets the same serials in every run.
    /// </summary>
    public int Serial { get; }

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            layer = value;
        }
    }

    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public World World => Scene.World;
    public ListView<Component> Components => new(components);

    /// <summary>False once the entity has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Counts every component added, removed or destroyed: caches of what the components are follow it.</summary>
    internal int ComponentChanges;

    /// <summary>The widget walks' cache of this entity's role (see <see cref="Widgets.WidgetRole.Of"/>).</summary>
    internal Widgets.WidgetRole Role;

    /// <summary>Set for an entity made by a scene's pool.</summary>
    internal PooledEntity? Pooled;

    /// <summary>True while the entity is kept across scene loads.</summary>
    public bool IsKept { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInTree && IsAlive;

    /// <summary>The template whose content this stand-in still waits for (a child marked "later").</summary>
    internal Templates.Template? LaterContent;

    /// <summary>True while this entity is a stand-in whose template content is not built yet.</summary>
    public bool HasLaterContent => LaterContent != null;

    /// <summary>
    /// Builds the content a child marked "later" left out (its template's components and children) and
    /// wakes it; nothing when there is none. Switching the entity on does this by itself.
    /// </summary>
    public void BuildLaterContent()
    {
        var template = LaterContent;
        if (template == null) return;
        LaterContent = null;
        template.BuildInto(this);
    }

    public void SetActive(bool active)
    {
        // A stand-in never shows empty: its content is made before it is switched on.
        if (active && LaterContent != null) BuildLaterContent();
        if (activeSelf == active) return;
        // The entities whose activity the switch changes go on the world's shared list with their
        // state before it; a handler's own switch works past this call's part of it and takes its
        // part off again before this one goes on. Each is told if it still differs when its turn comes.
        var states = World.ActiveStates;
        var from = states.Count;
        activeSelf = active;
        SpreadActivity(this, Transform.Parent?.Entity.activeInTree ?? true, states);
        for (var i = from; i < states.Count; i++)
        {
            var (e, was) = states[i];
            var now = e.ActiveInHierarchy;
            if (was != now) e.NotifyActiveChanged(now);
        }
        states.RemoveRange(from, states.Count - from);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        World.AwakeNow(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.");
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        World.AwakeNow(c);
        return c;
    }

    /// <summary>Attaches a component without waking it: the template loader wakes a whole tree at once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void AttachComponent(Component c)
    {
        c.Entity = this;
        if (!IsAlive)
        {
            // A destroyed entity takes nothing more: the component is born destroyed and never runs.
            Log.Warning($"{Name}: a {c.GetType().Name} cannot be added to a destroyed entity.");
            c.IsDestroyed = true;
            return;
        }
        components.Add(c);
        ComponentChanges++;
        World.Register(c);
    }

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        ComponentChanges++;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of the type on this entity or its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(Entity e, bool includeInactive) where T : class
    {
        var own = e.GetComponent<T>();
        if (own != null) return own;
        foreach (var child in e.Transform.Children)
        {
            if (!includeInactive && !child.Entity.activeSelf) continue;
            var found = FindInChildren<T>(child.Entity, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy) CollectInChildren(this, includeInactive, list);
        return list;
    }

    private static void CollectInChildren<T>(Entity e, bool includeInactive, List<T> into) where T : class
    {
        foreach (var c in e.components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in e.Transform.Children)
            if (includeInactive || child.Entity.activeSelf) CollectInChildren(child.Entity, includeInactive, into);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Entity.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Visits this entity and all descendants, depth first in child order.</summary>
    public void Walk(Action<Entity> visit)
    {
        visit(this);
        foreach (var child in Transform.Children.ToArray()) child.Entity.Walk(visit);
    }

    /// <summary>Adds this entity and all descendants to <paramref name="into"/>, depth first in child order.</summary>
    internal void CollectTree(List<Entity> into)
    {
        into.Add(this);
        foreach (var child in Transform.Children) child.Entity.CollectTree(into);
    }

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    public override string ToString() => Name;

    internal void MarkDead() => IsAlive = false;

    /// <summary>
    /// Makes the world's scratch for switching this entity on or off large enough for its whole tree as
    /// it is now, so that switching it in play makes no garbage (a big set piece built while a level
    /// loads, say).
    /// </summary>
    public void ReserveSwitch()
    {
        var states = World.ActiveStates;
        states.EnsureCapacity(states.Count + CountTree(this));
    }

    private static int CountTree(Entity e)
    {
        var n = 1;
        foreach (var child in e.Transform.Children) n += CountTree(child.Entity);
        return n;
    }

    /// <summary>The entity was switched or moved in the hierarchy: it and what is below it take their new activity.</summary>
    internal void RefreshActivity() => SpreadActivity(this, Transform.Parent?.Entity.activeInTree ?? true, null);

    /// <summary>Depth first, parents before children: each entity whose activity changes, with its state before, into <paramref name="changed"/>.</summary>
    private static void SpreadActivity(Entity e, bool parentActive, List<(Entity, bool)>? changed)
    {
        var now = parentActive && e.activeSelf;
        // Below an entity whose activity stays, nothing changes either.
        if (now == e.activeInTree) return;
        changed?.Add((e, e.ActiveInHierarchy));
        e.activeInTree = now;
        foreach (var child in e.Transform.Children) SpreadActivity(child.Entity, now, changed);
    }

    private void NotifyActiveChanged(bool now)
    {
        // Over a copy of the list, on the world's shared list like the states: a handler may add or remove components.
        var copy = World.ComponentScratch;
        var from = copy.Count;
        copy.AddRange(components);
        for (var i = from; i < copy.Count; i++)
            if (!copy[i].IsDestroyed) World.OnActiveChanged(copy[i], now);
        copy.RemoveRange(from, copy.Count - from);
    }
}
