using Rapsheet.Engine.Devices;

namespace Rapsheet.Services;

/// <summary>
/// Keeps one reminder scheduled: each start of the game replaces the earlier ones with a reminder due
/// two hours later and then every day, with one of three texts drawn at random.
/// </summary>
public class MobileNotifications : Component
{
    public const string CHANNEL_ID = "channel_id";
    public const string TITLE = "Hey! Come back!";

    public static readonly string[] TEXTS =
    {
        "It's time to blow something up!",
        "It's time to kill someone!",
        "It's time to rob some bank!",
    };

    public static readonly TimeSpan FIRST_DELAY = TimeSpan.FromHours(2);
    public static readonly TimeSpan REPEAT_INTERVAL = TimeSpan.FromHours(24);

    public override void Awake()
    {
        var service = World.Devices.Notifications;
        service.CancelAllDisplayedNotifications();
        service.RegisterNotificationChannel(new NotificationChannel
        {
            Id = CHANNEL_ID,
            Name = "Notifications Channel",
            Description = "Reminder notifications",
            Importance = 3,
        });

        var reminder = new Notification
        {
            Title = TITLE,
            Text = TEXTS[Random.Range(0, TEXTS.Length)],
            FireTime = World.Devices.LocalNow() + FIRST_DELAY,
            RepeatInterval = REPEAT_INTERVAL,
        };
        var id = service.SendNotification(reminder, CHANNEL_ID);
        if (service.CheckScheduledNotificationStatus(id) == NotificationStatus.Scheduled)
        {
            // Drop every earlier reminder, this one included, and keep the one fresh copy.
            service.CancelAllNotifications();
            service.SendNotification(reminder, CHANNEL_ID);
        }
        KeepAcrossLoads();
    }
}
