/*
 * Builds the open option list for a Dropdown out of scene entities and hands back a handle that
 * can take it down again. Open does all the work in one pass: it sizes and places the panel from
 * the owner's rectangle and the canvas height, fills it with a row per option, then sets the
 * scroll position. Rows and catcher only call back into the owner, through Choose and Hide, so
 * closing is left to whoever holds the handle. Options, colours and sizes are read once during
 * Open; later changes to the owner do not reach a list already built.
 */
namespace Rapsheet.Engine.Widgets;

/// <summary>
/// The open list of a drop-down: a root of its own with a canvas above every other, a full-screen
/// catcher that closes it, and a scrolling panel of one button per option.
/// </summary>
internal sealed class DropdownList
{
    private readonly Entity root;
    private readonly List<Button> items = new();

    private DropdownList(Entity root) => this.root = root;

    public IReadOnlyList<Button> Items => items;

    public static DropdownList Open(Dropdown owner, UiRect at, int sortOrder)
    {
        var scene = owner.Scene;
        var root = scene.CreateEntity(owner.Name + " (list)");
        var list = new DropdownList(root);
        root.AddComponent<Canvas>().SortOrder = sortOrder + 10000;

        var catcher = scene.CreateEntity("Catcher", root.Transform);
        catcher.AddComponent<Widget>().Stretch();
        catcher.AddComponent<Image>().Color = Color.Clear;
        catcher.AddComponent<PointerArea>().Down += _ => owner.Hide();

        var canvasHeight = Canvas.SizeIn(owner.World).Y;
        const float pad = 8;
        const float gap = 6, margin = 12;
        // Three options of 40 units need 3 * 40 + 2 * 8 = 136 units, unless MaxListHeight is
        // lower; with no options only the 16 units of padding remain.
        var height = MathF.Min(owner.MaxListHeight, owner.Options.Count * owner.ItemHeight + 2 * pad);
        // Below when it fits there or there is more room below than above; never past the screen's edge.
        var roomBelow = at.Y - gap - margin;
        var roomAbove = canvasHeight - at.YMax - gap - margin;
        var below = height <= roomBelow || roomBelow >= roomAbove;
        // Shrinks to the room on the chosen side but keeps one row plus padding: with rows of 40
        // and 30 units of room, a 136-unit list becomes 56.
        height = MathF.Max(MathF.Min(height, below ? roomBelow : roomAbove), MathF.Min(height, owner.ItemHeight + 2 * pad));
        var panel = scene.CreateEntity("Panel", root.Transform);
        var pw = panel.AddComponent<Widget>();
        pw.AnchorMin = pw.AnchorMax = Vector2.Zero;
        // The pivot is the panel edge facing the owner, so the height extends away from it
        // whichever side was chosen.
        pw.Pivot = new Vector2(0, below ? 1 : 0);
        pw.AnchoredPosition = new Vector2(at.X, below ? at.Y - gap : at.YMax + gap);
        pw.SizeDelta = new Vector2(at.Width, height);
        var pi = panel.AddComponent<Image>();
        pi.Color = owner.ListColor;
        pi.CornerRadius = 16;
        pi.RaycastTarget = true;

        var viewport = scene.CreateEntity("Viewport", panel.Transform);
        viewport.AddComponent<Widget>().Stretch(pad);
        var scroll = viewport.AddComponent<ScrollView>();

        var content = scene.CreateEntity("Content", viewport.Transform);
        var cw = content.AddComponent<Widget>();
        cw.AnchorMin = new Vector2(0, 1);
        cw.AnchorMax = new Vector2(1, 1);
        cw.Pivot = new Vector2(0.5f, 1);
        cw.SizeDelta = new Vector2(0, owner.Options.Count * owner.ItemHeight);
        scroll.Content = cw;

        for (var i = 0; i < owner.Options.Count; i++)
        {
            // A for loop shares one variable among its closures; without this copy every button
            // would pass Options.Count to Choose.
            var index = i;
            var selected = i == owner.Value;
            var item = scene.CreateEntity("Item " + i, content.Transform);
            var iw = item.AddComponent<Widget>();
            iw.AnchorMin = new Vector2(0, 1);
            iw.AnchorMax = new Vector2(1, 1);
            iw.Pivot = new Vector2(0.5f, 1);
            iw.AnchoredPosition = new Vector2(0, -i * owner.ItemHeight);
            iw.SizeDelta = new Vector2(0, owner.ItemHeight - 4);
            var ii = item.AddComponent<Image>();
            ii.Color = owner.ItemColor;
            ii.CornerRadius = 10;
            var button = item.AddComponent<Button>();
            button.Clicked += () => owner.Choose(index);
            list.items.Add(button);

            var text = scene.CreateEntity("Text", item.Transform);
            var tw = text.AddComponent<Widget>();
            tw.Stretch();
            tw.SizeDelta = new Vector2(-48, 0);
            tw.AnchoredPosition = new Vector2(-8, 0);
            var label = text.AddComponent<Label>();
            label.Text = owner.Options[i];
            label.FontSize = owner.FontSize;
            label.Alignment = TextAlign.MiddleLeft;
            label.Bold = selected;
            label.Color = selected ? owner.SelectedColor : Color.White;

            if (selected)
            {
                var mark = scene.CreateEntity("Check", item.Transform);
                mark.AddComponent<Widget>().Place(new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(owner.ItemHeight * 0.5f, owner.ItemHeight * 0.5f));
                var mi = mark.AddComponent<Image>();
                mi.Picture = "ui/check";
                mi.Color = owner.SelectedColor;
            }
        }

        // Open with the selected option in view, near the middle.
        var viewHeight = height - 2 * pad;
        var scrollRange = MathF.Max(0, owner.Options.Count * owner.ItemHeight - viewHeight);
        // Ten rows of 40 in a 200-unit view give a range of 200. Option 5 starts at 200, less (200
        // - 40) / 2 = 80, so the content moves up 120 and the row sits centred. Option 0 gives
        // -80, clamped to 0; option 9 gives 280, clamped to 200.
        cw.AnchoredPosition = new Vector2(0, Math.Clamp(owner.Value * owner.ItemHeight - (viewHeight - owner.ItemHeight) / 2, 0, scrollRange));
        return list;
    }

    public void Close()
    {
        // The check makes a repeated call, or one after the root is already gone, do nothing.
        if (root.IsAlive) root.Scene.Destroy(root);
    }
}
