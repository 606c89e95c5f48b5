using Rapsheet.Engine.Physics;

namespace Rapsheet.Driving;

/// <summary>
/// A piece of the street's look that shows one of its alternative children, picked at random, or
/// (when it may be missing) sometimes none: a building slot, a parked car, a lamp post. Its mesh
/// colliders are switched off on creation: the street's scenery never stops the cars.
/// </summary>
public class RandomItem : Component
{
    public Transform[] Items = Array.Empty<Transform>();
    public bool IsMayNotExist;

    protected bool isExist;
    /// <summary>Percent chance that an item that may be missing shows a child.</summary>
    public int chance = 50;

    public override void Awake()
    {
        DisableMeshColliders();
        Repaint();
    }

    protected void DisableMeshColliders() => DisableMeshColliders(Entity);

    private static void DisableMeshColliders(Entity e)
    {
        foreach (var c in e.GetComponentsInChildren<MeshCollider>(includeInactive: true)) c.Enabled = false;
    }

    /// <summary>An alternative that content placed to be built later is built when it is first picked.</summary>
    private static void Build(Entity alternative)
    {
        alternative.BuildLaterContent();
        DisableMeshColliders(alternative);
    }

    /// <summary>A fresh look: every alternative hidden, then one shown unless this item rolls to be missing. True when one is shown.</summary>
    public virtual bool Repaint()
    {
        for (var i = 0; i < Items.Length; i++) Items[i]?.Entity.SetActive(false);
        isExist = false;
        if (IsMayNotExist && Random.Range(0, 100) >= chance) return false;
        // An item without alternatives shows nothing.
        if (Items.Length == 0) return false;
        var pick = Items[Random.Range(0, Items.Length)];
        if (pick == null) return false;
        if (pick.Entity.HasLaterContent) Build(pick.Entity);
        pick.Entity.SetActive(true);
        isExist = true;
        return true;
    }

    public bool IsExist() => isExist;
}
