namespace Rapsheet.Engine.Widgets;

/// <summary>
/// What the widget walks need to know of an entity's components, worked out again only when its
/// components change: the UI is laid out and hit-tested every frame, its components seldom change.
/// </summary>
internal struct WidgetRole
{
    // The entity's component count of changes this was worked out for, plus one (0: not yet).
    private int version;

    /// <summary>The entity's widget, or null.</summary>
    public Widget? Widget;
    /// <summary>A canvas or a world anchor: the root of a tree of its own, not walked into from above.</summary>
    public bool OwnRoot;
    /// <summary>It has a pointer handler or an image: it may take the pointer, as their switches say.</summary>
    public bool MayTakePointer;

    /// <summary>The role of <paramref name="e"/> as its components stand now.</summary>
    public static ref readonly WidgetRole Of(Entity e)
    {
        ref var role = ref e.Role;
        if (role.version == e.ComponentChanges + 1) return ref role;
        role.version = e.ComponentChanges + 1;
        role.Widget = e.GetComponent<Widget>();
        role.OwnRoot = e.GetComponent<Canvas>() != null || e.GetComponent<WorldAnchor>() != null;
        role.MayTakePointer = false;
        foreach (var c in e.Components)
            if (!c.IsDestroyed && (c is IPointerHandler || c is Image)) role.MayTakePointer = true;
        return ref role;
    }
}
