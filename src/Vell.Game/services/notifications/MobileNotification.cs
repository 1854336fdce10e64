/*
 * Schedules local notifications through the NotificationsManager on the same object. StartUp
 * registers the channels, tests whether the platform supports notifications, waits for
 * localization, then subscribes to its two events and schedules the list. Each reminder is
 * cancelled by its id before it is scheduled again, so repeated runs replace it. The reward
 * reminder is scheduled only when a collected reward is announced.
 */
using System.Collections;
using Vell.Channels;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.Services.Notifications;

namespace Vell.Services;

/// <summary>
/// Schedules the reminders: the designer's list, pushed back at every start and rebuilt in a newly chosen
/// language, and the daily-reward reminder one day after the reward day's noon.
/// </summary>
public sealed class MobileNotification : MonoBehaviour
{
    public required DateTimeChannelSO onRewardCollected;
    public List<NotificationChannelSO> NotificationChannels = new();
    public required NotificationSO RewardNotification;
    public List<NotificationSO> Notifications = new();
    public NotificationsManager notificationManager = null!;
    public bool isManagerInitialized { get; private set; }
    public bool isPlatformSupported { get; private set; }
    /// <summary>
    /// True only once StartUp has subscribed, so that OnDisable during the wait for localization
    /// has nothing to undo.
    /// </summary>
    bool listening;

    protected override void Start() => StartCoroutine(StartUp());

    protected override void OnDisable()
    {
        if (!listening) return;
        listening = false;
        onRewardCollected.OnEventRaised -= reScheculeRewardNotification;
        LocalizationSettings.SelectedLocaleChanged -= LocalizationSettings_SelectedLocaleChanged;
    }

    IEnumerator StartUp()
    {
        notificationManager = GetComponent<NotificationsManager>()!;
        InitiliazeNotificationManager();
        // A trial notification, used only for its null check: null means that the platform has no
        // support, and later scheduling is skipped.
        isPlatformSupported = notificationManager.CreateNotification() is not null;
        while (!LocalizationSettings.InitializationOperation.IsDone) yield return null;
        // Placed after the wait because both handlers resolve localized texts.
        onRewardCollected.OnEventRaised += reScheculeRewardNotification;
        LocalizationSettings.SelectedLocaleChanged += LocalizationSettings_SelectedLocaleChanged;
        listening = true;
        SetUpNotifications();
    }

    void InitiliazeNotificationManager()
    {
        // Both StartUp and CreateNotification call this; the flag keeps the channels from being
        // registered twice.
        if (isManagerInitialized) return;
        isManagerInitialized = true;
        notificationManager.Initialize(NotificationChannels.Select(c => new NotificationChannel(
            c.ChannelId, c.ChannelName, c.Description, c.CanShowBadge, c.EnableLights, c.EnableVibration,
            c.HighPriority, c.NotificationStyle, c.PrivacyMode)));
    }

    void SetUpNotifications()
    {
        if (!isPlatformSupported) return;
        foreach (var reminder in Notifications)
        {
            // Cancelling first moves the reminder instead of adding a second one. With a fire time
            // of 1440 minutes, a start on Monday at 10:00 sets Tuesday 10:00, and a start on
            // Tuesday at 9:00 moves it to Wednesday 9:00.
            notificationManager.CancelNotification(reminder.NotificationID);
            var notification = CreateNotification(reminder);
            if (notification is not null) notificationManager.ScheduleNotification(notification);
        }
    }

    LocalNotification? CreateNotification(NotificationSO reminder) =>
        CreateNotification(reminder, Clock.Now.AddMinutes(reminder.FireTimeInMinutes));

    LocalNotification? CreateNotification(NotificationSO reminder, DateTime deliveryTime)
    {
        // A reminder without a channel is a setup error and throws, unlike a platform without
        // support, which yields null and is passed over by the callers.
        if (reminder.ChannelToUse is null)
            throw new InvalidOperationException($"Reminder {reminder.NotificationID} ('{reminder.name}') names no channel.");
        InitiliazeNotificationManager();
        var notification = notificationManager.CreateNotification();
        if (notification is null) return null;
        // The text is resolved here in the current language and stays fixed in the notification.
        notification.Title = reminder.Title.GetLocalizedString();
        notification.Text = reminder.Text.GetLocalizedString();
        notification.LargeIcon = reminder.LargeIcon;
        notification.SmallIcon = reminder.SmallIcon;
        notification.DeliveryTime = deliveryTime;
        notification.Id = reminder.NotificationID;
        notification.ShouldAutoCancel = reminder.ShouldAutoCancel;
        notification.Group = reminder.ChannelToUse.ChannelId;
        return notification;
    }

    /// <summary>
    /// Counts from the time passed in, not from now: a reward time of Monday noon gives Tuesday
    /// noon, however late the event arrives.
    /// </summary>
    public void reScheculeRewardNotification(DateTime lastTimeRewarded)
    {
        if (!isPlatformSupported) return;
        notificationManager.CancelNotification(RewardNotification.NotificationID);
        var notification = CreateNotification(RewardNotification, lastTimeRewarded.AddDays(1));
        if (notification is not null) notificationManager.ScheduleNotification(notification);
    }

    /// <summary>
    /// Scheduled texts do not follow the language, so the list is rebuilt, which also restarts each
    /// countdown from now.
    /// </summary>
    void LocalizationSettings_SelectedLocaleChanged(Locale locale) => SetUpNotifications();
}
