/*
 * Checks that dates in save files survive a change of system culture, and that the game writes
 * them back in one fixed form. The restart tests share one path: put state into the running game,
 * shut the engine down, decode a save file, patch its dates, encode it again, then restart the
 * host some time later. What the game did with a date shows in the time it counted as away: the
 * boost left over and the idle cash offered. A file's write time is part of the input, because it
 * settles which of two day and month orders is meant.
 */
extern alias legacy;

using System.Globalization;
using System.Runtime.Serialization.Formatters.Binary;
using Vell.Data;
using Vell.Data.Saving;
using Vell.Game.Tests.Economy;
using Vell.Game.Tests.Screens;
using Vell.Platform;
using Old = legacy::Vell.Data;

namespace Vell.Game.Tests.Persistence;

/// <summary>
/// Saves whose dates an earlier build wrote in the device's culture, opened after the player changed the
/// system language; and the fixed form this build writes.
/// </summary>
public sealed class StoredDateTests : IDisposable
{
    // Day and month both fit either way round: 4 March reads as 3 April in the other order.
    static readonly DateTime Saved = new(2026, 3, 4, 10, 0, 0, DateTimeKind.Local);
    /// <summary>
    /// The 25 hours are 90,000 seconds: less than the 100,000 seconds of boost set below, more than
    /// the 500 of the manager's cooldown, and enough for the claimed gift to come free again.
    /// </summary>
    static readonly TimeSpan Away = TimeSpan.FromHours(25);
    /// <summary>
    /// Idle cash earned per second; the expected offline gains multiply it by seconds away.
    /// </summary>
    const double Idle = 5;

    /// <summary>
    /// xUnit builds a new instance for each case, so every theory row gets its own host, with its
    /// clock starting at the moment the dates are built from.
    /// </summary>
    readonly ScreensHost run = new(start: Saved);

    public void Dispose() => run.Dispose();

    string RestaurantFile => Path.Combine(run.host.DataPath, "Restaurant1.rest");
    string DatabaseFile => Path.Combine(run.host.DataPath, DatabaseSO.FileName);

    /// <summary>
    /// Pairs each game culture with each, itself included, so reading back in the writer's own
    /// culture is covered too.
    /// </summary>
    public static TheoryData<string, string> CulturePairs()
    {
        var pairs = new TheoryData<string, string>();
        foreach (var writer in LocalDateText.GameCultures)
            foreach (var reader in LocalDateText.GameCultures)
                pairs.Add(writer.Name, reader.Name);
        return pairs;
    }

    /// <summary>
    /// Sets up what the restart must catch up on: idle income, an ad boost, a manager cooling down, a gift
    /// claimed today. Then quits and rewrites every stored date as an earlier build would have in the
    /// writer's culture, with the file times the save left.
    /// </summary>
    void SaveAsAnEarlierBuild(CultureInfo writer)
    {
        // State has to be set before the shutdown below, since the files patched afterwards are
        // those the shut down game leaves.
        run.restaurant.idleCash = Idle;
        // Outlasts the 90,000 seconds away, so the ad's income factor applies to the whole offline
        // gain.
        run.restaurant.BoostData.RemainingBoostCount = 100_000;
        // Last active 100 seconds before the save with 500 seconds remaining: the cooldown can
        // only be over if the time away is counted.
        run.restaurant.ManagerProfiles.Add(new ManagerProfile
        {
            assign = true,
            location = Location.Restaurant,
            skill = ManagerSkill.WalkingSpeed,
            experience = Experience.Junior,
            state = ManagerState.Cooldown,
            remainingTime = 500,
            lastActive = LocalDateText.Print(Saved.AddSeconds(-100)),
        });
        run.database.freeCoinData.free = false;
        run.database.freeCoinData.lastTimeGetFree = LocalDateText.Print(Saved);
        run.host.Engine.Shutdown();

        // Reads the stored text and prints it in the culture's general format, which drops
        // fractions of a second. For 4 March 10:00, en-GB gives 04/03/2026 10:00:00 and en-US
        // 3/4/2026 10:00:00 AM.
        string InWriter(string? text) => LocalDateText.Parse(text).ToString(writer);
        var restaurant = SaveRecordFormat.Decode<ConfigurationSO.SaveData>(File.ReadAllBytes(RestaurantFile));
        restaurant.dateTime = InWriter(restaurant.dateTime);
        foreach (var profile in restaurant.ManagerProfiles) profile.lastActive = InWriter(profile.lastActive);
        File.WriteAllBytes(RestaurantFile, SaveRecordFormat.Encode(restaurant));
        var database = SaveRecordFormat.Decode<DatabaseSO.SaveData>(File.ReadAllBytes(DatabaseFile));
        database.freeCoinData.lastTimeGetFree = InWriter(database.freeCoinData.lastTimeGetFree);
        database.freeCoinData.lastTimeWatchAd = InWriter(database.freeCoinData.lastTimeWatchAd);
        File.WriteAllBytes(DatabaseFile, SaveRecordFormat.Encode(database));
        // This must follow both writes, as writing a file sets its time to that of the real clock.
        foreach (var file in new[] { RestaurantFile, DatabaseFile }) File.SetLastWriteTime(file, Saved);
    }

    [Theory]
    [MemberData(nameof(CulturePairs))]
    public void A_save_written_in_one_culture_opens_in_another_with_all_its_time_away(string writer, string reader)
    {
        SaveAsAnEarlierBuild(CultureInfo.GetCultureInfo(writer));
        // The culture scope covers the restart alone, so the game loads under the reader's culture
        // while the assertions run under the usual one.
        using (new CultureScope(reader)) run.host.Restart(Away);
        run.SettleTimeFetch();

        var config = run.game.model.Configuration;
        int ad = config.SharedSO.BoostConfig.boostIncomeEffective;
        var offline = run.host.Find<OfflinePopup>(ScreensHost.Popups + "OfflinePopup");
        // The gain is expected for maxOfflineTime seconds and not for the 90,000 away, because
        // offline income is capped.
        Assert.Equal(Idle * run.database.maxOfflineTime * ad, offline.offlineCashGain);
        // The running countdown has taken its first second or two since.
        Assert.InRange(run.restaurant.BoostData.RemainingBoostCount, 100_000 - (int)Away.TotalSeconds - 2, 100_000 - (int)Away.TotalSeconds);
        Assert.True(run.game.restaurantController.managerController.hasManager);
        Assert.Equal(ManagerState.Ready, run.restaurant.ManagerProfiles[0].state);
        Assert.True(run.database.freeCoinData.free);

        // Everything read goes back to disk in the fixed form.
        run.host.Engine.Shutdown();
        // Decodes the file afresh, so the check is on what was written and not on what the game
        // holds in memory.
        var saved = SaveRecordFormat.Decode<ConfigurationSO.SaveData>(File.ReadAllBytes(RestaurantFile));
        // The manager's date keeps its instant, 4 March 09:58:20, although his state has changed
        // to ready.
        Assert.Equal(LocalDateText.Print(Saved.AddSeconds(-100)), saved.ManagerProfiles[0].lastActive);
        // The restaurant's own date moves on to the time of this second shutdown, 5 March 11:00.
        Assert.Equal(LocalDateText.Print(Saved + Away), saved.dateTime);
    }

    /// <summary>
    /// Both pairs swap day and month: 04/03/2026 from en-GB reads as 3 April in en-US, and 3/4/2026
    /// from en-US reads as 3 April in de-DE. The game returns on 13 April, 10 days after the wrong
    /// date and 40 after the right one, so picking the date nearest to now would fail. Only the
    /// write time of 4 March rules April out.
    /// </summary>
    [Theory]
    [InlineData("en-GB", "en-US")]
    [InlineData("en-US", "de-DE")]
    public void After_a_long_absence_the_reading_at_or_before_the_files_write_time_wins(string writer, string reader)
    {
        // Forty days away: the wrong reading (3 April) lies closer to now than the right one (4 March).
        var away = TimeSpan.FromDays(40);
        // Forty days are 3,456,000 seconds, so the boost has to be larger than that for the
        // remainder to show the days counted.
        run.restaurant.BoostData.RemainingBoostCount = 10_000_000;
        run.host.Engine.Shutdown();
        var restaurant = SaveRecordFormat.Decode<ConfigurationSO.SaveData>(File.ReadAllBytes(RestaurantFile));
        restaurant.dateTime = Saved.ToString(CultureInfo.GetCultureInfo(writer));
        File.WriteAllBytes(RestaurantFile, SaveRecordFormat.Encode(restaurant));
        File.SetLastWriteTime(RestaurantFile, Saved);

        using (new CultureScope(reader)) run.host.Restart(away);

        // About 6,544,000 should be left; a date misread as 3 April would leave about 9,136,000.
        Assert.InRange(run.restaurant.BoostData.RemainingBoostCount, 10_000_000 - (int)away.TotalSeconds - 2, 10_000_000 - (int)away.TotalSeconds);
    }

    /// <summary>
    /// The expected reading is the latest one that is not after the file. For 3 April with a file
    /// of 20 April both readings come before the file, and 3 April wins over 4 March. The last date
    /// equals its file's time, so a reading at that very moment has to count as possible.
    /// </summary>
    public static TheoryData<string, string, string, string> AmbiguousDatesInLaterFiles()
    {
        // The date, then when its file was written: the other reading of each lies after the file (4 March
        // against 3 April) or before it (3 April against 4 March; 1 December against 12 January).
        (string date, string file)[] dates = [("2026-03-04 10:00", "2026-03-20 18:00"), ("2026-04-03 10:00", "2026-04-20 18:00"), ("2026-12-01 09:30", "2026-12-01 09:31"), ("2027-01-12 10:00", "2027-01-12 10:00")];
        var cases = new TheoryData<string, string, string, string>();
        foreach (var writer in LocalDateText.GameCultures)
            foreach (var reader in LocalDateText.GameCultures)
                foreach (var (date, file) in dates)
                    cases.Add(writer.Name, reader.Name, date, file);
        return cases;
    }

    [Theory]
    [MemberData(nameof(AmbiguousDatesInLaterFiles))]
    public void A_date_an_earlier_build_wrote_is_never_read_as_later_than_its_file(string writer, string reader, string dateText, string fileText)
    {
        // The test's own texts are parsed with the invariant culture, so the cases mean the same
        // on any machine.
        var date = DateTime.Parse(dateText, CultureInfo.InvariantCulture);
        var file = DateTime.Parse(fileText, CultureInfo.InvariantCulture);
        run.host.Engine.Shutdown();
        var database = SaveRecordFormat.Decode<DatabaseSO.SaveData>(File.ReadAllBytes(DatabaseFile));
        string written = date.ToString(CultureInfo.GetCultureInfo(writer));
        // The same text goes into two fields: one is checked below as stored text, the other after
        // its conversion to a date.
        database.freeCoinData.lastTimeWatchAd = written;
        database.CloudUserSaveData.UserSaveData.FirstLoggedInDate = written;
        File.WriteAllBytes(DatabaseFile, SaveRecordFormat.Encode(database));
        File.SetLastWriteTime(DatabaseFile, file);

        // Restart takes a span and not a moment, so the clock's present time is subtracted to land
        // one hour after the file was written. For a file of 20 March 18:00 and a clock at 4 March
        // 10:00 that is 16 days and 9 hours.
        using (new CultureScope(reader)) run.host.Restart(file.AddHours(1) - run.host.Clock.Now);

        Assert.Equal(LocalDateText.Print(date), run.database.freeCoinData.lastTimeWatchAd);
        Assert.Equal(date, run.database.CloudUser.UserData.FirstLoggedIn);
        // And the right reading is what goes back to disk.
        run.host.Engine.Shutdown();
        var saved = SaveRecordFormat.Decode<DatabaseSO.SaveData>(File.ReadAllBytes(DatabaseFile));
        Assert.Equal(LocalDateText.Print(date), saved.freeCoinData.lastTimeWatchAd);
    }

    [Fact]
    public void A_date_no_culture_reads_counts_as_no_time_passed_is_logged_once_and_written_anew()
    {
        run.restaurant.idleCash = Idle;
        run.restaurant.BoostData.RemainingBoostCount = 100_000;
        run.host.Engine.Shutdown();
        var restaurant = SaveRecordFormat.Decode<ConfigurationSO.SaveData>(File.ReadAllBytes(RestaurantFile));
        // The text holds no date in any order, so neither another culture nor the file's time can
        // settle it.
        restaurant.dateTime = "yesterday, teatime";
        File.WriteAllBytes(RestaurantFile, SaveRecordFormat.Encode(restaurant));

        var warnings = new List<string>();
        void Watch(Microsoft.Extensions.Logging.LogLevel level, string line)
        {
            // Only lines that quote the bad text count, so other log output can't upset the check
            // for a single warning.
            if (line.Contains("yesterday, teatime", StringComparison.Ordinal)) warnings.Add(line);
        }
        // The event is static and would outlive this test, hence the removal in the finally block
        // even when a restart throws.
        Debug.LineLogged += Watch;
        try
        {
            run.host.Restart(TimeSpan.FromHours(3));
            // The second restart proves the bad text was replaced: it has to count its three hours
            // and add no further warning.
            run.host.Restart(TimeSpan.FromHours(3));
        }
        finally { Debug.LineLogged -= Watch; }

        // Assert.Single returns the one line, so this checks both the count and that the line
        // names the file and the field.
        Assert.Contains("Restaurant1.rest dateTime", Assert.Single(warnings));
        // The first start counted no time away; the second counts the three hours since it.
        Assert.InRange(run.restaurant.BoostData.RemainingBoostCount, 100_000 - 3 * 3600 - 2, 100_000 - 3 * 3600);
        int ad = run.game.model.Configuration.SharedSO.BoostConfig.boostIncomeEffective;
        Assert.Equal(Idle * 3 * 3600 * ad, run.host.Find<OfflinePopup>(ScreensHost.Popups + "OfflinePopup").offlineCashGain);
    }

    /// <summary>
    /// The first two forms carry an offset or Z and are converted to local time when parsed, so the
    /// resulting ticks depend on the machine's zone. They are therefore compared with a second
    /// parse and not with fixed numbers.
    /// </summary>
    [Theory]
    [InlineData("2026-03-04T10:00:00.0000000+01:00")]
    [InlineData("2026-03-04T10:00:00.1234567Z")]
    [InlineData("2026-03-04T10:00:00.0000000")]
    public void The_fixed_form_is_read_exactly_in_every_culture_and_by_plain_parsing(string text)
    {
        Assert.True(LocalDateText.TryParse(text, null, out var ours));
        // Compares the start alone, up to the seven digits of the fraction; whatever Print puts
        // after them is left open.
        Assert.StartsWith(ours.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff", CultureInfo.InvariantCulture), LocalDateText.Print(ours), StringComparison.Ordinal);
        foreach (var culture in LocalDateText.GameCultures.Append(CultureInfo.InvariantCulture))
        {
            // An earlier build reads with a plain parse in its own culture.
            Assert.Equal(ours.Ticks, DateTime.Parse(text, culture).Ticks);
            // The scope lasts to the end of the iteration, so the culture is restored before the
            // next one is tried.
            using var _ = new CultureScope(culture.Name);
            Assert.Equal(ours, LocalDateText.Parse(text));
            // Printing and reading again keeps every tick.
            Assert.Equal(ours.Ticks, LocalDateText.Parse(LocalDateText.Print(ours)).Ticks);
        }
    }

#pragma warning disable SYSLIB0011 // the classic formatter is how the earlier build wrote its files
    /// <summary>
    /// The old save types share namespace and names with the present ones, so they are reached
    /// through the legacy alias. The en-US text 3/4/2026 would be 3 April under de-DE, later than
    /// the file's write time of 4 March.
    /// </summary>
    [Fact]
    public void A_restaurant_the_classic_formatter_wrote_with_en_US_dates_opens_under_de_DE_with_its_boosts_and_time_away()
    {
        run.host.Engine.Shutdown();
        var old = new Old.ConfigurationSO.SaveData
        {
            Level = 1,
            dateTime = Saved.ToString(CultureInfo.GetCultureInfo("en-US")),
            IdleCash = Idle,
            BarrierData = new legacy::BarrierData { state = legacy::BarrierState.Locked, nextBarrierFloor = 5 },
            BoostData = new legacy::BoostData { RemainingBoostCount = 10_000, boosts = { new legacy::Boost { duration = 9000, effective = 3, remaining = 9000 } } },
            ElevatorData = new legacy::ElevatorData { level = 1 },
            KitchenDatas = [],
            ManagerProfiles = [],
        };
        // The stream is closed at the end of this statement, before the write time is set on the
        // file.
        using (var file = File.Create(RestaurantFile)) new BinaryFormatter().Serialize(file, old);
        File.SetLastWriteTime(RestaurantFile, Saved);

        using (new CultureScope("de-DE")) run.host.Restart(TimeSpan.FromHours(2));

        var boosts = run.restaurant.BoostData;
        Assert.InRange(boosts.RemainingBoostCount, 10_000 - 7200 - 2, 10_000 - 7200);
        // Both boosts outlast the 7,200 seconds away: 2,800 seconds of the ad boost and 1,800 of
        // this one remain, less the first second or two of countdown.
        Assert.InRange(Assert.Single(boosts.boosts).remaining, 9000 - 7200 - 2, 9000 - 7200);
        int ad = run.game.model.Configuration.SharedSO.BoostConfig.boostIncomeEffective;
        // As neither boost ran out, both factors hold for the full time: 5 * 7200 * 3 = 108,000,
        // times the ad's factor.
        Assert.Equal(Idle * 7200 * 3 * ad, run.host.Find<OfflinePopup>(ScreensHost.Popups + "OfflinePopup").offlineCashGain);
    }
#pragma warning restore SYSLIB0011
}
