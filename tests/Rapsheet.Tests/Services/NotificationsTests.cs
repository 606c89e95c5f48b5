/*
 * Checks the come-back reminder that MobileNotifications schedules at each start, and the
 * LocalNotifications service that stores it. With a data directory the schedule lives in
 * notifications.json, so opening a second service on the same directory shows what survived a
 * restart. With a null directory the service is used in memory. Time comes from a delegate, which
 * lets a test move hours or days ahead without waiting. An unreadable schedule file is set aside
 * and reported, and the start goes on with a new one.
 */
using System.Text.Json;
using Rapsheet.Engine.Devices;
using Rapsheet.Services;

namespace Rapsheet.Tests.Services;

public class NotificationsTests
{
    private static readonly DateTime FirstStart = new(2027, 3, 14, 21, 10, 0, DateTimeKind.Local);

    /// <summary>One start of the game at <paramref name="now"/>, with its data in <paramref name="dir"/>.</summary>
    private static World StartGame(string dir, DateTime now, ulong seed = 1)
    {
        var world = ServiceWorlds.WithDataDir(dir, seed: seed);
        // Set before Boot, because the reminder's time is worked out from this clock while the
        // game starts.
        world.Devices.LocalNow = () => now;
        GameScenes.Boot(world);
        world.Run(2);
        return world;
    }

    [Fact]
    public void Starting_twice_within_an_hour_leaves_one_reminder_due_two_hours_after_the_second_start()
    {
        using var dir = new TempDataDir();
        StartGame(dir.Path, FirstStart);
        var secondStart = FirstStart.AddMinutes(40);
        StartGame(dir.Path, secondStart, seed: 2);

        // What the service finds in its file at the next start of the phone's service.
        var schedule = new LocalNotifications(dir.Path, () => secondStart).Schedule;
        var reminder = Assert.Single(schedule);
        Assert.Equal(("channel_id", "Hey! Come back!"), (reminder.Channel, reminder.Title));
        Assert.Contains(reminder.Text, MobileNotifications.TEXTS);
        // The starts are at 21:10 and 21:50, so the surviving reminder is due at 23:50. The first
        // one, due at 23:10, has been replaced.
        Assert.Equal(secondStart.AddHours(2), reminder.FireTime);
        Assert.Equal(TimeSpan.FromHours(24), reminder.RepeatInterval);
        Assert.Equal(NotificationStatus.Scheduled, reminder.Status);

        using var file = JsonDocument.Parse(File.ReadAllText(dir.File("notifications.json")));
        var channel = Assert.Single(file.RootElement.GetProperty("channels").EnumerateArray());
        Assert.Equal(("channel_id", "Notifications Channel", "Reminder notifications", 3),
            (channel.GetProperty("id").GetString(), channel.GetProperty("name").GetString(), channel.GetProperty("description").GetString(), channel.GetProperty("importance").GetInt32()));
        var entry = Assert.Single(file.RootElement.GetProperty("notifications").EnumerateArray());
        // These names are the stored format: renaming one would leave schedules already on disk
        // unreadable under the new name.
        foreach (var field in new[] { "channel", "title", "text", "fireTime", "repeatInterval", "status" })
            Assert.True(entry.TryGetProperty(field, out _), $"the schedule file keeps no {field}");
    }

    [Fact]
    public void A_save_that_changes_nothing_leaves_the_file_alone_and_one_that_does_writes_it()
    {
        using var dir = new TempDataDir();
        StartGame(dir.Path, FirstStart);
        var path = dir.File("notifications.json");
        var past = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Backdated so that any write shows as a changed time, however quickly the test runs.
        File.SetLastWriteTimeUtc(path, past);

        var service = new LocalNotifications(dir.Path, () => FirstStart);
        // Registers a channel the file already holds, so there is nothing new to save. Cancelling
        // below removes the reminder and does have to write.
        service.RegisterNotificationChannel(service.Channels[0]);
        Assert.Equal(past, File.GetLastWriteTimeUtc(path));
        service.CancelAllNotifications();
        Assert.NotEqual(past, File.GetLastWriteTimeUtc(path));
        Assert.Empty(new LocalNotifications(dir.Path, () => FirstStart).Schedule);
    }

    [Fact]
    public void Over_many_starts_every_reminder_text_occurs_and_one_reminder_stays()
    {
        var world = TestWorld.Booted();
        var service = (LocalNotifications)world.Devices.Notifications;
        var texts = new HashSet<string>();
        for (var start = 0; start < 40; start++)
        {
            // A new component stands for another start: it schedules its reminder as it is added,
            // replacing the earlier one. Assert.Single would fail as soon as two were left.
            world.ActiveScene.CreateEntity("Notifications").AddComponent<MobileNotifications>();
            texts.Add(Assert.Single(service.Schedule).Text);
        }
        Assert.Equal(MobileNotifications.TEXTS.ToHashSet(), texts);
    }

    [Fact]
    public void A_reminder_that_came_due_was_shown_and_repeats_a_day_later()
    {
        var now = FirstStart;
        // The lambda captures the variable, not its value, so assigning now further down moves the
        // service's clock.
        var service = new LocalNotifications(null, () => now);
        service.RegisterNotificationChannel(new NotificationChannel { Id = "channel_id" });
        var id = service.SendNotification(new Notification { Title = "t", FireTime = now.AddHours(2), RepeatInterval = TimeSpan.FromHours(24) }, "channel_id");

        now = now.AddHours(2).AddDays(3).AddMinutes(1);   // away for three days

        Assert.Equal(NotificationStatus.Scheduled, service.CheckScheduledNotificationStatus(id));
        var shown = Assert.Single(service.Schedule);
        Assert.True(shown.Displayed);
        // First due on the 14th at 23:10 and then daily. The clock reads 23:11 on the 17th, so
        // that day's showing has just passed and the next is on the 18th, four days after the
        // first.
        Assert.Equal(FirstStart.AddHours(2).AddDays(4), shown.FireTime);
        // Takes away what was shown but keeps the repeating entry scheduled.
        service.CancelAllDisplayedNotifications();
        Assert.False(Assert.Single(service.Schedule).Displayed);
    }

    /// <summary>
    /// The cases fail at different depths: JSON that breaks off, lists that are null, a null entry
    /// within a list, and an entry that parses but repeats after zero time. The second value is a
    /// piece of the reason the log must give.
    /// </summary>
    [Theory]
    [InlineData("{ \"notifications\": [ { \"id\": ", "line 1")]
    [InlineData("{ \"channels\": null, \"notifications\": null }", "list is missing")]
    [InlineData("{ \"notifications\": [ null ] }", "a notification is empty")]
    [InlineData("{ \"notifications\": [ { \"id\": 1, \"channel\": \"c\", \"repeatInterval\": \"00:00:00\" } ] }", "no interval")]
    public void A_damaged_schedule_is_set_aside_and_a_fresh_reminder_is_scheduled(string damaged, string why)
    {
        using var dir = new TempDataDir();
        File.WriteAllText(dir.File("notifications.json"), damaged);
        using var log = Log.Capture();

        var world = StartGame(dir.Path, FirstStart);

        Assert.Single(log.Errors, e => e.Contains(dir.File("notifications.json")) && e.Contains(why));
        // The damaged file is kept under another name, which leaves notifications.json free for
        // the new schedule.
        Assert.True(File.Exists(dir.File("notifications.bad")));
        Assert.Single(((LocalNotifications)world.Devices.Notifications).Schedule);
    }
}
