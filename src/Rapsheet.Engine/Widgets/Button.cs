namespace Rapsheet.Engine.Widgets;

/// <summary>A pressable widget: a click (press and release over it) invokes its bindings in order.</summary>
public class Button : Component, IPointerHandler
{
    public bool Interactable = true;
    public List<Binding> OnClick = new();

    /// <summary>Called in code after the bindings (tests, the autoplay player's bookkeeping).</summary>
    public event Action? Clicked;

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; internal set; }

    public void OnPointerDown(PointerEvent e) => IsPressed = Interactable;
    public void OnPointerMove(PointerEvent e) { }

    public void OnPointerUp(PointerEvent e)
    {
        var wasPressed = IsPressed;
        IsPressed = false;
        if (wasPressed && Interactable && e.IsOverTarget) Click();
    }

    /// <summary>Clicks the button as a press would (a disabled button does nothing).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        foreach (var b in OnClick.ToArray()) b.Invoke();
        Clicked?.Invoke();
    }
}
