using Rapsheet.Engine.Widgets;

namespace Rapsheet.Hud;

/// <summary>
/// One weapon button: the weapon's icon, the shots left, a recharge gauge, and a frame marking the
/// weapon in hand. The weapon pushes every change here; a button no weapon binds stays invisible.
/// </summary>
public class UI__Weapon : Component
{
    public Label? Bullets;
    public Transform? ProgressBar;
    public Image? Border;
    public Image? Icon;

    private Level? level;
    private Color iconDefaultColor;
    private Color borderDefaultColor;
    private int weaponIndex;

    public override void Awake()
    {
        // The shots-left counter shows kept texts: made now, with the HUD, not at the first shot.
        NumberText.Prepare();
        iconDefaultColor = Icon?.Color ?? Color.White;
        borderDefaultColor = Border?.Color ?? Color.White;
        if (Icon != null) Icon.Color = Color.Clear;
        if (Border != null) Border.Color = Color.Clear;
        // Interactable off (not the component off), so a tap on an unbound button does not fall through.
        var button = GetComponent<Button>();
        if (button != null) button.Interactable = false;
        Bullets?.Entity.SetActive(false);
        OnProgressValue(0);
        ResetSize();
    }

    public override void Update()
    {
        level ??= Level.Instance;
    }

    public int WeaponIndex => weaponIndex;

    public void SetIcon(string sprite)
    {
        if (Icon != null)
        {
            Icon.Picture = sprite;
            Icon.Color = iconDefaultColor;
        }
        if (Border != null) Border.Color = borderDefaultColor;
        var button = GetComponent<Button>();
        if (button != null) button.Interactable = true;
        Bullets?.Entity.SetActive(true);
    }

    public void SetWeaponIndex(int index) => weaponIndex = index;

    public void OnShot(int value)
    {
        if (Bullets != null) Bullets.Text = NumberText.Of(value);
    }

    public void ResetSize()
    {
        if (Bullets != null) Bullets.Text = "--";
    }

    public void OnProgressValue(float value)
    {
        if (ProgressBar != null) ProgressBar.LocalScale = new Vector3(1, value, 1);
    }

    public void Active()
    {
        if (Border != null) Border.Color = borderDefaultColor.WithAlpha(1f);
    }

    public void Deactive()
    {
        if (Border != null) Border.Color = borderDefaultColor.WithAlpha(0.3f);
    }

    /// <summary>Bound to the button's tap; the argument is ignored: the button stands for its own weapon.</summary>
    public void OnClick(int index) => level?.OnWeaponChange(weaponIndex);
}
