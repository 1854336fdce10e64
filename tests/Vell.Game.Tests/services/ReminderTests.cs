/*
 * Checks when reminders are scheduled, replaced, delivered and saved. MobileNotification decides
 * what to schedule, at each start, on a language change and when a reward is collected;
 * NotificationsManager keeps the pending list, delivers what is due and stores the list in a file.
 * Times are compared with the host's own clock, which the tests move with Restart and Away, so no
 * real waiting is involved.
 */
using Vell.Game.Tests.Hosting;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.Services.Notifications;

namespace Vell.Game.Tests.Services;

public sealed class ReminderTests : IDisposable
{
    readonly GameHost host = new();

    public void Dispose()
    {
        // The selected locale is static and outlives the host, so it is put back for the tests
        // that follow.
        LocalizationSettings.SelectedLocale = LocalizationSettings.AvailableLocales.GetLocale("en")!;
        host.Dispose();
    }

    NotificationsManager scheduler => host.Find<NotificationsManager>("Notifications");

    MobileNotification reminders => host.Find<MobileNotification>("Notifications");

    NotificationSettings settings => host.Assets.Notifications;

    /// <summary>
    /// Exactly one must match: a lost reminder fails here, and so does an old one left beside its
    /// replacement.
    /// </summary>
    LocalNotification PendingWith(int id) => Assert.Single(scheduler.Pending, n => n.Id == id);

    [Fact]
    public void Every_start_schedules_each_reminder_its_delay_after_that_start_and_replaces_the_last()
    {
        var started = host.Clock.Now;
        // The equal count also shows that the reward reminder is not pending until a reward is
        // collected.
        Assert.Equal(settings.Reminders.Count, scheduler.Pending.Count);
        foreach (var r in settings.Reminders)
        {
            var n = PendingWith(r.NotificationID);
            Assert.Equal(started.AddMinutes(r.FireTimeInMinutes), n.DeliveryTime);
            Assert.Equal(r.ChannelToUse!.ChannelId, n.Group);
            Assert.Equal(r.Title.GetLocalizedString(), n.Title);
        }

        host.Restart(TimeSpan.FromMinutes(30));
        var restarted = host.Clock.Now;
        foreach (var r in settings.Reminders)
            Assert.Equal(restarted.AddMinutes(r.FireTimeInMinutes), PendingWith(r.NotificationID).DeliveryTime);
    }

    [Fact]
    public void A_reminder_whose_time_came_while_the_game_was_closed_is_delivered_at_the_next_start()
    {
        var first = settings.Reminders.MinBy(r => r.FireTimeInMinutes)!;
        // One minute past the shortest delay, so that reminder is due while the others are still
        // ahead.
        host.Restart(TimeSpan.FromMinutes(first.FireTimeInMinutes + 1));
        var delivered = Assert.Single(scheduler.delivered);
        Assert.Equal(first.NotificationID, delivered.Id);
        // Scheduled again from this start.
        Assert.Equal(host.Clock.Now.AddMinutes(first.FireTimeInMinutes), PendingWith(first.NotificationID).DeliveryTime);
    }

    [Fact]
    public void The_daily_reward_reminder_comes_one_day_after_the_reward_days_noon()
    {
        // Collected at 23:50: the reward day's noon mark is 12:00 of that day.
        var noon = new DateTime(2026, 3, 14, 12, 0, 0);
        // The event carries the noon mark and not the moment of collecting, and the delivery time
        // is counted from that mark.
        host.Assets.Channels.onRewardCollected.RaiseEvent(noon);
        var n = PendingWith(settings.Reward.NotificationID);
        Assert.Equal(new DateTime(2026, 3, 15, 12, 0, 0), n.DeliveryTime);
        Assert.Equal("rewards", n.Group);

        host.Assets.Channels.onRewardCollected.RaiseEvent(noon.AddDays(1));
        // The second collection moves the reminder on by a day; PendingWith fails if the first one
        // is still there.
        Assert.Equal(new DateTime(2026, 3, 16, 12, 0, 0), PendingWith(settings.Reward.NotificationID).DeliveryTime);
    }

    [Fact]
    public void Changing_the_language_twice_leaves_one_reminder_per_id_in_the_last_language_and_restarts_the_delays()
    {
        // Moves the clock away from the start, so a delay still counted from the start would be
        // ten minutes off.
        host.Away(TimeSpan.FromMinutes(10));
        LocalizationSettings.SelectedLocale = LocalizationSettings.AvailableLocales.GetLocale("tr")!;
        LocalizationSettings.SelectedLocale = LocalizationSettings.AvailableLocales.GetLocale("de")!;
        foreach (var r in settings.Reminders)
        {
            var n = PendingWith(r.NotificationID);
            Assert.Equal(r.Title.GetLocalizedString(), n.Title);
            Assert.Equal(host.Clock.Now.AddMinutes(r.FireTimeInMinutes), n.DeliveryTime);
        }
        // A literal title, because the comparison above takes both sides from the same
        // localization lookup.
        Assert.Equal("Die Herde sind voll!", PendingWith(1).Title);
    }

    [Fact]
    public void Two_reminders_with_one_id_leave_only_the_later_pending()
    {
        var channel = settings.Channels[0];
        NotificationSO Reminder(string title, float minutes) => new()
        {
            Title = new LocalizedString(NotificationSettings.Table, title),
            Text = new LocalizedString(NotificationSettings.Table, "KitchenText"),
            FireTimeInMinutes = minutes,
            ChannelToUse = channel,
            NotificationID = 7,
        };
        // Setting the list schedules nothing by itself; the language change below makes the
        // component go through it again. The second entry takes the place of the first, as both
        // have id 7.
        reminders.Notifications = [Reminder("KitchenTitle", 60), Reminder("MissedTitle", 90)];
        LocalizationSettings.SelectedLocale = LocalizationSettings.AvailableLocales.GetLocale("es")!;
        var n = PendingWith(7);
        Assert.Equal("¡Te echamos de menos!", n.Title);
        Assert.Equal(host.Clock.Now.AddMinutes(90), n.DeliveryTime);
    }

    [Fact]
    public void Where_notifications_are_not_supported_nothing_is_ever_scheduled()
    {
        var manager = scheduler;
        // The normal start has already scheduled these three, so they are cleared for the empty
        // list at the end to mean something.
        manager.CancelNotification(1);
        manager.CancelNotification(2);
        manager.CancelNotification(3);
        // Must be set before the new component is added, since that component finds out about
        // support while it starts up.
        manager.supported = false;
        var fresh = new MobileNotification
        {
            onRewardCollected = host.Assets.Channels.onRewardCollected,
            NotificationChannels = [.. settings.Channels],
            Notifications = [.. settings.Reminders],
            RewardNotification = settings.Reward,
        };
        // Switched off so that only the new component is left to answer the reward event.
        reminders.enabled = false;
        manager.gameObject.AddComponent(fresh);
        host.Frames(3);
        host.Assets.Channels.onRewardCollected.RaiseEvent(host.Clock.Now);
        Assert.False(fresh.isPlatformSupported);
        // Initialization still completes without support; only the scheduling is left out.
        Assert.True(fresh.isManagerInitialized);
        Assert.Empty(manager.Pending);
    }
    // The reminders the file holds, read as the next start reads them.
    List<LocalNotification> OnDisk() =>
        System.Text.Json.JsonSerializer.Deserialize<List<LocalNotification>>(File.ReadAllText(Path.Combine(host.DataPath, NotificationsManager.FileName)))!;

    /// <summary>
    /// The first case makes the temporary file unwritable, so the old list must survive. In the
    /// second the list's own path is a link to the full device; the rename replaces the link
    /// itself, so the new list arrives.
    /// </summary>
    [SkippableTheory]
    [InlineData(NotificationsManager.FileName + ".tmp")]
    [InlineData(NotificationsManager.FileName)]
    public void A_list_of_reminders_that_cannot_be_written_where_it_goes_is_never_left_empty(string onFullDevice)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/dev/full"), "needs /dev/full");
        // Read before the link is made, because the second case deletes this very file.
        var before = OnDisk();
        Assert.Equal(settings.Reminders.Count, before.Count);
        string path = Path.Combine(host.DataPath, onFullDevice);
        // The link cannot be created over an existing file; deleting one that is not there does
        // nothing.
        File.Delete(path);
        // A device that is always full: whatever is written there is lost.
        File.CreateSymbolicLink(path, "/dev/full");

        host.Away(TimeSpan.FromMinutes(5));
        host.Assets.Channels.onRewardCollected.RaiseEvent(host.Clock.Now);

        // Written whole beside it and renamed, or not at all: the old list or the new one, never an empty file.
        var expected = onFullDevice == NotificationsManager.FileName ? scheduler.Pending : before;
        // Sorted pairs of id and time, so the order in the file does not matter.
        Assert.Equal(expected.Select(n => (n.Id, n.DeliveryTime)).Order(), OnDisk().Select(n => (n.Id, n.DeliveryTime)).Order());
        // In memory the reward reminder is pending in both cases, even where the file could not be
        // written.
        Assert.Contains(scheduler.Pending, n => n.Id == settings.Reward.NotificationID);
    }
}
