namespace Rapsheet.Engine.Input;

public enum Key
{
    W, A, S, D, Up, Down, Left, Right, Space, Enter, Escape, F11,
    Digit1, Digit2, Digit3, Digit4,
}

/// <summary>Gamepad buttons by position: South is the lower face button (A on most pads).</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Select, Start,
}
