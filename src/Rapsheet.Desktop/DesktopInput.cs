using Rapsheet.Engine.Input;
using Raylib_cs;
using PadButton = Rapsheet.Engine.Input.GamepadButton;
using RlPadButton = Raylib_cs.GamepadButton;

namespace Rapsheet.Desktop;

/// <summary>
/// Fills the engine's input model from the window once a frame: the mouse is the pointer and so
/// touch 0, the wheel scrolls, keys and the first gamepad's sticks and buttons are read as they are.
/// </summary>
internal static class DesktopInput
{
    private const float StickDeadZone = 0.15f;

    public static void Read(InputFrame next)
    {
        next.WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var mouse = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) next.Press(mouse);
        else next.MoveTo(mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)) next.Release();
        next.ScrollDelta += Raylib.GetMouseWheelMove();

        next.Keys.Clear();
        foreach (var (key, rl) in KeyMap)
            if (Raylib.IsKeyDown(rl)) next.Keys.Add(key);

        next.GamepadButtons.Clear();
        next.GamepadConnected = Raylib.IsGamepadAvailable(0);
        if (!next.GamepadConnected)
        {
            next.LeftStick = next.RightStick = Vector2.Zero;
            return;
        }
        next.LeftStick = Stick(GamepadAxis.LeftX, GamepadAxis.LeftY);
        next.RightStick = Stick(GamepadAxis.RightX, GamepadAxis.RightY);
        foreach (var (button, rl) in PadMap)
            if (Raylib.IsGamepadButtonDown(0, rl)) next.GamepadButtons.Add(button);
        // A trigger read as an axis (from -1 released to 1 pulled) counts as its button past half way.
        if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0f) next.GamepadButtons.Add(PadButton.RightTrigger);
        // The pad's lower face button counts as Space.
        if (next.GamepadButtons.Contains(PadButton.South)) next.Keys.Add(Key.Space);
    }

    /// <summary>A stick with y up and the dead zone taken out.</summary>
    private static Vector2 Stick(GamepadAxis x, GamepadAxis y)
    {
        var v = new Vector2(Raylib.GetGamepadAxisMovement(0, x), -Raylib.GetGamepadAxisMovement(0, y));
        return v.Length() < StickDeadZone ? Vector2.Zero : v;
    }

    private static readonly (Key, KeyboardKey)[] KeyMap =
    {
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.F11, KeyboardKey.F11),
        (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two), (Key.Digit3, KeyboardKey.Three), (Key.Digit4, KeyboardKey.Four),
    };

    private static readonly (PadButton, RlPadButton)[] PadMap =
    {
        (PadButton.South, RlPadButton.RightFaceDown), (PadButton.East, RlPadButton.RightFaceRight),
        (PadButton.West, RlPadButton.RightFaceLeft), (PadButton.North, RlPadButton.RightFaceUp),
        (PadButton.LeftShoulder, RlPadButton.LeftTrigger1), (PadButton.RightShoulder, RlPadButton.RightTrigger1),
        (PadButton.LeftTrigger, RlPadButton.LeftTrigger2), (PadButton.RightTrigger, RlPadButton.RightTrigger2),
        (PadButton.DpadUp, RlPadButton.LeftFaceUp), (PadButton.DpadDown, RlPadButton.LeftFaceDown),
        (PadButton.DpadLeft, RlPadButton.LeftFaceLeft), (PadButton.DpadRight, RlPadButton.LeftFaceRight),
        (PadButton.Select, RlPadButton.MiddleLeft), (PadButton.Start, RlPadButton.MiddleRight),
    };
}
