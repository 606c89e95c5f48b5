using Rapsheet.Engine.Devices;

namespace Rapsheet.Services;

/// <summary>
/// The thin bridge to the phone's "vibrator" system service, taken once from the device layer on
/// first use (again only if the device layer itself is replaced). Off Android it does nothing.
/// </summary>
public static class VibratorWrapper
{
    public const string SERVICE_NAME = "vibrator";

    private static IVibratorBridge? bridge;
    private static IVibrator? vibrator;

    public static void Vibrate(DeviceServices devices, long milliseconds)
    {
        if (!devices.Platform.IsAndroid) return;
        Service(devices)?.Vibrate(milliseconds);
    }

    public static void Vibrate(DeviceServices devices, long[] pattern, int repeat)
    {
        if (!devices.Platform.IsAndroid) return;
        Service(devices)?.Vibrate(pattern, repeat);
    }

    private static IVibrator? Service(DeviceServices devices)
    {
        if (!ReferenceEquals(bridge, devices.VibratorBridge))
        {
            bridge = devices.VibratorBridge;
            vibrator = bridge.GetSystemService(SERVICE_NAME);
        }
        return vibrator;
    }
}
