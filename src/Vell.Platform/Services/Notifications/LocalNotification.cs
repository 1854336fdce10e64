namespace Vell.Platform.Services.Notifications;

/// <summary>How a channel's notifications present themselves.</summary>
public enum NotificationStyle
{
    None = 0,
    NoSound = 2,
    Default = 3,
    Popup = 4,
}

/// <summary>What a notification shows on a locked screen.</summary>
public enum NotificationPrivacy
{
    Secret = -1,
    Private = 0,
    Public = 1,
}

/// <summary>A notification channel as the player sees it in the system settings.</summary>
public sealed record NotificationChannel(
    string Id,
    string Name,
    string Description,
    bool ShowsBadge,
    bool ShowsLights,
    bool Vibrates,
    bool HighPriority,
    NotificationStyle Style,
    NotificationPrivacy Privacy,
    long[]? VibrationPattern = null);

/// <summary>A reminder to deliver at a local date-time, while the game may be closed.</summary>
public sealed class LocalNotification
{
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";
    public string LargeIcon { get; set; } = "";
    public string SmallIcon { get; set; } = "";
    public DateTime DeliveryTime { get; set; }
    public int Id { get; set; }
    public bool ShouldAutoCancel { get; set; } = true;
    /// <summary>The channel id the notification is sent on.</summary>
    public string Group { get; set; } = "";
}
