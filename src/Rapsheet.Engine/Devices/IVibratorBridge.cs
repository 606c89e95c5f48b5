namespace Rapsheet.Engine.Devices;

/// <summary>The bridge to the phone's system services, as far as vibration needs it.</summary>
public interface IVibratorBridge
{
    /// <summary>The system service of that name from the current activity ("vibrator"), or null where the device has none.</summary>
    IVibrator? GetSystemService(string name);
}

/// <summary>The phone's vibrator service and its two "vibrate" calls.</summary>
public interface IVibrator
{
    void Vibrate(long milliseconds);

    /// <summary>Durations in milliseconds (off, on, off, ...) and the index to repeat from, −1 for none.</summary>
    void Vibrate(long[] pattern, int repeat);
}

/// <summary>A desktop has no vibrator service: every request for one comes back empty.</summary>
public sealed class DesktopVibratorBridge : IVibratorBridge
{
    public IVibrator? GetSystemService(string name) => null;
}
