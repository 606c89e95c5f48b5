namespace Rapsheet.Engine.Widgets;

/// <summary>
/// A drop-down list: a caption shows the selected option; a click opens the list of options below
/// (or above, when there is no room below) on top of everything, scrolling when it is long. Choosing
/// an option selects it and closes the list; a press anywhere else closes it unchanged.
/// </summary>
public class Dropdown : Selectable
{
    private int value;
    private bool ready;
    private DropdownList? list;

    public List<string> Options = new();
    /// <summary>The label that shows the selected option.</summary>
    public Label? Caption;
    /// <summary>Invoked after the selection changed; the targets read <see cref="Value"/>.</summary>
    public List<Binding> OnValueChanged = new();
    public event Action<int>? ValueChanged;

    /// <summary>Height of one option in the open list, in canvas units.</summary>
    public float ItemHeight = 72;
    /// <summary>The open list grows up to this height, then scrolls.</summary>
    public float MaxListHeight = 520;
    public float FontSize = 32;
    public Color ListColor = new(0.106f, 0.122f, 0.165f, 0.97f);
    public Color ItemColor = new(0.16f, 0.18f, 0.235f, 1f);
    public Color SelectedColor = Color.Html("#ffcc00");

    /// <summary>The selected position in <see cref="Options"/>, kept within the list (0 when it is empty).</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public string SelectedText => value >= 0 && value < Options.Count ? Options[value] : "";
    public bool IsExpanded => list != null;

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        value = ClampIndex(value);
        RefreshShownValue();
    }

    public void AddOption(string option) => AddOptions(new[] { option });

    /// <summary>Shows the selected option in the caption.</summary>
    public void RefreshShownValue()
    {
        if (Caption != null) Caption.Text = SelectedText;
    }

    public override void Awake()
    {
        base.Awake();
        ready = true;
        value = ClampIndex(value);
        RefreshShownValue();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    public override void OnDestroy() => Hide();

    private int ClampIndex(int v) => Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);

    private void Set(int v, bool notify)
    {
        if (!ready)
        {
            value = v;
            return;
        }
        v = ClampIndex(v);
        var changed = v != value;
        value = v;
        RefreshShownValue();
        if (!changed || !notify) return;
        for (var i = 0; i < OnValueChanged.Count; i++) OnValueChanged[i].Invoke();
        ValueChanged?.Invoke(value);
    }

    public override void OnPointerUp(PointerEvent e)
    {
        var wasPressed = IsPressed;
        base.OnPointerUp(e);
        if (!wasPressed || !e.IsOverTarget || e.IsCancelled || !Interactable) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list (nothing happens while it is open or the drop-down is not interactable).</summary>
    public void Show()
    {
        if (list != null || !Interactable || !IsActiveAndEnabled) return;
        var own = GetComponent<Widget>();
        if (own == null) return;
        list = DropdownList.Open(this, own.Rect, GetComponentInParent<Canvas>()?.SortOrder ?? 0);
    }

    public void Hide()
    {
        if (list == null) return;
        var l = list;
        list = null;
        l.Close();
    }

    /// <summary>The open list's choice: select, then close.</summary>
    internal void Choose(int index)
    {
        Hide();
        Value = index;
    }

    /// <summary>The open list's entry buttons in option order (empty while closed).</summary>
    public IReadOnlyList<Button> ListItems => list?.Items ?? (IReadOnlyList<Button>)Array.Empty<Button>();
}
