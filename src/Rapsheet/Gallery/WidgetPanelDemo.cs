/*
 * Keeps a set of gallery widgets moving without any game behind them. Start hooks the input
 * widgets' events and paints their first readouts; after that Update runs the timed effects each
 * frame from game time. The pointer handlers only count and raise a flag, which Update turns into
 * text, and the other remembered values let it rewrite a label only when its reading changes.
 * Widget references are optional, and a part whose widget is missing is skipped.
 */
using System.Globalization;
using Rapsheet.Engine.Widgets;

namespace Rapsheet.Gallery;

/// <summary>
/// Brings the widget gallery to life for review: readouts of the pointer area, joystick, slider and
/// drop-down; gauges that run; damage numbers popping over a target; a frame-rate overlay. The
/// drop-down opens by itself once, from 2.5 s to 5.5 s, so that a screenshot can show its list.
/// </summary>
public class WidgetPanelDemo : Component
{
    public PointerArea? Area;
    public Label? AreaLabel;
    public Joystick? Stick;
    public Label? StickLabel;
    public Slider? Slider;
    public Label? SliderLabel;
    public Slider? Progress;
    public Label? ProgressLabel;
    public Dropdown? Picker;
    public Label? PickerLabel;
    public OverlayLabel? Fps;
    public Transform? HpFill;
    public Transform? WorldHpFill;
    public Transform? WeaponGauge;
    public Label? WeaponBullets;
    public Entity? Target;
    public Template? DamageNumber;

    private int downs, ups, moves;
    private bool areaDirty = true;
    /// <summary>
    /// NaN equals nothing, itself included, so the first Update writes the stick's readout even
    /// while it rests at zero.
    /// </summary>
    private Vector2 shownDirection = new(float.NaN);
    private float spawnTimer;
    private float fpsTimer;
    private int spawned;
    /// <summary>
    /// Below any real count (0 to 12), so the first frame writes the label.
    /// </summary>
    private int bullets = -1;
    private int progressShown = -1;
    private bool autoOpened, autoClosed;

    public override void Start()
    {
        if (Area != null)
        {
            // Many moves can arrive in one frame; counting here and writing in Update builds the
            // text at most once a frame.
            Area.Down += _ => { downs++; areaDirty = true; };
            Area.Up += _ => { ups++; areaDirty = true; };
            Area.Moved += _ => { moves++; areaDirty = true; };
        }
        if (Slider != null)
        {
            Slider.ValueChanged += v => ShowSlider(v);
            ShowSlider(Slider.Value);
        }
        if (Picker != null)
        {
            // Filled as the main menu fills its level picker: "NEW", then one entry per level.
            Picker.ClearOptions();
            var options = new List<string> { "NEW" };
            for (var i = 1; i <= 30; i++) options.Add(i.ToString(CultureInfo.InvariantCulture));
            Picker.AddOptions(options);
            // "NEW" holds index 0, so index 5 is the entry "5". The handler is attached only
            // afterwards, hence the direct call that paints the first readout.
            Picker.Value = 5;
            Picker.ValueChanged += ShowPicker;
            ShowPicker(Picker.Value);
        }
    }

    private void ShowSlider(float v)
    {
        if (SliderLabel != null) SliderLabel.Text = v.ToString("0", CultureInfo.InvariantCulture);
    }

    private void ShowPicker(int index)
    {
        if (PickerLabel != null && Picker != null) PickerLabel.Text = $"option {index}: <b>{Picker.SelectedText}</b>";
    }

    public override void Update()
    {
        var t = (float)Time.Time;
        if (areaDirty && AreaLabel != null)
        {
            areaDirty = false;
            AreaLabel.Text = $"down <b>{downs}</b>   up <b>{ups}</b>   moves <b>{moves}</b>\n{(Area is { IsHeld: true } ? "held" : "drag here")}";
        }
        if (Stick != null && StickLabel != null && Stick.Direction != shownDirection)
        {
            shownDirection = Stick.Direction;
            StickLabel.Text = string.Create(CultureInfo.InvariantCulture, $"({shownDirection.X:0.00}, {shownDirection.Y:0.00})");
        }

        // A health bar that drains and refills, green turning yellow, then red.
        var health = 0.3f + 0.7f * (0.5f + 0.5f * MathF.Cos(t * 0.9f));
        // The cosine keeps health between 0.3 and 1, so a swing of about 7 s passes through all
        // three colours.
        ShowHealth(HpFill, health);
        ShowHealth(WorldHpFill, health);

        // A weapon that empties its magazine, then recharges.
        var cycle = t % 4f;
        // Twelve rounds go in 1.5 s: at 0.75 s the cast gives 6, leaving 6. The count then stays 0
        // until the 4 s cycle restarts.
        var left = cycle < 1.5f ? 12 - (int)(cycle / 1.5f * 12) : 0;
        // Zero while firing, then full height shrinking over the remaining 2.5 s: at 2.75 s it is
        // 0.5.
        if (WeaponGauge != null) WeaponGauge.LocalScale = new Vector3(1, cycle < 1.5f ? 0 : 1 - (cycle - 1.5f) / 2.5f, 1);
        if (WeaponBullets != null && left != bullets)
        {
            bullets = left;
            WeaponBullets.Text = left.ToString(CultureInfo.InvariantCulture);
        }

        // Climbs 12 a second and wraps at 100: at 10 s, 120 becomes 20.
        var percent = (int)(t * 12 % 100);
        if (Progress != null && percent != progressShown)
        {
            progressShown = percent;
            Progress.Value = percent;
            if (ProgressLabel != null) ProgressLabel.Text = percent.ToString(CultureInfo.InvariantCulture) + " %";
        }

        spawnTimer -= Time.DeltaTime;
        if (spawnTimer <= 0 && Target != null && DamageNumber != null)
        {
            spawnTimer = 0.45f;
            Spawn();
            // Now and then two in one frame: the later one draws on top.
            if (spawned % 5 == 0) Spawn();
        }

        // Unscaled time keeps the reading going when game time is slowed or stopped.
        fpsTimer -= Time.UnscaledDeltaTime;
        if (Fps != null && fpsTimer <= 0)
        {
            fpsTimer = 0.5f;
            // The rate of this single frame, not an average; the floor prevents division by zero.
            Fps.Text = "FPS: " + (int)(1 / MathF.Max(Time.UnscaledDeltaTime, 1e-4f));
        }

        // The flags make each action happen once, so the list stays under the user's control
        // afterwards.
        if (Picker != null && !autoOpened && t >= 2.5f) { autoOpened = true; Picker.Show(); }
        if (Picker != null && !autoClosed && t >= 5.5f) { autoClosed = true; Picker.Hide(); }
    }

    private static readonly Color Healthy = Color.Html("#43a047");
    private static readonly Color Hurt = Color.Html("#fdd835");
    private static readonly Color Critical = Color.Html("#e53935");

    private static void ShowHealth(Transform? fill, float health)
    {
        if (fill == null) return;
        fill.LocalScale = new Vector3(health, 1, 1);
        // Both bounds are strict: exactly 0.6 is already yellow, exactly 0.35 red.
        if (fill.Entity.GetComponent<Image>() is { } img) img.Color = health > 0.6f ? Healthy : health > 0.35f ? Hurt : Critical;
    }

    /// <summary>
    /// The caller must have checked Target and DamageNumber for null.
    /// </summary>
    private void Spawn()
    {
        spawned++;
        // Counted after the increment, so the 4th, 8th and 12th numbers are critical.
        var critical = spawned % 4 == 0;
        var at = Target!.Transform.Position + new Vector3(Random.Range(-0.3f, 0.3f), 0.75f, 0);
        var number = Instantiate(DamageNumber!, at, Quaternion.Identity);
        if (number.GetComponentInChildren<Label>() is { } label)
        {
            label.Text = Random.Range(8, critical ? 90 : 40).ToString(CultureInfo.InvariantCulture);
            if (critical)
            {
                label.FontSize *= 1.35f;
                label.Color = Color.Html("#ffcc00");
            }
        }
    }
}
