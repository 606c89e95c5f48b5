using Rapsheet.Engine.Hosting;
using Rapsheet.Engine.Input;
using Raylib_cs;
using PadButton = Rapsheet.Engine.Input.GamepadButton;
using RlPadButton = Raylib_cs.GamepadButton;

namespace Rapsheet.Desktop;

/// <summary>
/// Fills the engine's input model from the window once a frame: the mouse is the pointer and so
/// touch 0, the wheel scrolls, keys and the first gamepad's sticks and buttons. Presses are handed
/// over as events, so one that is released again inside the same frame still counts once.
/// </summary>
internal sealed partial class DesktopInput : IDisposable
{
    private const float StickDeadZone = 0.15f;
    private bool mouseWasDown;
    private X11Releases? x11;
    private bool f11, f12;

    /// <summary>The window's own keys (F11 full screen, F12 screenshot): pressed since the last look, however briefly.</summary>
    public bool TakeKey(KeyboardKey key)
    {
        ref var flag = ref key == KeyboardKey.F11 ? ref f11 : ref f12;
        var was = flag;
        flag = false;
        return was;
    }

    /// <summary>Call once the window is open: the quick-click listener needs it.</summary>
    public void Attach() => x11 = X11Releases.TryOpen();

    public void Read(InputFrame next)
    {
        // The game works in the picture's own pixels; the system reports the pointer in logical units.
        next.WindowSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var pixels = DisplayScale.Of(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), next.WindowSize);
        next.HasFocus = Raylib.IsWindowFocused();
        var mouse = pixels.ToPixels(Raylib.GetMousePosition());
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        // A click whose press and release fall between two frames may reach the window library as a
        // release that was never seen pressed, or not at all: the system's own record of the button
        // tells it then. Either way it is a press now, which the engine holds for one frame.
        var missed = MissedClick();
        var quick = !pressed && !down && !mouseWasDown && (released || missed);
        if (pressed || quick) next.Press(mouse);
        else next.MoveTo(mouse);
        if (!down) next.Release();
        mouseWasDown = down;
        next.ScrollDelta += Raylib.GetMouseWheelMove();

        // Key presses come from the window's queue, which keeps a key tapped faster than a frame;
        // what is down now comes from the key states.
        for (var rl = Raylib.GetKeyPressed(); rl != 0; rl = Raylib.GetKeyPressed())
        {
            if (rl == (int)KeyboardKey.F11) f11 = true;
            if (rl == (int)KeyboardKey.F12) f12 = true;
            if (Lookup((KeyboardKey)rl) is { } key) next.KeyDown(key);
        }
        foreach (var (key, rl) in KeyMap)
            if (!Raylib.IsKeyDown(rl)) next.KeyUp(key);
            else next.Keys.Add(key);

        next.GamepadConnected = Raylib.IsGamepadAvailable(0);
        if (!next.GamepadConnected)
        {
            next.LeftStick = next.RightStick = Vector2.Zero;
            next.GamepadButtons.Clear();
            return;
        }
        next.LeftStick = Stick(GamepadAxis.LeftX, GamepadAxis.LeftY);
        next.RightStick = Stick(GamepadAxis.RightX, GamepadAxis.RightY);
        // The pad is polled, not heard: a button is down or up as the pad reports it now.
        foreach (var (button, rl) in PadMap)
            if (Raylib.IsGamepadButtonDown(0, rl)) next.ButtonDown(button);
            else next.ButtonUp(button);
        // A trigger read as an axis (from -1 released to 1 pulled) counts as its button past half way.
        if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0f) next.GamepadButtons.Add(PadButton.RightTrigger);
        // The pad's lower face button counts as Space.
        if (next.GamepadButtons.Contains(PadButton.South)) next.Keys.Add(Key.Space);
    }

    /// <summary>
    /// Whether the left button came up (X11: a raw release) or went down (Windows: the button's
    /// pressed-since bit) since the last frame, whatever the window library saw, while the pointer was
    /// over the focused window. Read every frame, so that only this frame's clicks count.
    /// </summary>
    private bool MissedClick()
    {
        var heard = x11 != null ? x11.TakeLeftReleases() > 0
            : OperatingSystem.IsWindows() && (GetAsyncKeyState(VkLButton) & 1) != 0;
        return heard && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
    }

    private const int VkLButton = 0x01;

    [System.Runtime.InteropServices.LibraryImport("user32.dll")]
    private static partial short GetAsyncKeyState(int key);

    public void Dispose() => x11?.Dispose();

    private static Key? Lookup(KeyboardKey rl)
    {
        foreach (var (key, k) in KeyMap)
            if (k == rl) return key;
        return null;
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
