using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.Services.Notifications;

namespace Vell.Services;

/// <summary>One notification channel of the system, as the designer set it up.</summary>
public sealed class NotificationChannelSO : ScriptableObject
{
    public string Info = "Make sure all notification Ids are unique";
    public string ChannelId = "";
    public string ChannelName = "";
    public bool HighPriority;
    public string Description = "";
    public NotificationStyle NotificationStyle;
    public bool EnableLights;
    public bool EnableVibration;
    public NotificationPrivacy PrivacyMode;
    public bool CanShowBadge;
}

/// <summary>One reminder: its texts in the current language, icons, delay, channel and id.</summary>
public sealed class NotificationSO : ScriptableObject
{
    public LocalizedString Title = new();
    public LocalizedString Text = new();
    public string LargeIcon = "";
    public string SmallIcon = "";
    public float FireTimeInMinutes;
    public NotificationChannelSO? ChannelToUse;
    public int NotificationID;
    public bool ShouldAutoCancel = true;
}
