namespace Rapsheet.Engine.Widgets;

/// <summary>
/// Lays the active child widgets out in a column from the top (or a row from the left), each keeping
/// its own height (or width) and stretched across the other way; optionally the widget then fits its
/// length to them (a scroll view's content). It arranges after every frame's updates, and at once
/// through <see cref="Widget.ForceLayout"/> or <see cref="Canvas.ForceUpdateCanvases"/>.
/// </summary>
public class ListLayout : Component
{
    public bool Vertical = true;
    public float Spacing;
    public float Padding;
    public bool FitContent = true;

    public override void Start() => Arrange();
    public override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var own = GetComponent<Widget>();
        if (own == null) return;
        var at = Padding;
        var any = false;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.Entity.ActiveSelf || child.Entity.GetComponent<Widget>() is not { } w) continue;
            if (any) at += Spacing;
            any = true;
            if (Vertical)
            {
                w.AnchorMin = new Vector2(0, 1);
                w.AnchorMax = new Vector2(1, 1);
                w.Pivot = w.Pivot with { Y = 1 };
                w.AnchoredPosition = new Vector2(0, -at);
                w.SizeDelta = new Vector2(-2 * Padding, w.SizeDelta.Y);
                at += w.SizeDelta.Y;
            }
            else
            {
                w.AnchorMin = new Vector2(0, 0);
                w.AnchorMax = new Vector2(0, 1);
                w.Pivot = w.Pivot with { X = 0 };
                w.AnchoredPosition = new Vector2(at, 0);
                w.SizeDelta = new Vector2(w.SizeDelta.X, -2 * Padding);
                at += w.SizeDelta.X;
            }
        }
        at += Padding;
        if (FitContent) own.SetSizeWithCurrentAnchors(Vertical ? 1 : 0, at);
    }

    /// <summary>Orders layouts so that inner ones arrange before the ones that hold them (stable).</summary>
    internal static void SortDeepestFirst(List<ListLayout> layouts) => StableSort.By(layouts, static l => -Depth(l));

    private static int Depth(Component c)
    {
        var d = 0;
        for (var t = c.Transform.Parent; t != null; t = t.Parent) d++;
        return d;
    }
}
