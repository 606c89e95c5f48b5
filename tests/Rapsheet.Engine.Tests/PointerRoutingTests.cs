using Rapsheet.Engine.Input;

namespace Rapsheet.Engine.Tests;

public class PointerRoutingTests
{
    // Two overlapping buttons (the later sibling draws on top), a blocking panel on a higher canvas
    // over part of them, a plain picture that takes nothing, and a list entry scrolled out of its
    // clipped viewport: the press goes to what the player sees on top.
    [Theory]
    [InlineData(870, 540, "Front")]      // where the two buttons overlap: the later one
    [InlineData(790, 540, "Back")]
    [InlineData(1010, 540, "Overlay")]    // the higher canvas wins, even over the buttons
    [InlineData(960, 300, "Floor")]       // a picture without a raycast flag lets the press through
    [InlineData(300, 850, "Floor")]       // a list entry outside its viewport is not there
    [InlineData(1900, 1000, "Floor")]
    [InlineData(300, 650, "Visible")]
    public void The_topmost_widget_takes_the_press(float x, float y, string expected)
    {
        var ui = new UiFixture();
        ui.Add("Floor", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero).Entity.AddComponent<PointerArea>();
        var back = ui.Add<Button>("Back", position: new Vector2(-100, 0), size: new Vector2(300, 200));
        ui.Add<Button>("Front", position: new Vector2(0, 0), size: new Vector2(200, 200));
        ui.Add("Deco", back.Entity, position: new Vector2(0, -200), size: new Vector2(300, 200)).Entity.AddComponent<Image>();

        var top = ui.World.ActiveScene.CreateEntity("Top");
        top.AddComponent<Canvas>().SortOrder = 5;
        ui.Add("Overlay", top, position: new Vector2(100, 0), size: new Vector2(200, 300)).Entity.AddComponent<Image>().RaycastTarget = true;

        var viewport = ui.Add("Viewport", anchorMin: Vector2.Zero, pivot: Vector2.Zero, position: new Vector2(200, 600), size: new Vector2(200, 100));
        viewport.ClipChildren = true;
        ui.Add<Button>("Visible", viewport.Entity, position: new Vector2(0, 0), size: new Vector2(200, 100));
        ui.Add<Button>("Hidden", viewport.Entity, position: new Vector2(0, 200), size: new Vector2(200, 100));

        Assert.Equal(expected, ui.World.Pointer.HitTest(new Vector2(x, y))?.Name);
    }

    [Fact]
    public void A_held_press_is_over_its_button_only_where_the_button_shows()
    {
        // A tall button in a short viewport that clips it: the press is taken inside the viewport, and
        // dragged to a part of the button that is cut away, then back. A scaled parent moves it all.
        var ui = new UiFixture();
        var holder = ui.Add("Holder", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        holder.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var viewport = ui.Add("Viewport", holder.Entity, size: new Vector2(200, 100));
        viewport.ClipChildren = true;
        var button = ui.Add<Button>("Tall", viewport.Entity, size: new Vector2(200, 300));
        var centre = new Vector2(960, 540);

        ui.Press(centre);
        ui.MoveTo(centre + new Vector2(0, 20));
        Assert.True(button.IsPressedOver);
        Assert.True(button.IsHovered);
        ui.MoveTo(centre + new Vector2(0, 150));   // on the button's rectangle, outside the viewport's
        Assert.False(button.IsPressedOver);
        Assert.False(button.IsHovered);
        ui.MoveTo(centre + new Vector2(0, -60));
        Assert.True(button.IsPressedOver);
        Assert.True(button.IsHovered);
        ui.MoveTo(centre + new Vector2(0, 300));   // off the button altogether
        Assert.False(button.IsPressedOver);
        ui.Release();
    }

    [Fact]
    public void Hit_tests_follow_the_components_a_widget_gains_and_loses()
    {
        // The walk keeps what it learnt of each entity's components between frames: a change must reach it.
        var ui = new UiFixture();
        var panel = ui.Add("Panel", size: new Vector2(400, 400)).Entity;
        var centre = new Vector2(960, 540);
        string? Hit()
        {
            ui.Step();
            return ui.World.Pointer.HitTest(centre)?.Name;
        }

        Assert.Null(Hit());
        var handler = panel.AddComponent<Recorder>();
        Assert.Equal("Panel", Hit());
        ui.World.DestroyComponent(handler);
        Assert.Null(Hit());
        panel.AddComponent<Image>().RaycastTarget = true;
        Assert.Equal("Panel", Hit());
        // A world-anchored tree is a root of its own, and takes no presses.
        var anchor = panel.AddComponent<WorldAnchor>();
        Assert.Null(Hit());
        ui.World.DestroyComponent(anchor);
        Assert.Equal("Panel", Hit());
    }

    [Fact]
    public void Up_goes_to_the_widget_that_took_down_and_a_click_needs_the_release_over_it()
    {
        var ui = new UiFixture(1280, 720);
        var a = ui.Add<Button>("A", position: new Vector2(-200, 0));
        var b = ui.Add<Button>("B", position: new Vector2(200, 0));
        var aEvents = a.Entity.AddComponent<Recorder>();
        var bEvents = b.Entity.AddComponent<Recorder>();
        var clicks = ui.World.ActiveScene.CreateEntity("Clicks").AddComponent<Recorder>();
        a.OnClick.Add(Binding.To(clicks, "Hit"));
        b.OnClick.Add(Binding.To(clicks, "Hit"));
        var centre = new Vector2(960, 540);

        // Press on A, slide over B, let go there: A hears the whole press, B nothing, nobody clicks.
        ui.Drag(centre + new Vector2(-200, 0), centre + new Vector2(200, 0));
        Assert.True(a.IsPressed);
        Assert.False(a.IsPressedOver);
        ui.Release();
        Assert.Equal("down move move move move up-away", string.Join(" ", aEvents.Events));
        Assert.Empty(bEvents.Events);
        Assert.Equal(0, clicks.Calls);

        // Press and release over A: one click.
        ui.Tap(centre + new Vector2(-200, 0));
        Assert.Equal(1, clicks.Calls);
        Assert.False(a.IsPressed);

        // A button that is not interactable still takes the press (nothing under it reacts) but does nothing.
        b.Interactable = false;
        ui.Tap(centre + new Vector2(200, 0));
        Assert.Equal(1, clicks.Calls);
        Assert.Equal("down up-over", string.Join(" ", bEvents.Events));
    }

    [Fact]
    public void A_button_is_lighter_under_the_pointer_darker_while_pressed_and_dim_when_disabled()
    {
        var ui = new UiFixture();
        var button = ui.Add<Button>("Button", size: new Vector2(200, 100));
        var image = button.Entity.AddComponent<Image>();
        image.Color = new Color(0.5f, 0.5f, 0.5f, 0.9f);
        float Shade() => image.DisplayColor.R;

        Assert.Equal(0.5f, Shade(), 3);
        ui.MoveTo(new Vector2(960, 540));
        Assert.True(Shade() > 0.5f);
        ui.Press(new Vector2(960, 540));
        Assert.True(Shade() < 0.5f);
        ui.MoveTo(new Vector2(100, 100));
        Assert.Equal(0.5f, Shade(), 3);          // slid off: neither pressed nor hovered
        ui.Release();
        button.Interactable = false;
        Assert.True(Shade() < 0.3f);
        Assert.True(image.DisplayColor.A < 0.9f);
    }

    [Fact]
    public void A_press_on_a_picture_inside_a_button_reaches_the_button()
    {
        var ui = new UiFixture();
        var button = ui.Add<Button>("Button", size: new Vector2(200, 100));
        var icon = ui.Add("Icon", button.Entity, size: new Vector2(50, 50)).Entity.AddComponent<Image>();
        icon.RaycastTarget = true;
        var count = 0;
        button.Clicked += () => count++;

        ui.Tap(new Vector2(960, 540));

        Assert.Equal(1, count);
    }

    [Fact]
    public void A_tap_between_two_frames_is_held_for_one_frame_as_a_touch()
    {
        var ui = new UiFixture(1280, 720);
        var input = ui.World.Input;
        var button = ui.Add<Button>("Button");
        var clicks = 0;
        button.Clicked += () => clicks++;
        var phases = new List<TouchPhase>();
        void Record()
        {
            if (input.TouchCount > 0) phases.Add(input.GetTouch(0).Phase);
        }

        input.Next.Press(new Vector2(640, 360));
        input.Next.Release();
        ui.Step();
        Record();
        Assert.True(input.PointerPressed && input.PointerHeld);
        ui.Step();
        Record();
        Assert.True(input.PointerReleased);
        ui.Step();
        Record();
        Assert.Equal(0, input.TouchCount);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, phases);
        Assert.Equal(1, clicks);

        // A held finger: began, stationary, moved (with its movement in pixels), ended.
        phases.Clear();
        input.Next.Press(new Vector2(100, 100));
        ui.Step();
        Record();
        ui.Step();
        Record();
        input.Next.MoveTo(new Vector2(130, 96));
        ui.Step();
        Record();
        Assert.Equal(new Vector2(30, -4), input.GetTouch(0).DeltaPosition);
        input.Next.Release();
        ui.Step();
        Record();
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended }, phases);
    }

    [Fact]
    public void A_drag_that_starts_on_a_list_button_scrolls_the_list_instead_of_clicking()
    {
        var ui = new UiFixture();
        var view = ui.Add("View", size: new Vector2(400, 300));
        var scroll = view.Entity.AddComponent<ScrollView>();
        var content = ui.Add("Content", view.Entity, anchorMin: new Vector2(0, 1), anchorMax: Vector2.One, pivot: new Vector2(0.5f, 1), size: new Vector2(0, 1000));
        scroll.Content = content;
        var entry = ui.Add<Button>("Entry", content.Entity, size: new Vector2(300, 100));
        var entryWidget = entry.GetComponent<Widget>()!;
        entryWidget.AnchorMin = entryWidget.AnchorMax = entryWidget.Pivot = new Vector2(0.5f, 1);
        var clicks = 0;
        entry.Clicked += () => clicks++;
        var start = entryWidget.Position + new Vector2(0, -50);

        ui.Drag(start, start + new Vector2(0, 120), steps: 6);
        Assert.True(scroll.IsDragging);
        Assert.False(entry.IsPressed);
        Assert.Equal(120, content.AnchoredPosition.Y, 2);   // the content follows the finger up
        ui.Release();
        ui.Step(180);

        Assert.Equal(0, clicks);
        Assert.True(content.AnchoredPosition.Y > 120);       // and glides on a little after the release
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }
}
