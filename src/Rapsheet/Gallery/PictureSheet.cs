using Rapsheet.Engine.Widgets;

namespace Rapsheet.Gallery;

/// <summary>
/// For review: fills its widget with a grid of every registered picture whose name starts with one
/// of <see cref="Prefixes"/>, in registration order, each named under it — so a new icon shows up
/// here without touching the gallery.
/// </summary>
public class PictureSheet : Component
{
    public List<string> Prefixes = new() { "icons/", "ui/" };
    public int Columns = 6;
    public Vector2 Cell = new(136, 112);
    public float IconSize = 72;
    public float FontSize = 18;
    public Color NameColor = Color.Html("#c9ccd1");

    public override void Awake()
    {
        var i = 0;
        foreach (var name in World.Pictures.Names)
        {
            if (!Prefixes.Any(name.StartsWith)) continue;
            var col = i % Math.Max(1, Columns);
            var row = i / Math.Max(1, Columns);
            i++;
            var cell = Scene.CreateEntity(name, Transform);
            cell.AddComponent<Widget>().Place(new Vector2(0, 1), new Vector2(col * Cell.X, -row * Cell.Y), Cell);

            var icon = Scene.CreateEntity("Picture", cell.Transform);
            icon.AddComponent<Widget>().Place(new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(IconSize, IconSize));
            icon.AddComponent<Image>().Picture = name;

            var label = Scene.CreateEntity("Name", cell.Transform);
            label.AddComponent<Widget>().Place(new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(Cell.X, Cell.Y - IconSize - 8));
            var l = label.AddComponent<Label>();
            l.Text = name[(name.IndexOf('/') + 1)..];
            l.FontSize = FontSize;
            l.Color = NameColor;
        }
    }
}
