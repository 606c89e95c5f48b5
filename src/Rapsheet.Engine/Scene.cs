using System.Numerics;
using System.Runtime.CompilerServices;

namespace Rapsheet.Engine;

/// <summary>The entities of one loaded scene, or the pseudo-scene of entities kept across loads.</summary>
public sealed class Scene
{
    private readonly List<Entity> roots = new();
    private int serials;

    internal Scene(World world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
        Pool = new EntityPool(this);
    }

    /// <summary>The entities of this scene kept for reuse by <see cref="Spawn"/> and <see cref="Despawn"/>.</summary>
    public EntityPool Pool { get; }

    public World World { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public ListView<Entity> Roots => new(roots);

    /// <summary>Creates an empty active entity at the root, or under <paramref name="parent"/> keeping its local pose at zero.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Entity CreateEntity(string name, Transform? parent = null)
    {
        var e = new Entity(this, name);
        if (parent != null) e.Transform.TakeFirstParent(parent);
        else roots.Add(e);
        return e;
    }

    public Entity Instantiate(Template template) => template.Instantiate(this, null, null, null);

    public Entity Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        template.Instantiate(this, position, rotation, null);

    public Entity Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent) =>
        template.Instantiate(this, position, rotation, parent);

    /// <summary>An entity of the template, reused from the pool when one was released, otherwise instantiated (and pooled from then on).</summary>
    public Entity Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Pool.Spawn(template, position, rotation, parent);

    /// <summary>
    /// Releases a spawned entity into the pool at the end of this frame, or once <paramref name="delay"/>
    /// seconds of scaled time have passed: switched off, moved to the root and kept. An entity that was
    /// not spawned is destroyed instead, as by <see cref="Destroy"/>.
    /// </summary>
    public void Despawn(Entity entity, float delay = 0f)
    {
        if (entity.Pooled is { InPool: false } p) World.QueueDestroy(entity, delay, p.Life);
        else if (entity.Pooled == null) World.QueueDestroy(entity, delay);
    }

    /// <summary>Destroys the entity and its descendants at the end of this frame, or once <paramref name="delay"/> seconds of scaled time have passed.</summary>
    public void Destroy(Entity entity, float delay = 0f) => World.QueueDestroy(entity, delay);

    internal int NextSerial() => ++serials;

    public int RootIndexOf(Entity e) => roots.IndexOf(e);

    internal void AddRoot(Entity e)
    {
        if (!roots.Contains(e)) roots.Add(e);
    }

    internal void RemoveRoot(Entity e) => roots.Remove(e);

    /// <summary>Every entity of the scene in hierarchy order (roots in order, each depth first).</summary>
    public IEnumerable<Entity> AllEntities()
    {
        foreach (var r in roots.ToArray())
            foreach (var e in Descend(r))
                yield return e;
    }

    private static IEnumerable<Entity> Descend(Entity e)
    {
        yield return e;
        foreach (var c in e.Transform.Children.ToArray())
            foreach (var d in Descend(c.Entity))
                yield return d;
    }

    public Entity? FindEntity(string name)
    {
        foreach (var e in AllEntities())
            if (e.Name == name) return e;
        return null;
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
