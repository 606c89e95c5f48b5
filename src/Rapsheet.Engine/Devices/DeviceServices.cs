namespace Rapsheet.Engine.Devices;

/// <summary>
/// The device services of one world, each behind its small interface. A world starts with the
/// desktop's own; a test may put a fake in place before the scene that uses it is loaded.
/// </summary>
public sealed class DeviceServices
{
    public DeviceServices(string? dataDirectory)
    {
        Platform = new DesktopPlatform();
        VibratorBridge = new DesktopVibratorBridge();
        Notifications = new LocalNotifications(dataDirectory, () => LocalNow());
        Analytics = new JsonLinesAnalytics(dataDirectory, () => LocalNow());
        Advertising = new DesktopAdvertising();
        Social = new LocalSocialSdk();
    }

    /// <summary>The device's local time (notifications are due by it, events are stamped with it).</summary>
    public Func<DateTime> LocalNow { get; set; } = static () => DateTime.Now;

    public IPlatform Platform { get; set; }
    public IVibratorBridge VibratorBridge { get; set; }
    /// <summary>Off Android the vibration moments rumble a gamepad instead; the window host puts its own here.</summary>
    public IRumble Rumble { get; set; } = new NoRumble();
    public INotifications Notifications { get; set; }
    public IAnalytics Analytics { get; set; }
    public IAdvertising Advertising { get; set; }
    public ISocialSdk Social { get; set; }
}
