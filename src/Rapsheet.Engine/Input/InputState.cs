using System.Numerics;

namespace Rapsheet.Engine.Input;

/// <summary>
/// The input of one frame: pointer, touches, keys, wheel and gamepad. The window host (or a test, or
/// the autoplay player) writes the next frame's state into <see cref="Next"/>; frame step 5 makes it
/// current with <see cref="BeginFrame"/>. The pointer is also touch 0, the way a phone's first finger is.
/// </summary>
public sealed class InputState
{
    // Every set has room for a handful of keys from the start: the first key pressed in a fight must
    // not make the set's tables.
    private readonly HashSet<Key> held = new(InputFrame.KeysAtOnce);
    private readonly HashSet<Key> heldBefore = new(InputFrame.KeysAtOnce);
    private readonly HashSet<GamepadButton> padHeld = new(InputFrame.KeysAtOnce);
    private readonly HashSet<GamepadButton> padHeldBefore = new(InputFrame.KeysAtOnce);
    private readonly Touch[] touches = new Touch[1];
    private bool releaseNextFrame;

    /// <summary>What the next frame will see; writers fill it between frames.</summary>
    public InputFrame Next { get; } = new();

    /// <summary>Pointer position in window pixels, y down.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed { get; private set; }
    /// <summary>The pointer came up this frame.</summary>
    public bool PointerReleased { get; private set; }
    /// <summary>Pointer movement since the previous frame, in window pixels (y down).</summary>
    public Vector2 PointerDelta { get; private set; }
    /// <summary>Wheel movement this frame in notches; positive scrolls up (away from the player).</summary>
    public float ScrollDelta { get; private set; }
    public Vector2 WindowSize { get; private set; } = new(1920, 1080);

    /// <summary>The window has the keyboard's focus (always, headless); a level pauses when it is lost.</summary>
    public bool HasFocus { get; private set; } = true;

    public bool GamepadConnected { get; private set; }
    /// <summary>Left stick, x right and y up, each in [-1, 1], with its dead zone already taken out.</summary>
    public Vector2 LeftStick { get; private set; }
    public Vector2 RightStick { get; private set; }

    /// <summary>Fingers on the screen this frame; a finger lifted this frame still counts, in phase <see cref="TouchPhase.Ended"/>.</summary>
    public int TouchCount { get; private set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {TouchCount} touches");
        return touches[index];
    }

    public bool IsKeyHeld(Key k) => held.Contains(k);
    public bool IsKeyPressed(Key k) => held.Contains(k) && !heldBefore.Contains(k);
    public bool IsKeyReleased(Key k) => !held.Contains(k) && heldBefore.Contains(k);

    public bool IsButtonHeld(GamepadButton b) => padHeld.Contains(b);
    public bool IsButtonPressed(GamepadButton b) => padHeld.Contains(b) && !padHeldBefore.Contains(b);
    public bool IsButtonReleased(GamepadButton b) => !padHeld.Contains(b) && padHeldBefore.Contains(b);

    internal void BeginFrame()
    {
        var wasHeld = PointerHeld;
        var newPos = Next.PointerPosition;
        PointerDelta = newPos - PointerPosition;
        PointerPosition = newPos;

        // A press and release between two frames becomes a press on this frame and a release on the
        // next, so that every tap is seen held for one frame by buttons, touches and game code alike.
        bool nowHeld;
        if (releaseNextFrame)
        {
            releaseNextFrame = false;
            nowHeld = false;
            // A second tap that came meanwhile waits for the next frame: a release frame comes first.
        }
        else
        {
            var pressed = Next.PressedSinceLastFrame;
            Next.PressedSinceLastFrame = false;
            if (wasHeld) nowHeld = Next.PointerHeld;
            else
            {
                nowHeld = Next.PointerHeld || pressed;
                releaseNextFrame = pressed && !Next.PointerHeld;
            }
        }

        PointerHeld = nowHeld;
        PointerPressed = !wasHeld && nowHeld;
        PointerReleased = wasHeld && !nowHeld;
        UpdateTouch(wasHeld);

        ScrollDelta = Next.ScrollDelta;
        Next.ScrollDelta = 0;
        WindowSize = new Vector2(MathF.Max(1, Next.WindowSize.X), MathF.Max(1, Next.WindowSize.Y));
        GamepadConnected = Next.GamepadConnected;
        HasFocus = Next.HasFocus;
        LeftStick = ClampAxes(Next.LeftStick);
        RightStick = ClampAxes(Next.RightStick);

        Advance(held, heldBefore, Next.Keys, Next.KeyTaps);
        Advance(padHeld, padHeldBefore, Next.GamepadButtons, Next.ButtonTaps);
    }

    /// <summary>
    /// This frame's held set: what is down now, plus what went down and up again since the last frame
    /// (a tap shows held for this one frame and released on the next, like the pointer's). Written out
    /// with the sets' own enumerators so that no frame allocates.
    /// </summary>
    private static void Advance<T>(HashSet<T> now, HashSet<T> before, HashSet<T> down, HashSet<T> taps)
    {
        before.Clear();
        foreach (var k in now) before.Add(k);
        now.Clear();
        foreach (var k in down) now.Add(k);
        foreach (var k in taps)
            if (!before.Contains(k)) now.Add(k);
        taps.Clear();
    }

    private void UpdateTouch(bool wasHeld)
    {
        if (PointerPressed) touches[0] = new Touch(0, PointerPosition, Vector2.Zero, TouchPhase.Began);
        else if (PointerHeld) touches[0] = new Touch(0, PointerPosition, PointerDelta, PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        else if (wasHeld) touches[0] = new Touch(0, PointerPosition, PointerDelta, TouchPhase.Ended);
        TouchCount = PointerHeld || wasHeld ? 1 : 0;
    }

    private static Vector2 ClampAxes(Vector2 v) => new(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f));
}

/// <summary>The writable input of the next frame.</summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition;
    public bool PointerHeld;
    internal bool PressedSinceLastFrame;
    /// <summary>Wheel notches since the last frame; writers add to it.</summary>
    public float ScrollDelta;
    public Vector2 WindowSize = new(1920, 1080);
    public bool HasFocus = true;
    public bool GamepadConnected;
    public Vector2 LeftStick;
    public Vector2 RightStick;
    /// <summary>Keys down now. Writers that hear key events call <see cref="KeyDown"/> and <see cref="KeyUp"/> instead.</summary>
    /// <summary>Keys (or buttons) the sets hold without growing.</summary>
    internal const int KeysAtOnce = 16;

    public readonly HashSet<Key> Keys = new(KeysAtOnce);
    public readonly HashSet<GamepadButton> GamepadButtons = new(KeysAtOnce);
    internal readonly HashSet<Key> KeyTaps = new(KeysAtOnce);
    internal readonly HashSet<GamepadButton> ButtonTaps = new(KeysAtOnce);

    /// <summary>A key went down. If it comes up again before the next frame, that frame still sees one press.</summary>
    public void KeyDown(Key key)
    {
        Keys.Add(key);
        KeyTaps.Add(key);
    }

    public void KeyUp(Key key) => Keys.Remove(key);

    /// <summary>A gamepad button went down; like <see cref="KeyDown"/>, a press and release between frames is one press.</summary>
    public void ButtonDown(GamepadButton button)
    {
        GamepadButtons.Add(button);
        ButtonTaps.Add(button);
    }

    public void ButtonUp(GamepadButton button) => GamepadButtons.Remove(button);

    /// <summary>Presses the pointer at a window position; a release before the next frame still makes a tap of one frame.</summary>
    public void Press(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld) PressedSinceLastFrame = true;
        PointerHeld = true;
    }

    public void Release() => PointerHeld = false;

    public void MoveTo(Vector2 position) => PointerPosition = position;
}
