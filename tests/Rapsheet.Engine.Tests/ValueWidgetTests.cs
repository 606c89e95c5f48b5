namespace Rapsheet.Engine.Tests;

public class ValueWidgetTests
{
    private static Slider MakeSlider(UiFixture ui, out Widget track)
    {
        // Built as content builds it: fields first (the value before its range), then woken.
        var s = ui.Add("Slider", size: new Vector2(400, 40)).Entity;
        track = ui.Add("Track", s, anchorMin: new Vector2(0, 0.5f), anchorMax: new Vector2(1, 0.5f), size: new Vector2(0, 10));
        var knob = ui.Add("Knob", track.Entity, size: new Vector2(30, 30));
        var slider = new TemplateSlider { Value = 150, MaxValue = 200, WholeNumbers = true, Handle = knob };
        return slider.AttachTo(s);
    }

    /// <summary>Sets fields before waking, as the template loader does.</summary>
    private sealed class TemplateSlider
    {
        public float Value;
        public float MaxValue;
        public bool WholeNumbers;
        public Widget? Handle;

        public Slider AttachTo(Entity e)
        {
            var s = new Slider { Handle = Handle };
            s.Value = Value;
            s.MaxValue = MaxValue;
            s.WholeNumbers = WholeNumbers;
            e.AttachComponent(s);
            e.World.AwakeNow(s);
            return s;
        }
    }

    [Fact]
    public void A_slider_keeps_its_value_in_range_and_reports_changes()
    {
        var ui = new UiFixture();
        var slider = MakeSlider(ui, out var track);
        Assert.Equal(150, slider.Value);                // the value set before its range survives
        Assert.Equal(0.75f, slider.Handle!.AnchorMin.X, 4);

        var calls = ui.World.ActiveScene.CreateEntity("Listener").AddComponent<Recorder>();
        slider.OnValueChanged.Add(Binding.To(calls, "Hit"));
        slider.Value = 61.6f;
        Assert.Equal(62, slider.Value);                 // whole numbers
        slider.Value = 62;
        Assert.Equal(1, calls.Calls);                   // no news, no call
        slider.Value = 999;
        Assert.Equal(200, slider.Value);
        slider.MaxValue = 100;
        Assert.Equal(100, slider.Value);                // a narrower range pulls the value in
        Assert.Equal(3, calls.Calls);
        slider.SetValueWithoutNotify(10);
        Assert.Equal(3, calls.Calls);

        // A press a quarter along the track, then a drag to the end.
        var r = track.Rect;
        ui.Press(new Vector2(r.X + r.Width * 0.25f, r.Center.Y));
        Assert.Equal(25, slider.Value);
        ui.MoveTo(new Vector2(r.XMax + 300, r.Center.Y + 200));
        Assert.Equal(100, slider.Value);
        ui.Release();

        // A display-only gauge ignores the finger.
        slider.Interactable = false;
        ui.Tap(new Vector2(r.X + 5, r.Center.Y));
        Assert.Equal(100, slider.Value);
    }

    private static Dropdown MakeDropdown(UiFixture ui)
    {
        var dd = ui.Add("Picker", position: new Vector2(0, 200), size: new Vector2(300, 64)).Entity.AddComponent<Dropdown>();
        dd.Caption = ui.Add("Caption", dd.Entity).Entity.AddComponent<Label>();
        return dd;
    }

    [Fact]
    public void A_drop_down_fills_selects_and_clamps()
    {
        var ui = new UiFixture();
        var dd = MakeDropdown(ui);
        var calls = ui.World.ActiveScene.CreateEntity("Listener").AddComponent<Recorder>();
        dd.OnValueChanged.Add(Binding.To(calls, "Hit"));

        // The level picker: "NEW", then "1" to "12"; level index 4 selects option "5".
        dd.ClearOptions();
        dd.AddOptions(new[] { "NEW" });
        dd.AddOptions(Enumerable.Range(1, 12).Select(i => i.ToString()).ToList());
        dd.Value = 5;
        Assert.Equal(13, dd.Options.Count);
        Assert.Equal("5", dd.SelectedText);
        Assert.Equal("5", dd.Caption!.Text);
        Assert.Equal(1, calls.Calls);

        dd.Value = 40;
        Assert.Equal(12, dd.Value);
        dd.Value = -3;
        Assert.Equal(0, dd.Value);
        Assert.Equal("NEW", dd.Caption.Text);
        dd.ClearOptions();
        Assert.Equal(0, dd.Value);
        Assert.Equal("", dd.Caption.Text);
    }

    [Fact]
    public void A_click_opens_the_list_and_a_choice_selects_and_closes_it()
    {
        var ui = new UiFixture();
        var dd = MakeDropdown(ui);
        dd.AddOptions(new[] { "NEW", "1", "2", "3", "4" });
        var own = dd.GetComponent<Widget>()!;

        ui.Tap(own.Rect.Center);
        Assert.True(dd.IsExpanded);
        Assert.Equal(5, dd.ListItems.Count);

        // The list lies below the drop-down and over everything: tap the entry "3".
        var entry = dd.ListItems[3].GetComponent<Widget>()!;
        Assert.True(entry.Rect.YMax <= own.Rect.Y);
        ui.Tap(entry.Rect.Center);
        Assert.False(dd.IsExpanded);
        Assert.Equal(3, dd.Value);
        Assert.Equal("3", dd.Caption!.Text);

        // A press elsewhere closes the list and changes nothing.
        ui.Tap(own.Rect.Center);
        Assert.True(dd.IsExpanded);
        ui.Tap(new Vector2(50, 50));
        Assert.False(dd.IsExpanded);
        Assert.Equal(3, dd.Value);
        ui.Step();
        Assert.Null(ui.World.FindEntity("Picker (list)"));
    }
}
