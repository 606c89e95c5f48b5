using System.Numerics;

namespace Rapsheet.Engine.Input;

/// <summary>
/// The input of one frame: pointer, touches, keys, wheel and gamepad. The window host (or a test, or
/// the autoplay player) writes the next frame's state into <see cref="Next"/>; frame step 5 makes it
/// current with <see cref="BeginFrame"/>. The pointer is also touch 0, the way a phone's first finger is.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> heldBefore = new();
    private readonly HashSet<GamepadButton> padHeld = new();
    private readonly HashSet<GamepadButton> padHeldBefore = new();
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
        LeftStick = ClampAxes(Next.LeftStick);
        RightStick = ClampAxes(Next.RightStick);

        heldBefore.Clear();
        heldBefore.UnionWith(held);
        held.Clear();
        held.UnionWith(Next.Keys);
        padHeldBefore.Clear();
        padHeldBefore.UnionWith(padHeld);
        padHeld.Clear();
        padHeld.UnionWith(Next.GamepadButtons);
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
    public bool GamepadConnected;
    public Vector2 LeftStick;
    public Vector2 RightStick;
    public readonly HashSet<Key> Keys = new();
    public readonly HashSet<GamepadButton> GamepadButtons = new();

    /// <summary>Presses the pointer at a window position.</summary>
    public void Press(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld) PressedSinceLastFrame = true;
        PointerHeld = true;
    }

    public void Release() => PointerHeld = false;

    public void MoveTo(Vector2 position) => PointerPosition = position;
}
