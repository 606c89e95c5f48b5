using System.Numerics;
using Rapsheet.Engine.Templates;

namespace Rapsheet.Engine;

/// <summary>
/// Entities of often-made templates (shots, hit marks, blood) kept for reuse in their scene, so that a
/// fight makes no garbage. <see cref="Scene.Spawn"/> hands out a released entity of the template when
/// there is one, or instantiates a new one; <see cref="Scene.Despawn"/> switches it off and keeps it.
/// A reused entity starts its life as a new one would: the local poses and activity of its tree are
/// as the template made them, every component hears <see cref="Component.OnRespawn"/> (inactive, before
/// the entity is switched on), then <c>OnEnable</c>, and its <c>Start</c> comes again before its first
/// update, in the next frame's start step. The pool goes with its scene.
/// </summary>
public sealed class EntityPool
{
    private readonly Scene scene;
    private readonly Dictionary<Template, Stack<Entity>> free = new();
    private readonly Dictionary<Template, int> made = new();

    internal EntityPool(Scene scene) => this.scene = scene;

    /// <summary>Released entities held for reuse, of every template.</summary>
    public int FreeCount
    {
        get
        {
            var n = 0;
            foreach (var s in free.Values) n += s.Count;
            return n;
        }
    }

    internal Entity Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (free.TryGetValue(template, out var stack))
            while (stack.TryPop(out var e))
                // One destroyed meanwhile (with a parent that went, say) is dropped.
                if (e.IsAlive && e.Scene == scene && e.Pooled is { InPool: true }) return Reuse(e, position, rotation, parent);
        return Make(template, position, rotation, parent);
    }

    /// <summary>Entities of the template made by this pool so far, in use or free.</summary>
    public int MadeOf(Template template) => made.GetValueOrDefault(template);

    /// <summary>
    /// Makes free entities of the template until the pool has made <paramref name="count"/> of it: done
    /// while a level is built, so that the fight itself makes nothing.
    /// </summary>
    public void Reserve(Template template, int count)
    {
        while (MadeOf(template) < count)
        {
            var e = Make(template, Vector3.Zero, Quaternion.Identity, null);
            Release(e, e.Pooled!.Life);
        }
    }

    private Entity Make(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var e = scene.Instantiate(template, position, rotation, parent);
        e.Pooled = new PooledEntity(template, Snapshot(e));
        made[template] = MadeOf(template) + 1;
        return e;
    }

    /// <summary>Frame step 9, or at once: the entity goes back to the pool; one not from a pool is destroyed.</summary>
    internal void Release(Entity e, int life)
    {
        if (!e.IsAlive) return;
        if (e.Pooled is not { } p)
        {
            scene.World.DestroyNow(e);
            return;
        }
        // A late release of an earlier life leaves the new one alone.
        if (p.InPool || p.Life != life) return;
        e.SetActive(false);
        if (e.Transform.Parent != null) e.Transform.SetParent(null, keepWorld: false);
        p.InPool = true;
        if (!free.TryGetValue(p.Template, out var stack)) free[p.Template] = stack = new Stack<Entity>();
        stack.Push(e);
    }

    private Entity Reuse(Entity e, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var p = e.Pooled!;
        p.InPool = false;
        p.Life++;
        // The tree as the template made it; the root is still off, so no switch below it is heard.
        foreach (var n in p.Nodes)
        {
            n.Transform.LocalPosition = n.Position;
            n.Transform.LocalRotation = n.Rotation;
            n.Transform.LocalScale = n.Scale;
            if (n.Transform != e.Transform) n.Transform.Entity.SetActive(n.Active);
        }
        if (parent != null) e.Transform.SetParent(parent, keepWorld: false);
        e.Transform.Position = position;
        e.Transform.Rotation = rotation;

        var world = scene.World;
        foreach (var n in p.Nodes)
            foreach (var c in n.Transform.Entity.Components)
                world.Restart(c);
        e.SetActive(true);
        return e;
    }

    private static PooledEntity.Node[] Snapshot(Entity root)
    {
        var tree = new List<Entity>();
        root.CollectTree(tree);
        var nodes = new PooledEntity.Node[tree.Count];
        for (var i = 0; i < tree.Count; i++)
        {
            var t = tree[i].Transform;
            nodes[i] = new PooledEntity.Node(t, t.LocalPosition, t.LocalRotation, t.LocalScale, tree[i].ActiveSelf);
        }
        return nodes;
    }
}
