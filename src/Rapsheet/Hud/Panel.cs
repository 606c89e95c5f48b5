using Rapsheet.Engine.Input;
using Rapsheet.Engine.Widgets;

namespace Rapsheet.Hud;

/// <summary>
/// Base of every switchable part of the screen. Only <see cref="Wrapper"/> is switched: the panel's
/// own entity stays active while hidden, so it keeps its per-frame work and can run routines.
/// </summary>
public class Panel : Component
{
    public Entity? Wrapper;

    protected Level? level;

    public virtual void Show() => Wrapper?.SetActive(true);

    public virtual void Hide() => Wrapper?.SetActive(false);

    public bool IsShown => Wrapper?.ActiveSelf ?? false;

    public override void Update()
    {
        level ??= Level.Instance;
    }
}

/// <summary>
/// The touch area over the play field: finger down, up and move go to the level controller. On a
/// desktop, Space and a gamepad's right trigger hold the finger down too: the level hears one press
/// when the first of them goes down and one lift when the last of them comes up.
/// </summary>
public class PointerPanel : Panel
{
    private bool pointerHeld;
    private bool keyHeld;

    public void OnPointerDown()
    {
        var was = IsHeld;
        pointerHeld = true;
        if (!was) level?.OnPointerDown();
    }

    public void OnPointerUp()
    {
        pointerHeld = false;
        if (!IsHeld) level?.OnPointerUp();
    }

    public void OnPointerMove() => level?.OnPointerMove();

    /// <summary>Whether a finger, Space or the right trigger holds the play field down.</summary>
    public bool IsHeld => pointerHeld || keyHeld;

    public override void Update()
    {
        base.Update();
        var input = World.Input;
        var held = IsShown && (input.IsKeyHeld(Key.Space) || input.IsButtonHeld(GamepadButton.RightTrigger));
        if (held == keyHeld) return;
        var was = IsHeld;
        keyHeld = held;
        if (IsHeld == was) return;
        if (held) level?.OnPointerDown();
        else level?.OnPointerUp();
    }
}

/// <summary>The row of weapon buttons: the hero's i-th available weapon is bound to the i-th button.</summary>
public class WeaponPanel : Panel
{
    public UI__Weapon[] uiWeapons = Array.Empty<UI__Weapon>();

    private static readonly Key[] Keys = { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4 };

    /// <summary>On a keyboard, 1 to 4 press the buttons from the left, as a tap would.</summary>
    public override void Update()
    {
        base.Update();
        if (!IsShown || PausePanel.Instance is { IsPaused: true }) return;
        for (var i = 0; i < uiWeapons.Length && i < Keys.Length; i++)
            if (World.Input.IsKeyPressed(Keys[i])) uiWeapons[i].GetComponent<Button>()?.Click();
    }
}

/// <summary>Shown after a loss: skip the level, repeat it, or give up.</summary>
public class GameOverPanel : Panel
{
    public void OnSkip() => level?.OnGameOverPanelSkip();
    public void OnRepeat() => level?.OnGameOverPanelRepeat();
    public void OnLose() => level?.OnGameOverPanelLose();
}

/// <summary>Shown after the last level of a chain is won: on to the next chain, or back to the menu.</summary>
public class MissionCompletedPanel : Panel
{
    public void OnNext()
    {
        level?.Next();
        Hide();
    }

    public void OnExit()
    {
        level?.Exit();
        Hide();
    }
}
