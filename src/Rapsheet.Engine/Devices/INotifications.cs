namespace Rapsheet.Engine.Devices;

/// <summary>The local notification service of the phone: channels, scheduled notifications, their status.</summary>
public interface INotifications
{
    /// <summary>Clears every notification that has already been shown; schedules stay.</summary>
    void CancelAllDisplayedNotifications();

    void RegisterNotificationChannel(NotificationChannel channel);

    /// <summary>Schedules a notification on a registered channel; returns its identifier.</summary>
    int SendNotification(Notification notification, string channelId);

    NotificationStatus CheckScheduledNotificationStatus(int id);

    /// <summary>Cancels every notification, shown or scheduled.</summary>
    void CancelAllNotifications();
}

public enum NotificationStatus
{
    Unknown = 0,
    Scheduled = 1,
    Delivered = 2,
}

/// <summary>A channel the player can switch off in the phone's settings; 3 is the phone's default importance.</summary>
public sealed class NotificationChannel
{
    public string Id = "";
    public string Name = "";
    public string Description = "";
    public int Importance;
    public bool EnableLights;
    public bool EnableVibration;
    public bool CanBypassDnd;
    public bool CanShowBadge;
    public int LockScreenVisibility;
}

/// <summary>A notification to schedule: what it says, when it first fires and how often it repeats.</summary>
public sealed class Notification
{
    public string Title = "";
    public string Text = "";
    public DateTime FireTime;
    /// <summary>Time between repeats; null fires once.</summary>
    public TimeSpan? RepeatInterval;
}

/// <summary>One entry of the schedule, as the service keeps it.</summary>
public sealed record ScheduledNotification(
    int Id,
    string Channel,
    string Title,
    string Text,
    DateTime FireTime,
    TimeSpan? RepeatInterval,
    NotificationStatus Status,
    bool Displayed);
