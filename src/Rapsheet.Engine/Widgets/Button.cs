namespace Rapsheet.Engine.Widgets;

/// <summary>A pressable widget: a click (press and release over it) invokes its bindings in order.</summary>
public class Button : Selectable
{
    public List<Binding> OnClick = new();

    /// <summary>Raised in code after the bindings (widgets built in code, tests).</summary>
    public event Action? Clicked;

    public override void OnPointerUp(PointerEvent e)
    {
        var wasPressed = IsPressed;
        base.OnPointerUp(e);
        if (wasPressed && e.IsOverTarget && !e.IsCancelled) Click();
    }

    /// <summary>Clicks the button as a press would (a disabled or inactive button does nothing).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        // A binding may change the list (a panel rebinding its buttons): walk a copy, kept for the next
        // click. A click that clicks this button again from a binding walks a copy of its own.
        var copy = clickCopy ?? new List<Binding>(OnClick.Count);
        clickCopy = null;
        copy.AddRange(OnClick);
        try
        {
            foreach (var b in copy) b.Invoke();
        }
        finally
        {
            copy.Clear();
            clickCopy = copy;
        }
        Clicked?.Invoke();
    }

    private List<Binding>? clickCopy = new(4);
}
