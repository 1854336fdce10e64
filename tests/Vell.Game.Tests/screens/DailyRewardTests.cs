/*
 * Plays the daily reward through its popup: a date is raised on the date channel, the show
 * sequence is waited out, and the offer is read from the screen and collected by click or back
 * key. Check, OfferedIndex and CollectNow are those three steps and are called in that order. The
 * results are read from the reward config, the player's database and the files on disk.
 * CheckOnTheWorldClock replaces the raised date with a real request to the time service.
 */
using Vell.Data;
using Vell.Data.Saving;
using Vell.Platform;
using Vell.Platform.Services.OnlineTime;
using Xunit;

namespace Vell.Game.Tests.Screens;

/// <summary>The daily reward driven by the date channel: the schedule 0, 1, 2, 2..., breaks, noon boundaries, restarts.</summary>
public sealed class DailyRewardTests : IDisposable
{
    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    const string Holder = ScreensHost.Popups + "RewardPopup/";
    const string Offer = Holder + "Popup";
    const string Collect = Offer + "/Panel/GetRewardButton";
    const string Schedule = Holder + "DailyRewardInfo";
    const string NoConnection = Holder + "ConnectionFailed";

    static readonly DateTime Day = new(2026, 3, 14);

    /// <summary>
    /// Looked up on each use, so that after a restart it gives the config the host holds then.
    /// </summary>
    RewardSO rewards => run.host.Assets.Config.Reward;

    string FilePath => Path.Combine(run.host.DataPath, RewardSO.FileName);

    /// <summary>Delivers a date check as the world clock would, then waits out the show sequence.</summary>
    void Check(DateTime date)
    {
        // The popups appear with a delay: the test of the failed check finds its panel still
        // hidden after 0.5 seconds and shown after 1.5.
        run.host.Assets.Channels.onDateRecieved.RaiseEvent(date);
        run.Advance(1.5);
    }

    /// <summary>
    /// Needs an offer on screen. The four seconds let the coins finish flying; the cash itself is
    /// credited at once.
    /// </summary>
    void CollectNow()
    {
        run.Click(Collect);
        run.Advance(4);
    }

    /// <summary>
    /// Finds the schedule entry by comparing its localized name with the one on screen. The first
    /// match wins, so two rewards of the same name could not be told apart.
    /// </summary>
    int OfferedIndex()
    {
        Assert.True(run.Shown(Offer));
        var name = run.TextAt(Offer + "/Panel/Name");
        for (int i = 0; i < rewards.Rewards.Length; i++)
            if (new Vell.Platform.Localization.LocalizedString(RewardBuilder.Table, rewards.Rewards[i].RewardName).GetLocalizedString() == name)
                return i;
        throw new InvalidOperationException("The offer shows no reward of the schedule: " + name);
    }

    [Fact]
    public void Consecutive_days_grant_the_first_second_and_then_the_third_reward_with_its_effects()
    {
        double cash = run.database.cash, diamonds = run.database.diamond;
        // Noon or later: a reward counts from noon of its day.
        var hours = new[] { 10, 23, 12, 13, 19 };
        // Past the end of the schedule the third reward repeats, and the collected list goes on
        // growing with index 2.
        var expected = new[] { 0, 1, 2, 2, 2 };
        var lists = new[] { new[] { 0 }, [0, 1], [0, 1, 2], [0, 1, 2, 2], [0, 1, 2, 2, 2] };
        for (int d = 0; d < hours.Length; d++)
        {
            Check(Day.AddDays(d).AddHours(hours[d]));
            Assert.Equal(expected[d], OfferedIndex());
            CollectNow();
            Assert.False(run.Shown(Offer));
            Assert.Equal(lists[d], rewards.CollectedRewardIndexes);
            Assert.Equal(d + 1, rewards.PlayCount);
            Assert.Equal(Day.AddDays(d).AddHours(12), rewards.LastTimeRewarded);
        }
        // Over the five days the coin and diamond rewards are each granted once, and the boost
        // three times.
        Assert.Equal(cash + 2000, run.database.cash);
        Assert.Equal(diamonds + 10, run.database.diamond);
        // Three boost rewards of one kind share one entry.
        var item = Assert.Single(run.database.item);
        Assert.Equal((2, 3600, 3), (item.effective, item.duration, item.itemCount));
        // The player's entry must be a separate object: stacking to three on the shared one would
        // change the reward in the schedule, whose count has to stay 1.
        Assert.NotSame(rewards.Rewards[2].item, item);
        Assert.Equal(1, rewards.Rewards[2].item.itemCount);
    }

    [Fact]
    public void Every_kind_of_reward_is_on_disk_as_soon_as_it_is_collected()
    {
        for (int d = 0; d < 3; d++)
        {
            Check(Day.AddDays(d).AddHours(13));
            var kind = rewards.Rewards[OfferedIndex()].RewardType;
            CollectNow();
            // Read as the next start would after a crash now: nothing waits for the minute's autosave, only for the
            // save the collect asked for, which is written off the frame.
            Vell.Data.Saving.SaveWriter.Current.WaitIdle();
            // A fresh SaveSystem reads the file, so the comparison is between disk and memory.
            var saved = new SaveSystem(run.database).LoadFromFile<DatabaseSO.SaveData>()!.Value;
            Assert.True(run.database.cash == saved.cash, $"{kind}: cash");
            Assert.True(run.database.diamond == saved.diamond, $"{kind}: diamonds");
            Assert.Equal(run.database.item.Select(i => (i.effective, i.duration, i.itemCount)), saved.item.Select(i => (i.effective, i.duration, i.itemCount)));
        }
        // Guards the loop above: its three days cover the three kinds only while the schedule
        // starts in this order.
        Assert.Equal([RewardType.Coin, RewardType.Diamond, RewardType.Boost], rewards.Rewards.Take(3).Select(r => r.RewardType));
    }

    [Fact]
    public void A_world_clock_answer_a_year_ahead_blocks_honest_days_only_until_they_have_held_for_a_day()
    {
        // This reward counts from noon on 14 March 2027, so honest dates in 2026 lie before it.
        Check(Day.AddDays(365).AddHours(10));
        Assert.Equal(0, OfferedIndex());
        CollectNow();

        // Honest answers from the next day on: one that stands alone changes nothing...
        Check(Day.AddDays(1).AddHours(10));
        Assert.False(run.Shown(Offer));
        // This answer agrees with the stray clock, 23 hours after its reward, and so grants
        // nothing. It also ends the run of the honest answer before it: otherwise that one would
        // have held for 25 hours by the last check before the restart.
        Check(Day.AddDays(366).AddHours(11));
        Assert.False(run.Shown(Offer));
        // The honest run starts anew here. The next check comes 23 hours later, still short of a
        // day, and the one after the restart exactly 24 hours later. The restart between them
        // shows that the run is kept on disk.
        Check(Day.AddDays(1).AddHours(12));
        Check(Day.AddDays(2).AddHours(11));
        Assert.False(run.Shown(Offer));

        // ...one that has held for a day is the truth: the stray reward counts as taken a day before.
        run.host.Restart();
        Check(Day.AddDays(2).AddHours(12));
        Assert.Equal(1, OfferedIndex());
        CollectNow();
        Assert.Equal(Day.AddDays(2).AddHours(12), rewards.LastTimeRewarded);
        // From here the ordinary rule applies again: 25 hours after the noon of the last reward
        // the next one is due.
        Check(Day.AddDays(3).AddHours(13));
        Assert.Equal(2, OfferedIndex());
        CollectNow();
        Assert.Equal([0, 1, 2], rewards.CollectedRewardIndexes);
    }

    /// <summary>Asks the world clock (the stand-in, running the given time ahead of the device) and lets the game read its answer.</summary>
    void CheckOnTheWorldClock(TimeSpan ahead)
    {
        // The settings are static, so the offset stays in force until the next call sets another.
        TimeService.Settings = TimeService.Settings with { LatencyMs = 0, WorldClockOffsetSeconds = ahead.TotalSeconds };
        var check = run.host.Find<DateAndConnectionController>("TimeService");
        run.host.Assets.Channels.onDateRequested.RaiseEvent();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The request completes in real time while the game moves only by frames. The loop sleeps
        // until the answers are in, then runs a frame so the game can read and remove them; the
        // limit of ten real seconds keeps a lost answer from hanging the test.
        while (check.pendingRequests.Count > 0)
        {
            Assert.True(watch.Elapsed.TotalSeconds < 10, "the world clock did not answer");
            if (check.pendingRequests.All(r => r.isDone)) run.host.Frames(1);
            else Thread.Sleep(2);
        }
        run.Advance(1.5);
    }

    [Fact]
    public void The_world_clock_a_year_ahead_for_one_answer_then_honest_again_pays_on_honest_days_from_the_second()
    {
        CheckOnTheWorldClock(TimeSpan.FromDays(365));
        Assert.Equal(0, OfferedIndex());
        CollectNow();

        // The first honest answer comes a day after the stray one and only starts the wait. The
        // second, another day on, completes it and continues the streak with index 1.
        run.host.Restart(TimeSpan.FromDays(1));
        CheckOnTheWorldClock(TimeSpan.Zero);
        Assert.False(run.Shown(Offer));
        run.host.Restart(TimeSpan.FromDays(1));
        CheckOnTheWorldClock(TimeSpan.Zero);
        Assert.Equal(1, OfferedIndex());
    }

    [Fact]
    public void A_gap_of_two_days_restarts_the_streak_and_grants_the_first_reward_twice()
    {
        Check(Day.AddHours(9));
        CollectNow();
        Check(Day.AddDays(1).AddHours(13));
        CollectNow();
        // A restarted streak differs from a first one: it grants index 0 on two days before moving
        // on, where a new player gets 0, 1, 2.
        var expected = new[] { 0, 0, 1, 2 };
        var lists = new[] { new[] { 0 }, [0, 0], [0, 0, 1], [0, 0, 1, 2] };
        for (int i = 0; i < expected.Length; i++)
        {
            // The first of these checks is on 18 March at 15:00, 75 hours after noon on the 15th;
            // the 16th and 17th were missed. The old list of 0 and 1 is dropped, not extended.
            Check(Day.AddDays(4 + i).AddHours(15));
            Assert.Equal(expected[i], OfferedIndex());
            CollectNow();
            Assert.Equal(lists[i], rewards.CollectedRewardIndexes);
        }
    }

    // A reward collected at 23:50 counts from noon of its day; a date before it (a clock set back) grants nothing.
    [Theory]
    [InlineData(-48, 0, -1)]
    [InlineData(-24, 0, -1)]
    [InlineData(11, 59, -1)]
    [InlineData(12, 0, 1)]
    [InlineData(35, 59, 1)]
    [InlineData(36, 0, 0)]
    public void Days_count_from_noon_of_the_last_reward_day(int hoursAfterNextMidnight, int minutes, int expectedIndex)
    {
        Check(Day.AddHours(23).AddMinutes(50));
        CollectNow();
        var saved = File.ReadAllBytes(FilePath);

        // The hours count from midnight after the reward, which itself counts from noon on 14
        // March. So 11:59 is 23:59 hours later and too early, 12:00 is 24 hours and grants the
        // second reward, 35:59 is 47:59 hours and still does, and 36:00 is 48 hours, which breaks
        // the streak and offers index 0 again.
        Check(Day.AddDays(1).AddHours(hoursAfterNextMidnight).AddMinutes(minutes));

        // A negative index stands for no offer; then the reward file must also be unchanged, byte
        // for byte.
        if (expectedIndex < 0)
        {
            Assert.False(run.Shown(Offer));
            Assert.Equal(saved, File.ReadAllBytes(FilePath));
            Assert.Equal([0], rewards.CollectedRewardIndexes);
            Assert.Equal(1, rewards.PlayCount);
        }
        else
        {
            Assert.Equal(expectedIndex, OfferedIndex());
        }
    }

    [Fact]
    public void The_back_key_collects_and_the_collection_is_announced_with_the_reward_time()
    {
        var announced = new List<DateTime>();
        run.host.Assets.Channels.onRewardCollected.OnEventRaised += announced.Add;
        double cash = run.database.cash;
        Check(Day.AddHours(8));
        Assert.Equal(0, OfferedIndex());
        Assert.Equal(GameUtilities.Currencies.Convert(2000), run.TextAt(Offer + "/Panel/Amount"));

        run.host.PressBack();
        // The popup is gone and the cash credited at once; the coins only show it arriving.
        Assert.False(run.Shown(Offer));
        Assert.Equal(cash + 2000, run.database.cash);
        // The check came at 8:00, yet the announced time is noon, the moment the next day is
        // counted from.
        Assert.Equal([Day.AddHours(12)], announced);
        // Waits for the coins to arrive, to show that their arrival doesn't credit the cash a
        // second time.
        run.Advance(4);
        Assert.Equal(cash + 2000, run.database.cash);
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void A_reward_left_on_offer_is_offered_again_after_a_restart_and_a_collected_one_is_not()
    {
        Check(Day.AddHours(8));
        CollectNow();
        Check(Day.AddDays(1).AddHours(13));
        Assert.Equal(1, OfferedIndex());

        run.host.Restart();
        Check(Day.AddDays(1).AddHours(14));
        Assert.Equal(1, OfferedIndex());
        CollectNow();

        run.host.Restart();
        // Only eight hours past the noon the collected reward counts from, so nothing is due.
        Check(Day.AddDays(1).AddHours(20));
        Assert.False(run.Shown(Offer));
        Check(Day.AddDays(2).AddHours(13));
        Assert.Equal(2, OfferedIndex());
        Assert.Equal([0, 1, 2], run.host.Assets.Config.Reward.CollectedRewardIndexes);
    }

    [Fact]
    public void Further_checks_while_the_first_reward_is_offered_keep_the_offer()
    {
        double cash = run.database.cash;
        // One check before the first is shown, one while it is shown.
        run.host.Assets.Channels.onDateRecieved.RaiseEvent(Day.AddHours(8));
        Check(Day.AddHours(8).AddMinutes(1));
        Check(Day.AddHours(8).AddMinutes(5));
        Assert.Equal(0, OfferedIndex());
        CollectNow();
        Assert.Equal(cash + 2000, run.database.cash);
        Assert.Equal(1, rewards.PlayCount);
    }

    [Fact]
    public void A_failed_check_shows_the_no_connection_panel_even_with_no_reward_due_and_changes_nothing()
    {
        Check(Day.AddHours(8));
        CollectNow();
        var saved = File.ReadAllBytes(FilePath);

        // DateTime.MinValue on the date channel means that the check failed.
        run.host.Assets.Channels.onDateRecieved.RaiseEvent(DateTime.MinValue);
        run.Advance(0.5);
        Assert.False(run.Shown(NoConnection));
        run.Advance(1);
        Assert.True(run.Shown(NoConnection));
        Assert.False(run.Shown(Offer));
        run.host.PressBack();
        Assert.False(run.Shown(NoConnection));

        // Fails a second time so that the other way out, the OK button, is tried after the back
        // key.
        Check(DateTime.MinValue);
        run.Click(NoConnection + "/Panel/OkButton");
        Assert.False(run.Shown(NoConnection));
        Assert.Equal(saved, File.ReadAllBytes(FilePath));
        Assert.Equal(1, rewards.PlayCount);
    }

    [Fact]
    public void The_schedule_strikes_through_the_collected_rewards_as_of_its_first_showing()
    {
        Check(Day.AddHours(8));
        CollectNow();
        Check(Day.AddDays(1).AddHours(13));
        CollectNow();

        run.Click(ObjectPaths.DailyRewardButton);
        run.Advance(0.5);
        Assert.True(run.Shown(Schedule));
        for (int i = 0; i < 3; i++)
        {
            string day = Schedule + "/Panel/Days/Day" + i;
            // Two rewards were collected before the schedule was first opened, so the first two
            // days are struck through and the third isn't.
            Assert.Equal(i < 2, run.Shown(day + "/OverLine"));
            Assert.Equal(rewards.Rewards[i].RewardIcon, run.host.Find<Vell.Platform.UI.Image>(day + "/Icon").sprite);
            Assert.Equal(rewards.Rewards[i].RewardIcon, run.host.Find<Vell.Platform.UI.Image>(day + "/Label/Value/Icon").sprite);
            Assert.Equal(GameUtilities.Currencies.Convert(rewards.Rewards[i].RewardAmount), run.TextAt(day + "/Label/Value"));
        }
        run.host.PressBack();
        Assert.False(run.Shown(Schedule));
        // The back key closed the schedule only; it did not also ask to quit.
        Assert.False(run.Shown(ObjectPaths.Confirm));

        Check(Day.AddDays(2).AddHours(13));
        CollectNow();
        run.host.Assets.Channels.showDailyRewardInfoPopup.RaiseEvent(true);
        // The third reward is collected by now, but the schedule keeps the marks it was given when
        // first shown.
        Assert.False(run.Shown(Schedule + "/Panel/Days/Day2/OverLine"));
        run.Click(Schedule + "/Panel/CloseButton");
        Assert.False(run.Shown(Schedule));
    }
}
