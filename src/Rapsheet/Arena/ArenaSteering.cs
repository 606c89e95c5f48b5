using Rapsheet.Engine.Input;
using Rapsheet.Engine.Widgets;

namespace Rapsheet.Arena;

/// <summary>
/// The arena hero's steering on the desktop: the HUD's on-screen joystick, dragged with the mouse (or
/// a finger), and the same direction from W/A/S/D, the arrow keys and a gamepad's left stick. The
/// arena camera looks straight down with screen up along world +z and screen right along +x, so a
/// stick direction (x, y) is the ground direction (x, 0, y).
/// </summary>
public sealed class ArenaSteering
{
    private readonly World world;
    private Joystick? joystick;
    private bool looked;

    public ArenaSteering(World world) => this.world = world;

    /// <summary>The ground direction this frame, length at most 1; zero while nobody steers.</summary>
    public Vector3 Direction()
    {
        if (!looked || (joystick != null && !joystick.Entity.IsAlive))
        {
            joystick = world.FindFirst<Joystick>(includeInactive: true);
            looked = true;
        }
        // An active joystick reads the keys and the stick itself while nobody drags it.
        var d = joystick is { IsActiveAndEnabled: true } ? joystick.Direction : KeyDirection(world.Input);
        return new Vector3(d.X, 0, d.Y);
    }

    private static Vector2 KeyDirection(InputState input)
    {
        var k = Joystick.KeyDirection(input);
        return k.Length() < 0.12f ? Vector2.Zero : k;
    }
}
