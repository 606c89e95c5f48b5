namespace Rapsheet.Engine.Widgets;

/// <summary>One entity of a widget tree as the walk meets it, laid out for this frame's canvas.</summary>
public readonly struct WidgetNode
{
    public WidgetNode(Entity entity, Widget? widget, UiRect layout, UiMapping mapping, UiRect rect, UiRect clip, bool isClipped)
    {
        Entity = entity;
        Widget = widget;
        Layout = layout;
        Mapping = mapping;
        Rect = rect;
        Clip = clip;
        IsClipped = isClipped;
    }

    public Entity Entity { get; }
    /// <summary>Null for an entity without a widget, which passes its parent's rectangle on.</summary>
    public Widget? Widget { get; }
    /// <summary>The widget's rectangle in its parent's layout frame.</summary>
    public UiRect Layout { get; }
    /// <summary>The mapping of this widget's own frame (its scale included) onto the canvas.</summary>
    public UiMapping Mapping { get; }
    /// <summary>The rectangle on the canvas.</summary>
    public UiRect Rect { get; }
    /// <summary>The clip rectangle of the ancestors' viewports, when <see cref="IsClipped"/>.</summary>
    public UiRect Clip { get; }
    public bool IsClipped { get; }

    /// <summary>Whether a canvas point lies on this widget and inside its clip.</summary>
    public bool Hits(Vector2 p) => Rect.Contains(p) && (!IsClipped || Clip.Contains(p));
}
