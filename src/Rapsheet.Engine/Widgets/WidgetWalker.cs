namespace Rapsheet.Engine.Widgets;

/// <summary>A walker's client: drawing and pointer routing see the same layout through it.</summary>
public interface IWidgetVisitor
{
    /// <summary>Called before the children; false skips them.</summary>
    bool Enter(in WidgetNode node);
    /// <summary>Called after the children.</summary>
    void Exit(in WidgetNode node);
}

/// <summary>
/// Walks a widget tree top-down in draw order (parents before children, children in order), laying
/// every rectangle out once from its parent's. Inactive entities and their subtrees are left out,
/// and so are nested canvases and world anchors, which are roots of their own.
/// </summary>
public static class WidgetWalker
{
    public static void Walk(Entity root, UiRect frame, UiMapping mapping, IWidgetVisitor visitor) =>
        Visit(root, frame, mapping, default, false, visitor, isRoot: true);

    private static void Visit(Entity e, UiRect parentLayout, UiMapping parentMapping, UiRect clip, bool clipped, IWidgetVisitor visitor, bool isRoot)
    {
        if (!e.ActiveSelf || !e.IsAlive) return;
        ref readonly var role = ref WidgetRole.Of(e);
        if (!isRoot && role.OwnRoot) return;
        var w = role.Widget;
        UiRect layout;
        UiMapping mapping;
        if (w != null)
        {
            layout = w.LayoutIn(parentLayout);
            mapping = w.MappingFor(layout, parentMapping);
        }
        else
        {
            layout = parentLayout;
            mapping = parentMapping;
        }
        var rect = mapping.Apply(layout);
        var node = new WidgetNode(e, w, layout, mapping, rect, clip, clipped);
        if (!visitor.Enter(node)) return;
        if (w is { ClipChildren: true })
        {
            clip = clipped ? clip.Intersect(rect) : rect;
            clipped = true;
        }
        var children = e.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i].Entity, layout, mapping, clip, clipped, visitor, isRoot: false);
        visitor.Exit(node);
    }
}
