/*
 * Turns the JSON configuration into reminder and channel objects ready for use. The parameterless
 * load picks the path under the assets folder and hands it to the other, which deserializes into
 * private shape classes and then converts each reminder, swapping text keys for localized strings
 * and the channel id for the channel object itself. Malformed JSON, a missing reward or an unknown
 * channel ends in InvalidDataException, so a returned instance is complete.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Vell.Platform;
using Vell.Platform.Localization;

namespace Vell.Services;

/// <summary>The reminder channels and reminders the designer set up, read from <c>config/notifications.json</c>.</summary>
public sealed class NotificationSettings
{
    public const string FileName = "notifications.json";
    public const string Table = "Notifications";

    public required IReadOnlyList<NotificationChannelSO> Channels { get; init; }
    public required IReadOnlyList<NotificationSO> Reminders { get; init; }
    public required NotificationSO Reward { get; init; }

    /// <summary>
    /// The property names are the JSON keys, matched with exact case. A list left out of the file
    /// stays empty, while the reward has no default and is checked after reading.
    /// </summary>
    sealed class FileShape
    {
        public List<NotificationChannelSO> channels { get; init; } = new();
        public List<ReminderShape> reminders { get; init; } = new();
        public ReminderShape? reward { get; init; }
    }

    /// <summary>
    /// A reminder as written in the file: Title and Text are keys of the localization table, and
    /// Channel is a ChannelId still to be looked up.
    /// </summary>
    sealed class ReminderShape
    {
        public string name { get; init; } = "";
        public string Title { get; init; } = "";
        public string Text { get; init; } = "";
        public string LargeIcon { get; init; } = "";
        public string SmallIcon { get; init; } = "";
        public float FireTimeInMinutes { get; init; }
        public string Channel { get; init; } = "";
        public int NotificationID { get; init; }
        public bool ShouldAutoCancel { get; init; } = true;
    }

    /// <summary>
    /// IncludeFields is needed because NotificationChannelSO keeps its settings in public fields,
    /// which the serializer skips by default. Enum values may be written by name.
    /// </summary>
    static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new JsonStringEnumConverter() },
    };

    public static NotificationSettings Load() => Load(Path.Combine(Application.assetsPath, "config", FileName));

    public static NotificationSettings Load(string path)
    {
        FileShape? file;
        // Only JSON errors are reworded to name the file; a missing or unreadable file surfaces as
        // its own IO exception.
        try { file = JsonSerializer.Deserialize<FileShape>(File.ReadAllText(path), options); }
        catch (JsonException e) { throw new InvalidDataException($"Notification configuration '{path}' is malformed: {e.Message}", e); }
        // Also catches a file holding just the literal null, which deserializes to no object.
        if (file?.reward is null) throw new InvalidDataException($"Notification configuration '{path}' has no reward reminder.");
        var channels = file.channels;
        // Find takes the first match, so of two channels sharing an id the later one gets no
        // reminders.
        NotificationSO Reminder(ReminderShape r) => new()
        {
            name = r.name,
            Title = new LocalizedString(Table, r.Title),
            Text = new LocalizedString(Table, r.Text),
            LargeIcon = r.LargeIcon,
            SmallIcon = r.SmallIcon,
            FireTimeInMinutes = r.FireTimeInMinutes,
            // A reminder must name a channel of this file: the mistake shows at start, not at the first schedule.
            ChannelToUse = channels.Find(c => c.ChannelId == r.Channel)
                ?? throw new InvalidDataException($"Reminder '{r.name}' in '{path}' names the unknown channel '{r.Channel}'."),
            NotificationID = r.NotificationID,
            ShouldAutoCancel = r.ShouldAutoCancel,
        };
        // ToList runs the conversion here; a lazy Select would put off the unknown-channel error
        // until the list is first read.
        return new NotificationSettings { Channels = channels, Reminders = file.reminders.Select(Reminder).ToList(), Reward = Reminder(file.reward) };
    }
}
