using Rapsheet.Engine.Input;

namespace Rapsheet.Engine.Tests;

public class ScrollAndJoystickTests
{
    /// <summary>A clipped list of ten 100-unit entries under a 300-unit viewport whose pivot is its top.</summary>
    private static (ScrollView View, Widget Content, List<Widget> Entries) List(UiFixture ui)
    {
        var viewport = ui.Add("View", anchorMin: new Vector2(0.5f), pivot: new Vector2(0.5f, 1), position: new Vector2(0, 150), size: new Vector2(400, 300));
        var view = viewport.Entity.AddComponent<ScrollView>();
        var content = ui.Add("Content", viewport.Entity, anchorMin: new Vector2(0.5f, 1), pivot: new Vector2(0.5f, 1), size: new Vector2(400, 0));
        content.Entity.AddComponent<ListLayout>();
        view.Content = content;
        var entries = new List<Widget>();
        for (var i = 0; i < 10; i++) entries.Add(ui.Add("Entry" + i, content.Entity, pivot: new Vector2(0.5f, 1), size: new Vector2(0, 100)));
        return (view, content, entries);
    }

    [Fact]
    public void Snapping_the_content_by_its_anchored_position_brings_an_entry_to_the_top()
    {
        var ui = new UiFixture(1280, 720);
        var (view, content, entries) = List(ui);
        var viewport = view.GetComponent<Widget>()!;
        Canvas.ForceUpdateCanvases(ui.World);
        Assert.Equal(1000, content.Rect.Height, 2);

        // The snap of the skins screen: a = the content's position and b = the entry's, both in the
        // scroll view's local space; the content's anchored position becomes a − b.
        var a = viewport.InverseTransformPoint(content.Position);
        var b = viewport.InverseTransformPoint(entries[6].Position);
        content.AnchoredPosition = a - b;

        Assert.Equal(new Vector2(0, 600), content.AnchoredPosition);
        Assert.Equal(viewport.Position.Y, entries[6].Position.Y, 2);

        // Beyond the end the list settles back until its last entry rests on the bottom edge.
        content.AnchoredPosition = new Vector2(0, 900);
        ui.Step(60);
        Assert.Equal(700, content.AnchoredPosition.Y, 1);
        Assert.Equal(0, view.NormalizedPosition.Y, 2);

        view.NormalizedPosition = new Vector2(0, 1);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);

        // The wheel scrolls by steps and stops at the ends.
        ui.World.Input.Next.MoveTo(Canvas.CanvasToPixels(viewport.Rect.Center, ui.Window));
        ui.World.Input.Next.ScrollDelta = -2;
        ui.Step();
        Assert.Equal(2 * view.WheelStep, content.AnchoredPosition.Y, 2);
        ui.World.Input.Next.ScrollDelta = 10;
        ui.Step();
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
    }

    private static Joystick Stick(UiFixture ui, out Widget baseWidget)
    {
        var area = ui.Add("Area", anchorMin: Vector2.Zero, pivot: Vector2.Zero, size: new Vector2(600, 600));
        var joystick = area.Entity.AddComponent<Joystick>();
        baseWidget = ui.Add("Base", area.Entity, position: Vector2.Zero, size: new Vector2(220, 220));
        joystick.Base = baseWidget;
        joystick.Stick = ui.Add("Stick", baseWidget.Entity, size: new Vector2(90, 90));
        joystick.Radius = 100;
        return joystick;
    }

    [Theory]
    [InlineData(100, 0, 1, 0)]
    [InlineData(0, 50, 0, 0.5f)]
    [InlineData(-300, -300, -0.7071f, -0.7071f)]   // far out: clamped onto the unit circle
    [InlineData(5, -5, 0, 0)]                       // inside the dead zone
    public void The_joystick_gives_the_drag_direction_and_zero_once_released(float dx, float dy, float x, float y)
    {
        var ui = new UiFixture(1280, 720);
        var joystick = Stick(ui, out var baseWidget);
        var press = new Vector2(400, 350);

        ui.Drag(press, press + new Vector2(dx, dy));

        Assert.Equal(press.X, baseWidget.Position.X, 2);      // the base came to the finger
        Assert.Equal(x, joystick.Direction.X, 3);
        Assert.Equal(y, joystick.Direction.Y, 3);
        Assert.InRange(joystick.Direction.X, -1f, 1f);
        Assert.InRange(joystick.Direction.Y, -1f, 1f);
        // The stick follows the finger (dead zone or not) up to the radius.
        var drag = new Vector2(dx, dy);
        if (drag.Length() > 100) drag = Vector2.Normalize(drag) * 100;
        var stick = joystick.Stick!.Position - baseWidget.Position;
        Assert.Equal(drag.X, stick.X, 2);
        Assert.Equal(drag.Y, stick.Y, 2);

        ui.Release();
        Assert.Equal(Vector2.Zero, joystick.Direction);
        Assert.False(joystick.IsHeld);
        Assert.Equal(new Vector2(300, 300), baseWidget.Position);   // back home
    }

    [Fact]
    public void Keys_steer_through_the_joystick_while_nobody_drags_it()
    {
        var ui = new UiFixture();
        var joystick = Stick(ui, out _);
        ui.World.Input.Next.Keys.Add(Key.W);
        ui.World.Input.Next.Keys.Add(Key.D);
        ui.Step();
        Assert.Equal(0.7071f, joystick.Direction.X, 3);
        Assert.Equal(0.7071f, joystick.Direction.Y, 3);

        // A drag wins over the keys; letting go hands back to them.
        ui.Drag(new Vector2(300, 300), new Vector2(200, 300));
        Assert.Equal(-1, joystick.Direction.X, 3);
        ui.Release();
        Assert.Equal(0.7071f, joystick.Direction.X, 3);

        ui.World.Input.Next.Keys.Clear();
        joystick.Entity.SetActive(false);
        ui.Step();
        Assert.Equal(Vector2.Zero, joystick.Direction);
    }
}
