namespace Rapsheet.Engine.Widgets;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, optionally whole numbers, shown by a fill and a handle
/// whose anchors follow the value; dragging along the slider sets it. A slider that is not
/// interactable is a plain gauge (the drive's progress bar).
/// </summary>
public class Slider : Selectable, IDragTarget
{
    private float minValue;
    private float maxValue = 1;
    private bool wholeNumbers;
    private float value;
    private bool ready;

    /// <summary>The fill: its anchors along the slider run from the start to the value.</summary>
    public Widget? Fill;
    /// <summary>The handle: both its anchors along the slider sit at the value.</summary>
    public Widget? Handle;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    /// <summary>Invoked after the value changed (by the player or by code); the targets read <see cref="Value"/>.</summary>
    public List<Binding> OnValueChanged = new();
    public event Action<float>? ValueChanged;

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Reclamp(); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Reclamp(); }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Reclamp(); }
    }

    /// <summary>The value, kept within the range (content may set it before the range: it is clamped once the slider exists).</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 at the minimum.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0 : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public override void Awake()
    {
        base.Awake();
        ready = true;
        value = Clamp(value);
        UpdateVisuals();
    }

    private bool IsHorizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool IsReversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Clamp(float v)
    {
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        // Rounded, then kept inside: a range with no whole number in it keeps its ends.
        return wholeNumbers ? Math.Clamp(MathF.Round(v), lo, hi) : v;
    }

    private void Set(float v, bool notify)
    {
        if (!ready)
        {
            value = v;
            return;
        }
        v = Clamp(v);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) Notify();
    }

    private void Reclamp()
    {
        if (ready) Set(value, notify: true);
    }

    private void Notify()
    {
        for (var i = 0; i < OnValueChanged.Count; i++) OnValueChanged[i].Invoke();
        ValueChanged?.Invoke(value);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var at = IsReversed ? 1 - n : n;
        if (Fill != null)
        {
            if (IsHorizontal)
            {
                Fill.AnchorMin.X = IsReversed ? at : 0;
                Fill.AnchorMax.X = IsReversed ? 1 : at;
            }
            else
            {
                Fill.AnchorMin.Y = IsReversed ? at : 0;
                Fill.AnchorMax.Y = IsReversed ? 1 : at;
            }
        }
        if (Handle != null)
        {
            if (IsHorizontal) Handle.AnchorMin.X = Handle.AnchorMax.X = at;
            else Handle.AnchorMin.Y = Handle.AnchorMax.Y = at;
        }
    }

    public bool TakesDrag(Vector2 totalMovement) => Interactable;

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsPressed) SetFromPointer(e.Position);
    }

    public override void OnPointerMove(PointerEvent e)
    {
        base.OnPointerMove(e);
        if (IsPressed) SetFromPointer(e.Position);
    }

    /// <summary>The value under a canvas point: along the handle's track (its parent), else along the slider.</summary>
    private void SetFromPointer(Vector2 p)
    {
        var track = (Handle ?? Fill)?.Transform.Parent?.Entity.GetComponent<Widget>() ?? GetComponent<Widget>();
        if (track == null) return;
        var r = track.Rect;
        var t = IsHorizontal ? (r.Width <= 0 ? 0 : (p.X - r.X) / r.Width) : (r.Height <= 0 ? 0 : (p.Y - r.Y) / r.Height);
        NormalizedValue = IsReversed ? 1 - t : t;
    }
}
