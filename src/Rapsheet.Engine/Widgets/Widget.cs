namespace Rapsheet.Engine.Widgets;

/// <summary>
/// The rectangle of a widget: anchors as fractions of the parent rectangle, a pivot as a fraction of
/// its own, an anchored position of the pivot from the anchor point and a size beyond the anchors'
/// span. Widgets nest through their entities (entities without a widget pass their parent's rectangle
/// on); children draw over their parents in child order. The entity's local scale (x, y) scales the
/// widget and everything under it about its pivot — gauges and popping numbers use it.
/// Rectangles are computed from the tree whenever they are read, so a change shows at once.
/// </summary>
public class Widget : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);
    /// <summary>Descendants are drawn and hit only inside this rectangle (scroll view viewports).</summary>
    public bool ClipChildren;

    /// <summary>This widget's rectangle in its parent's layout frame (before any scale).</summary>
    public UiRect LayoutIn(UiRect parent)
    {
        var aMin = parent.PointAt(AnchorMin);
        var aMax = parent.PointAt(AnchorMax);
        var size = aMax - aMin + SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var min = pivotPos - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The pivot point of a layout rectangle of this widget.</summary>
    public Vector2 PivotOf(UiRect layout) => layout.PointAt(Pivot);

    /// <summary>The mapping for this widget's children, given its layout rectangle and its parent's mapping.</summary>
    public UiMapping MappingFor(UiRect layout, UiMapping parentMapping)
    {
        var s = Transform.LocalScale;
        return parentMapping.ScaledAbout(PivotOf(layout), new Vector2(s.X, s.Y));
    }

    /// <summary>This widget's rectangle on the canvas for a canvas of <paramref name="canvasSize"/> units.</summary>
    public UiRect GetRect(Vector2 canvasSize)
    {
        Frame(canvasSize, out var layout, out var parentMapping);
        return MappingFor(layout, parentMapping).Apply(layout);
    }

    /// <summary>This widget's rectangle on the canvas for the world's window now.</summary>
    public UiRect Rect => GetRect(Canvas.SizeIn(World));

    /// <summary>
    /// The world position of the widget: its pivot on the canvas, in reference units. Setting it moves
    /// the anchored position so that the pivot lands there.
    /// </summary>
    public Vector2 Position
    {
        get
        {
            Frame(Canvas.SizeIn(World), out var layout, out var mapping);
            return mapping.Apply(PivotOf(layout));
        }
        set
        {
            ParentFrame(Canvas.SizeIn(World), out _, out var parentMapping);
            var now = Position;
            AnchoredPosition += parentMapping.Inverse(value) - parentMapping.Inverse(now);
        }
    }

    /// <summary>A canvas point in this widget's local space: from its pivot, in its own (scaled) units.</summary>
    public Vector2 InverseTransformPoint(Vector2 canvasPoint)
    {
        Frame(Canvas.SizeIn(World), out var layout, out var parentMapping);
        return MappingFor(layout, parentMapping).Inverse(canvasPoint) - PivotOf(layout);
    }

    /// <summary>A point of this widget's local space (from its pivot) on the canvas.</summary>
    public Vector2 TransformPoint(Vector2 localPoint)
    {
        Frame(Canvas.SizeIn(World), out var layout, out var parentMapping);
        return MappingFor(layout, parentMapping).Apply(PivotOf(layout) + localPoint);
    }

    /// <summary>The rectangle's size for the reference canvas.</summary>
    public Vector2 Size => GetRect(Canvas.ReferenceSize).Size;

    /// <summary>Sets the width (axis 0) or height (axis 1) to <paramref name="size"/>, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        ParentFrame(Canvas.SizeIn(World), out var parent, out _);
        var span = axis == 0 ? parent.Width * (AnchorMax.X - AnchorMin.X) : parent.Height * (AnchorMax.Y - AnchorMin.Y);
        if (axis == 0) SizeDelta.X = size - span; else SizeDelta.Y = size - span;
    }

    /// <summary>Carries out the pending layout of this widget's subtree, then of its ancestors, now.</summary>
    public void ForceLayout()
    {
        var layouts = Entity.GetComponentsInChildren<ListLayout>();
        ListLayout.SortDeepestFirst(layouts);
        foreach (var l in layouts) l.Arrange();
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.Entity.GetComponent<ListLayout>() is { IsActiveAndEnabled: true } up) up.Arrange();
    }

    /// <summary>Sets anchors and pivot to one point and the size absolute.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>Stretches over the whole parent with the given insets.</summary>
    public void Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
    }

    /// <summary>This widget's layout rectangle and the mapping of its parent's frame onto the canvas.</summary>
    internal void Frame(Vector2 canvasSize, out UiRect layout, out UiMapping parentMapping)
    {
        ParentFrame(canvasSize, out var parent, out parentMapping);
        layout = LayoutIn(parent);
    }

    /// <summary>The parent's layout rectangle and the mapping that its children's layout goes through.</summary>
    internal void ParentFrame(Vector2 canvasSize, out UiRect parent, out UiMapping mapping)
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var e = t.Entity;
            var w = e.GetComponent<Widget>();
            if (w != null)
            {
                w.Frame(canvasSize, out var pl, out var pm);
                parent = pl;
                mapping = w.MappingFor(pl, pm);
                return;
            }
            if (e.GetComponent<WorldAnchor>() is { } anchor)
            {
                // Behind the camera the frame lies off the canvas; the rectangle is still defined.
                anchor.TryGetFrame(canvasSize, out parent, out mapping);
                return;
            }
            if (e.GetComponent<Canvas>() != null) break;
        }
        parent = new UiRect(0, 0, canvasSize.X, canvasSize.Y);
        mapping = UiMapping.Identity;
    }
}
