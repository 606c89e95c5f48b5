namespace Rapsheet.Engine.Devices;

/// <summary>A gamepad's rumble, the desktop's stand-in for the phone's vibrator.</summary>
public interface IRumble
{
    /// <summary>One pulse of about <paramref name="milliseconds"/>, as the phone would vibrate.</summary>
    void Rumble(long milliseconds);
}

/// <summary>No gamepad to rumble (headless, tests): every pulse is dropped.</summary>
public sealed class NoRumble : IRumble
{
    public void Rumble(long milliseconds) { }
}
