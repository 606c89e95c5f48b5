namespace Rapsheet.Engine.Widgets;

/// <summary>A rectangle in layout space (origin bottom-left, y up).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Size => new(Width, Height);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

/// <summary>
/// The rectangle of a widget: anchors as fractions of the parent rectangle, a pivot as a fraction of
/// its own, an anchored position of the pivot from the anchor point and a size beyond the anchors'
/// span. Widgets nest through their entities; children draw over their parents in child order.
/// </summary>
public class Widget : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>This widget's rectangle in layout space, for a canvas of <paramref name="canvasSize"/> units.</summary>
    public UiRect GetRect(Vector2 canvasSize)
    {
        var parent = ParentRect(canvasSize);
        var aMin = new Vector2(parent.X + parent.Width * AnchorMin.X, parent.Y + parent.Height * AnchorMin.Y);
        var aMax = new Vector2(parent.X + parent.Width * AnchorMax.X, parent.Y + parent.Height * AnchorMax.Y);
        var size = aMax - aMin + SizeDelta;
        var anchorRef = aMin + (aMax - aMin) * Pivot;
        var pivotPos = anchorRef + AnchoredPosition;
        var min = pivotPos - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    private UiRect ParentRect(Vector2 canvasSize)
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var w = t.Entity.GetComponent<Widget>();
            if (w != null) return w.GetRect(canvasSize);
            if (t.Entity.GetComponent<Canvas>() != null) break;
        }
        return new UiRect(0, 0, canvasSize.X, canvasSize.Y);
    }

    /// <summary>The rectangle's size for the reference canvas.</summary>
    public Vector2 Size => GetRect(Canvas.ReferenceSize).Size;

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
}
