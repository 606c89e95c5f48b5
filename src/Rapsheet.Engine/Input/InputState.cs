using System.Numerics;

namespace Rapsheet.Engine.Input;

/// <summary>
/// The input of one frame: pointer, keys and gamepad. The window host (or a test, or the autoplay
/// player) writes the next frame's state into <see cref="Next"/>; frame step 5 makes it current.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> heldBefore = new();

    /// <summary>What the next frame will see; writers fill it between frames.</summary>
    public InputFrame Next { get; } = new();

    /// <summary>Pointer position in window pixels, y down.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public Vector2 WindowSize { get; private set; } = new(1920, 1080);
    public Vector2 LeftStick { get; private set; }

    public bool IsKeyHeld(Key k) => held.Contains(k);
    public bool IsKeyPressed(Key k) => held.Contains(k) && !heldBefore.Contains(k);
    public bool IsKeyReleased(Key k) => !held.Contains(k) && heldBefore.Contains(k);

    internal void BeginFrame()
    {
        var wasHeld = PointerHeld;
        var newPos = Next.PointerPosition;
        PointerDelta = newPos - PointerPosition;
        PointerPosition = newPos;
        PointerHeld = Next.PointerHeld;
        // A press and release inside one frame still counts as a click.
        PointerPressed = (!wasHeld && PointerHeld) || Next.PressedSinceLastFrame;
        PointerReleased = (wasHeld && !PointerHeld) || (Next.PressedSinceLastFrame && !PointerHeld);
        Next.PressedSinceLastFrame = false;
        WindowSize = Next.WindowSize;
        LeftStick = Next.LeftStick;
        heldBefore.Clear();
        heldBefore.UnionWith(held);
        held.Clear();
        held.UnionWith(Next.Keys);
    }
}

/// <summary>The writable input of the next frame.</summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition;
    public bool PointerHeld;
    internal bool PressedSinceLastFrame;
    public Vector2 WindowSize = new(1920, 1080);
    public Vector2 LeftStick;
    public readonly HashSet<Key> Keys = new();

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

public enum Key
{
    W, A, S, D, Up, Down, Left, Right, Space, Enter, Escape, F11,
    Digit1, Digit2, Digit3, Digit4,
}
