using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rapsheet.Engine.Devices;

/// <summary>
/// The desktop's local notification service. It keeps its channels and schedule in
/// <c>notifications.json</c> in the player's data directory (in memory without one): for each
/// notification the channel, title, text, next fire time, repeat interval and status. A notification
/// whose time has come counts as shown: a repeating one moves on to its next time and stays
/// scheduled, a single one becomes delivered. A save that would write the file as it already is
/// writes nothing (the game schedules the same reminders at every start).
/// </summary>
public sealed partial class LocalNotifications : INotifications
{
    public const string FileName = "notifications.json";
    public const string DamagedFileName = "notifications.bad";

    private readonly Func<DateTime> now;
    private readonly List<NotificationChannel> channels = new();
    private readonly List<Entry> entries = new();
    private int lastId;
    // The file's bytes as last read or written.
    private byte[] onDisk = Array.Empty<byte>();

    public LocalNotifications(string? dataDirectory, Func<DateTime>? clock = null)
    {
        FilePath = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
        now = clock ?? (() => DateTime.Now);
        Load();
    }

    public string? FilePath { get; }

    public IReadOnlyList<NotificationChannel> Channels => channels;

    /// <summary>The schedule as it stands now.</summary>
    public IReadOnlyList<ScheduledNotification> Schedule
    {
        get
        {
            Advance();
            var list = new List<ScheduledNotification>(entries.Count);
            foreach (var e in entries)
                list.Add(new ScheduledNotification(e.Id, e.Channel, e.Title, e.Text, e.FireTime, e.RepeatInterval, e.Status, e.Displayed));
            return list;
        }
    }

    public void CancelAllDisplayedNotifications()
    {
        Advance();
        entries.RemoveAll(static e => e.Status == NotificationStatus.Delivered);
        foreach (var e in entries) e.Displayed = false;
        Save();
    }

    public void RegisterNotificationChannel(NotificationChannel channel)
    {
        channels.RemoveAll(c => c.Id == channel.Id);
        channels.Add(channel);
        Save();
    }

    public int SendNotification(Notification notification, string channelId)
    {
        if (!channels.Exists(c => c.Id == channelId))
        {
            Log.Warning($"notifications: no channel '{channelId}' is registered; '{notification.Title}' is not scheduled");
            return 0;
        }
        var repeat = notification.RepeatInterval is { } r && r > TimeSpan.Zero ? r : (TimeSpan?)null;
        var entry = new Entry
        {
            Id = ++lastId,
            Channel = channelId,
            Title = notification.Title,
            Text = notification.Text,
            FireTime = notification.FireTime,
            RepeatInterval = repeat,
            Status = NotificationStatus.Scheduled,
        };
        entries.Add(entry);
        Advance();
        Save();
        return entry.Id;
    }

    public NotificationStatus CheckScheduledNotificationStatus(int id)
    {
        Advance();
        foreach (var e in entries)
            if (e.Id == id) return e.Status;
        return NotificationStatus.Unknown;
    }

    public void CancelAllNotifications()
    {
        entries.Clear();
        Save();
    }

    /// <summary>Brings the schedule up to the clock: what fell due has been shown.</summary>
    private void Advance()
    {
        var t = now();
        foreach (var e in entries)
        {
            if (e.Status != NotificationStatus.Scheduled || e.FireTime > t) continue;
            e.Displayed = true;
            if (e.RepeatInterval is { } interval)
            {
                var missed = (long)((t - e.FireTime).Ticks / interval.Ticks) + 1;
                e.FireTime += TimeSpan.FromTicks(interval.Ticks * missed);
            }
            else e.Status = NotificationStatus.Delivered;
        }
    }

    private void Save()
    {
        if (FilePath == null) return;
        var file = new ScheduleFile { LastId = lastId, Channels = channels, Notifications = entries };
        var bytes = JsonSerializer.SerializeToUtf8Bytes(file, Json.ScheduleFile);
        if (bytes.AsSpan().SequenceEqual(onDisk) && File.Exists(FilePath)) return;
        var tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // Not forced to disk: the game makes the schedule afresh at every start, so a write lost
            // to a crash costs nothing, while forcing each of start-up's few writes kept the game
            // waiting on the disk. A file left empty by one is set aside as damaged, as any other.
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, FilePath, overwrite: true);
            onDisk = bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{FilePath}: the notification schedule could not be saved: {ex.Message}");
        }
    }

    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            var file = JsonSerializer.Deserialize(bytes.AsSpan(bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0), Json.ScheduleFile)
                ?? throw new JsonException("the file is empty");
            if (file.Channels == null || file.Notifications == null) throw new JsonException("the channel or notification list is missing");
            if (file.Channels.Any(c => c == null)) throw new JsonException("a channel is empty");
            foreach (var e in file.Notifications)
            {
                if (e == null) throw new JsonException("a notification is empty");
                if (string.IsNullOrEmpty(e.Channel) || e.Id <= 0) throw new JsonException($"notification {e.Id} has no channel or no identifier");
                if (e.RepeatInterval is { } every && every <= TimeSpan.Zero) throw new JsonException($"notification {e.Id} repeats every {every}, which is no interval");
            }
            channels.AddRange(file.Channels);
            entries.AddRange(file.Notifications);
            lastId = Math.Max(file.LastId, entries.Count == 0 ? 0 : entries.Max(e => e.Id));
            onDisk = bytes;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            channels.Clear();
            entries.Clear();
            var bad = Path.Combine(Path.GetDirectoryName(FilePath)!, DamagedFileName);
            var place = ex is JsonException { LineNumber: { } line } j ? $"line {line + 1}, position {(j.BytePositionInLine ?? 0) + 1}: " : "";
            try
            {
                File.Move(FilePath, bad, overwrite: true);
                Log.Error($"{FilePath}: the notification schedule is damaged: {place}{ex.Message} It was kept as {bad}; a new schedule starts.");
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{FilePath}: the notification schedule is damaged: {place}{ex.Message} It could not be set aside ({moveEx.Message}).");
            }
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Writes and reads a sample schedule in memory. The first use of the serialisation code costs
    /// tens of milliseconds of loading and compiling; a host that calls this on another core early
    /// spares the start-up scene that wait.
    /// </summary>
    public static void WarmUp()
    {
        var sample = new ScheduleFile { Channels = { new NotificationChannel() }, Notifications = { new Entry { RepeatInterval = TimeSpan.FromDays(1) } } };
        JsonSerializer.Deserialize(JsonSerializer.SerializeToUtf8Bytes(sample, Json.ScheduleFile), Json.ScheduleFile);
    }

    // Serialisation code made when the game is built: nothing is worked out by reflection at start-up.
    private static readonly ScheduleJson Json = new(new JsonSerializerOptions
    {
        WriteIndented = true,
        // The file is read by people, not by a browser: keep apostrophes and accents as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        IncludeFields = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter<NotificationStatus>() },
    });

    [JsonSerializable(typeof(ScheduleFile))]
    private sealed partial class ScheduleJson : JsonSerializerContext;

    private sealed class ScheduleFile
    {
        public int LastId { get; set; }
        public List<NotificationChannel> Channels { get; set; } = new();
        public List<Entry> Notifications { get; set; } = new();
    }

    private sealed class Entry
    {
        public int Id { get; set; }
        public string Channel { get; set; } = "";
        public string Title { get; set; } = "";
        public string Text { get; set; } = "";
        public DateTime FireTime { get; set; }
        public TimeSpan? RepeatInterval { get; set; }
        public NotificationStatus Status { get; set; }
        public bool Displayed { get; set; }
    }
}
