using Rapsheet.Engine.Widgets;

namespace Rapsheet.Flow;

/// <summary>
/// A banner across the top of the screen for the first seconds of a run, telling the player what
/// became of their saved progress: a damaged store set aside and the previous save restored, or a
/// data folder that cannot be written to. It blocks nothing and goes by itself; it lives across the
/// load from the start-up scene to the menu.
/// </summary>
public class StoreNotice : Component
{
    public const float ShownSeconds = 12f;

    public string Text = "";
    private float left = ShownSeconds;

    public static StoreNotice Show(World world, string text)
    {
        var scene = world.ActiveScene;
        var root = scene.CreateEntity("StoreNotice");
        root.AddComponent<Canvas>().SortOrder = 900;
        var notice = root.AddComponent<StoreNotice>();
        notice.Text = text;

        var band = scene.CreateEntity("Band", root.Transform);
        var w = band.AddComponent<Widget>();
        w.AnchorMin = new Vector2(0, 1);
        w.AnchorMax = new Vector2(1, 1);
        w.Pivot = new Vector2(0.5f, 1);
        w.SizeDelta = new Vector2(-80, 150);
        w.AnchoredPosition = new Vector2(0, -20);
        var image = band.AddComponent<Image>();
        image.Color = Color.Html("#3b2f12");
        image.CornerRadius = 12;
        image.RaycastTarget = false;

        var label = scene.CreateEntity("Text", band.Transform);
        var lw = label.AddComponent<Widget>();
        lw.Stretch();
        lw.SizeDelta = new Vector2(-60, -20);
        var l = label.AddComponent<Label>();
        l.Text = ErrorScreen.Wrap(text, 110);
        l.FontSize = 26;
        l.Color = Color.Html("#ffe082");
        l.Alignment = TextAlign.MiddleLeft;
        world.KeepAcrossLoads(root);
        return notice;
    }

    public override void Update()
    {
        left -= Time.UnscaledDeltaTime;
        if (left <= 0) Destroy(Entity);
    }
}
