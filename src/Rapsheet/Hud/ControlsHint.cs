using Rapsheet.Engine.Input;
using Rapsheet.Engine.Widgets;

namespace Rapsheet.Hud;

/// <summary>
/// Until the player has won a level of a type, that type's goal and controls show at the top of the
/// screen once the level starts, worded for the input in use (mouse, keys or gamepad, whichever was
/// touched last), and fade out once the player has used them for a moment. Whether a type was won is
/// read from the progress: a level of the same type earlier in the table than the one played.
/// </summary>
public class ControlsHint : Panel
{
    public enum Device { Mouse, Keys, Pad }

    /// <summary>Seconds of play with the controls before the hint fades, and how long the fade takes.</summary>
    public const float USE_SECONDS = 0.6f;
    public const float FADE_SECONDS = 1f;
    /// <summary>A drive's hit points and progress run along the top: its hint sits below them (canvas units from the top).</summary>
    public const float RACING_TOP = -210f;

    public Label? Goal;
    public Label? Controls;
    public Image? Plate;

    private static readonly string[] Goals =
    {
        "Reach the green EXIT. Stand still and your hero fires on the cops by itself.",
        "Take down each wave of cops to move on to the next cover.",
        "Weave through the traffic until the clock runs out. Three crashes and you are caught.",
    };

    // By level type, then by device: mouse, keys, gamepad.
    private static readonly string[,] Texts =
    {
        { "Drag the stick at the bottom left to walk", "Walk with W A S D or the arrow keys · 1–4 pick a weapon", "Walk with the left stick" },
        { "Hold the mouse button to pop out and fire, let go to duck", "Hold Space to pop out and fire, let go to duck · 1–4 pick a weapon", "Hold the right trigger to pop out and fire, let go to duck" },
        { "Drag left or right to change lanes", "Steer with A and D or the arrow keys", "Steer with the left stick" },
    };

    private static readonly Key[] MoveKeys = { Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right };
    private static readonly Key[] SteerKeys = { Key.A, Key.D, Key.Left, Key.Right };

    private Tutorial? tutorial;
    private bool decided;
    private bool needed;
    private int typeRow;
    private Device device;
    private float used;
    private float alpha = 1f;
    private Color plateColor;
    private Color goalColor;
    private Color controlsColor;

    public Device InUse => device;
    /// <summary>The hint is still to be shown or showing in this level.</summary>
    public bool IsNeeded => needed;

    public override void Start()
    {
        if (Plate != null) plateColor = Plate.Color;
        if (Goal != null) goalColor = Goal.Color;
        if (Controls != null) controlsColor = Controls.Color;
        Hide();
    }

    public override void Update()
    {
        base.Update();
        if (level == null) return;
        if (!decided)
        {
            decided = true;
            var settings = level.GetSettings();
            typeRow = (int)settings.Type - 1;
            needed = typeRow is >= 0 and <= 2 && !TypeWonBefore(LevelsManager.Instance?.Table, settings);
            device = World.Input.GamepadConnected ? Device.Pad : Device.Mouse;
            // A level's own tutorial overlay says it first; this hint waits while that shows.
            tutorial = World.FindFirst<Tutorial>(includeInactive: true);
            Paint();
        }
        if (!needed) return;
        var input = World.Input;
        var now = Detect(input, device);
        if (now != device)
        {
            device = now;
            Paint();
        }
        var playing = level.IsHeroActivated && level.Decision == null && PausePanel.Instance is not { IsPaused: true };
        if (playing && used < USE_SECONDS && UsingControls(input)) used += Time.DeltaTime;
        var covered = tutorial != null && tutorial.Entity.ActiveInHierarchy;
        if (!playing || covered)
        {
            if (IsShown) Hide();
            // Learnt while the tutorial showed: nothing left to say.
            if (covered && used >= USE_SECONDS) needed = false;
            return;
        }
        if (!IsShown) Show();
        if (used < USE_SECONDS) return;
        alpha -= Time.DeltaTime / FADE_SECONDS;
        if (alpha <= 0)
        {
            needed = false;
            Hide();
            return;
        }
        Fade(alpha);
    }

    /// <summary>Whether a level of <paramref name="played"/>'s type comes before it in the table: the player got past one already.</summary>
    public static bool TypeWonBefore(Data.Levels? table, LevelSettings played)
    {
        if (table == null) return false;
        var index = Array.IndexOf(table.items, played);
        for (var i = 0; i < index; i++)
            if (table.items[i].LevelType == played.LevelType) return true;
        return false;
    }

    /// <summary>The device the player touched last: a press of the mouse, one of the game's keys, the pad's stick or a button.</summary>
    public static Device Detect(InputState input, Device current)
    {
        if (input.PointerPressed) return Device.Mouse;
        foreach (var k in MoveKeys)
            if (input.IsKeyPressed(k)) return Device.Keys;
        if (input.IsKeyPressed(Key.Space) || input.IsKeyPressed(Key.Digit1) || input.IsKeyPressed(Key.Digit2)) return Device.Keys;
        if (input.GamepadConnected && (input.LeftStick != Vector2.Zero || input.IsButtonHeld(GamepadButton.RightTrigger) || input.IsButtonHeld(GamepadButton.South)))
            return Device.Pad;
        return current;
    }

    private bool UsingControls(InputState input)
    {
        switch (typeRow)
        {
            case 0:
                if (input.PointerHeld || input.LeftStick != Vector2.Zero) return true;
                foreach (var k in MoveKeys)
                    if (input.IsKeyHeld(k)) return true;
                return false;
            case 1:
                return input.PointerHeld || input.IsKeyHeld(Key.Space) || input.IsButtonHeld(GamepadButton.RightTrigger);
            default:
                if (input.PointerHeld || input.LeftStick.X != 0) return true;
                foreach (var k in SteerKeys)
                    if (input.IsKeyHeld(k)) return true;
                return false;
        }
    }

    private void Paint()
    {
        if (typeRow is < 0 or > 2) return;
        if (typeRow == 2 && Wrapper?.GetComponent<Widget>() is { } frame) frame.AnchoredPosition = frame.AnchoredPosition with { Y = RACING_TOP };
        if (Goal != null) Goal.Text = Goals[typeRow];
        if (Controls != null) Controls.Text = Texts[typeRow, (int)device];
    }

    private void Fade(float a)
    {
        if (Plate != null) Plate.Color = plateColor with { A = plateColor.A * a };
        if (Goal != null) Goal.Color = goalColor with { A = goalColor.A * a };
        if (Controls != null) Controls.Color = controlsColor with { A = controlsColor.A * a };
    }
}
