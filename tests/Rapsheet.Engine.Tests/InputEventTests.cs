/*
 * Feeds key and pad button events into `world.Input.Next` between ticks and checks the pressed,
 * held and released flags each frame then shows. Down and Up write the events, a tick makes them
 * visible, and Seen reads the three flags back, so one script serves both devices.
 */
using Rapsheet.Engine.Input;

namespace Rapsheet.Engine.Tests;

public class InputEventTests
{
    /// <summary>What a frame saw of one key or button: (pressed, held, released).</summary>
    private static (bool, bool, bool) Key(InputState s, Key k) => (s.IsKeyPressed(k), s.IsKeyHeld(k), s.IsKeyReleased(k));
    private static (bool, bool, bool) Pad(InputState s, GamepadButton b) => (s.IsButtonPressed(b), s.IsButtonHeld(b), s.IsButtonReleased(b));

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    public void A_press_and_release_between_two_frames_is_one_press_then_one_release(string device)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var next = world.Input.Next;
        (bool, bool, bool) Seen() => device == "key" ? Key(world.Input, Input.Key.Escape) : Pad(world.Input, GamepadButton.Start);
        void Down() { if (device == "key") next.KeyDown(Input.Key.Escape); else next.ButtonDown(GamepadButton.Start); }
        void Up() { if (device == "key") next.KeyUp(Input.Key.Escape); else next.ButtonUp(GamepadButton.Start); }

        Down();
        Up();
        // Both events arrive before this tick, yet its frame shows only the press; the release
        // waits for the next tick.
        world.Tick(1f / 60f);
        Assert.Equal((true, true, false), Seen());
        world.Tick(1f / 60f);
        Assert.Equal((false, false, true), Seen());
        world.Tick(1f / 60f);
        Assert.Equal((false, false, false), Seen());

        // Held across frames: one press, held, one release when it comes up.
        Down();
        // The press belongs to the first of these three ticks, so after the last one only held is
        // left.
        world.Run(3, 1f / 60f);
        Assert.Equal((false, true, false), Seen());
        Up();
        world.Tick(1f / 60f);
        Assert.Equal((false, false, true), Seen());
    }
}
