/*
 * Runs the game over one data folder, ends the run by a quit or a kill, and checks what the next
 * run loads. Quit lets the game save on its way out, while Kill puts the files back as they were
 * before the shutdown. Both replace the host, and the properties look everything up through the
 * current host, so after either call they show the new run. SaveJournal.step is a static hook for
 * stopping a save part-way and has to be cleared before the next start.
 */
using Vell.Data;
using Vell.Data.Saving;
using Vell.Game.Tests.Hosting;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Persistence;

/// <summary>
/// What a player's machine does to the saves: kills in the middle of a save, quits during a trip or a coin
/// flight, files out of reach, empty, padded or left half-written. Every case restarts the game from its files.
/// </summary>
public sealed class SaveSafetyTests : IDisposable
{
    const string Warning = ObjectPaths.Warning;

    /// <summary>
    /// Shared by all hosts of one test, which is how a later run finds the files of an earlier one.
    /// The random part keeps tests apart.
    /// </summary>
    readonly string dataPath = Path.Combine(Path.GetTempPath(), "vell-save-safety", Guid.NewGuid().ToString("N"));
    readonly List<GameHost> hosts = new();
    GameHost host;

    public SaveSafetyTests() => host = Start();

    /// <summary>
    /// The hook is cleared first so that closing the hosts cannot trip over it. A folder that
    /// cannot be deleted does not fail the test.
    /// </summary>
    public void Dispose()
    {
        SaveJournal.step = null;
        foreach (var h in hosts) h.Dispose();
        try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
    }

    GameHost Start()
    {
        var started = new GameHost(dataPath);
        hosts.Add(started);
        return started;
    }

    /// <summary>
    /// Looked up anew at each use. An object kept in a local variable across Quit or Kill would
    /// still belong to the old run.
    /// </summary>
    DatabaseSO database => host.Assets.Config.Database;
    Restaurant restaurant => host.Assets.Config.Restaurants[0].Configuration.Restaurant;
    DataManager data => host.Find<DataManager>("Systems");
    GameManager game => host.Find<GameManager>("Systems");
    string FileOf(string name) => Path.Combine(dataPath, name);
    string RestaurantFile => FileOf(host.Assets.Config.Restaurants[0].Configuration.name + ConfigurationSO.FileExtension);

    // A kill: the next run starts from the files exactly as they are now. The old run is shut down for its
    // singletons' sake, and whatever its quit wrote is undone.
    void Kill()
    {
        // The bytes are taken before the shutdown, because the shutdown itself may save.
        // Afterwards new files are removed and the old contents written back, which also restores
        // a file the shutdown deleted.
        var files = Directory.GetFiles(dataPath).ToDictionary(f => f, File.ReadAllBytes);
        host.Engine.Shutdown();
        foreach (var file in Directory.GetFiles(dataPath))
            if (!files.ContainsKey(file)) File.Delete(file);
        foreach (var (file, bytes) in files) File.WriteAllBytes(file, bytes);
        host = Start();
    }

    void Quit()
    {
        host.Engine.Shutdown();
        host = Start();
    }

    static T Read<T>(string path) where T : struct => SaveRecordFormat.Decode<T>(File.ReadAllBytes(path));

    /// <summary>
    /// Read from the file and not from the running game. It is null while the file is missing or
    /// empty, so such a file counts as not holding the expected cash.
    /// </summary>
    double? SavedCash => new FileInfo(FileOf(DatabaseSO.FileName)) is { Exists: true, Length: > 0 } ? Read<DatabaseSO.SaveData>(FileOf(DatabaseSO.FileName)).cash : null;

    bool WarningShown => host.Find(Warning)?.activeInHierarchy == true;

    string WarningText => host.Find<Text>(Warning + "/Message").text;

    /// <summary>A first run that leaves a known pair: a wallet and an elevator stock.</summary>
    void SavePair(double cash, double stock)
    {
        // Both values go in before a single quit, so the wallet and the restaurant file are
        // written as one pair. Calling this twice also leaves the first pair behind as backups.
        database.cash = cash;
        restaurant.ElevatorData.cash = stock;
        Quit();
    }

    [Theory]
    [InlineData(".db", 5000, 70)]
    [InlineData(SaveJournal.CommittedStep, 5000, 70)]
    [InlineData(SaveJournal.PreparedStep, 1000, 10)]
    public void A_save_killed_part_way_leaves_a_pair_that_agrees(string stopAfter, double cash, double stock)
    {
        SavePair(1000, 10);
        database.cash = 5000;
        restaurant.ElevatorData.cash = 70;
        // Throws once the named step is reported. After the prepared step the old pair, 1000 and
        // 10, must come back; after the commit, or once the wallet file is written, the new pair,
        // 5000 and 70, must be completed.
        SaveJournal.step = step => { if (step == stopAfter) throw new OperationCanceledException("killed"); };
        Assert.Throws<OperationCanceledException>(() => data.Autosave());
        // Cleared before the kill, since the shutdown and the next start use the journal too and
        // must not be stopped.
        SaveJournal.step = null;

        Kill();

        // Recorded commits are finished, unrecorded ones rolled back: never a new wallet beside an old restaurant.
        Assert.Equal((cash, stock), (database.cash, restaurant.ElevatorData.cash));
        Assert.Empty(Directory.GetFiles(dataPath, "*" + SaveSystem.TemporarySuffix));
        Assert.Contains("\"finished\"", File.ReadAllText(FileOf(SaveJournal.FileName)));
    }

    [Fact]
    public void An_autosave_runs_after_a_minute_of_play()
    {
        database.cash = 777;
        // At 58 seconds the new cash is not yet on disk, and at 61 it is, which brackets the
        // one-minute interval. The kill rules out that a save at quit put it there.
        host.Advance(58);
        Assert.NotEqual(777, SavedCash);
        host.Advance(3);
        Assert.Equal(777, SavedCash);

        Kill();
        Assert.Equal(777, database.cash);
    }

    [Fact]
    public void A_spend_of_more_than_a_tenth_of_the_wallet_is_saved_at_once_and_a_small_one_waits()
    {
        database.cash = 1000;
        // SetCash adds its argument to the wallet. 50 of 1000 is 5 percent and waits; 200 of the
        // remaining 950 is about 21 percent and is on disk one frame later, as 750.
        game.SetCash(-50);
        host.Frames(1);
        Assert.NotEqual(950, SavedCash);

        game.SetCash(-200);
        host.Frames(1);
        Assert.Equal(750, SavedCash);
    }

    [Fact]
    public void Loads_in_the_cabin_and_in_the_waiters_hands_are_saved_as_elevator_stock()
    {
        var floor = new KitchenData { level = 1, floor = 0, cash = 500 };
        restaurant.KitchenDatas.Add(floor);
        Quit();

        game.elevator.StartTransport();
        host.Advance(0.1);
        while (game.elevator.inFlight == 0) host.Frames(1);
        // Read while the load is travelling, so it is what the trip left on the floor. The rest of
        // the 500 must turn up in the elevator's stock after the quit.
        double onFloor = restaurant.KitchenDatas[0].cash;
        Quit();
        // Quit during the trip: the cabin's load is in the elevator's stock, nothing lost or doubled.
        Assert.Equal(500, restaurant.KitchenDatas[0].cash + restaurant.ElevatorData.cash);
        Assert.Equal(onFloor, restaurant.KitchenDatas[0].cash);

        // Noted before the waiter sets out. An unchanged wallet after the quit shows that the load
        // on its way was not paid for.
        double cash = database.cash;
        game.restaurantController.StartTransport();
        while (game.restaurantController.inFlight == 0) host.Frames(1);
        Quit();
        // Quit with a waiter on the way to the counter: the load is back in the elevator's stock, not sold.
        Assert.Equal(cash, database.cash);
        Assert.Equal(500 - onFloor, restaurant.ElevatorData.cash);
    }

    [Fact]
    public void Collected_coins_are_kept_by_a_quit_during_their_flight()
    {
        double cash = database.cash;
        var pool = host.Find<CoinItemPool>("PopupCanvas/CoinFlights/Origin");
        pool.Pool(pool.targetCoinLabel, 18000, isCoin: true);
        host.Advance(0.2);
        // The full 18000 is on disk after 0.2 seconds, while the coins still fly. The same sum
        // after the quit shows that they are not credited a second time.
        Assert.Equal(cash + 18000, SavedCash);
        Quit();
        Assert.Equal(cash + 18000, database.cash);
    }

    [Fact]
    public void A_restaurant_file_out_of_reach_does_not_keep_the_wallet_from_loading_nor_get_saved_over()
    {
        SavePair(1_000_000, 10);
        string file = RestaurantFile;
        File.Delete(file);
        File.Delete(SaveSystem.BackupPathOf(file));
        // A folder in the file's place cannot be opened as a file, which imitates a save out of
        // reach. With the backup gone as well, nothing is left to load the restaurant from.
        Directory.CreateDirectory(file);
        byte[] wallet = File.ReadAllBytes(FileOf(DatabaseSO.FileName));

        Quit();
        Assert.Equal(1_000_000, database.cash);
        // Long enough for an autosave to fall due. Neither it nor the quits may alter the wallet's
        // bytes while the restaurant cannot be read.
        host.Advance(61);
        Quit();
        Quit();

        Assert.Equal(wallet, File.ReadAllBytes(FileOf(DatabaseSO.FileName)));
        Assert.True(Directory.Exists(file));
        Assert.Equal(1_000_000, database.cash);
        host.Frames(2);
        Assert.True(WarningShown);
        Assert.Contains("could not be opened", WarningText);
    }

    [Fact]
    public void A_restaurant_file_out_of_reach_beside_a_good_backup_loads_the_backup_and_is_left_in_place()
    {
        SavePair(1000, 10);
        // The second save turns the first into the backup. Afterwards the current files hold 2000
        // and 20, and the backups 1000 and 10.
        SavePair(2000, 20);
        string file = RestaurantFile;
        File.Delete(file);
        Directory.CreateDirectory(file);

        Kill();

        // The wallet comes from its current file and the stock from the backup, because each file
        // falls back on its own.
        Assert.Equal((2000, 10), (database.cash, restaurant.ElevatorData.cash));
        Assert.True(Directory.Exists(file));
    }

    [Fact]
    public void An_empty_file_beside_a_good_backup_loads_the_backup()
    {
        SavePair(1000, 10);
        SavePair(2000, 20);
        // Both current files are emptied, so both owners must use their backups and the older
        // pair, 1000 and 10, comes back. The two quits that follow show that saving from there
        // keeps it.
        File.WriteAllBytes(FileOf(DatabaseSO.FileName), []);
        File.WriteAllBytes(RestaurantFile, []);

        Kill();

        Assert.Equal((1000, 10), (database.cash, restaurant.ElevatorData.cash));
        Quit();
        Quit();
        Assert.Equal(1000, database.cash);
    }

    [Fact]
    public void A_save_followed_by_many_extra_bytes_is_read_up_to_its_end_record()
    {
        SavePair(4321, 10);
        using (var file = new FileStream(FileOf(DatabaseSO.FileName), FileMode.Append))
            file.Write(new byte[SaveRecordFormat.MaxStreamLength + 1000]);
        // Without the backup, 4321 can come only from the padded file. The padding alone is longer
        // than MaxStreamLength, so the reader may not judge the save by the file's length.
        File.Delete(SaveSystem.BackupPathOf(FileOf(DatabaseSO.FileName)));

        Kill();

        Assert.Equal(4321, database.cash);
    }

    [Fact]
    public void Temporary_files_left_by_a_crash_are_removed_at_the_next_start()
    {
        SavePair(1000, 10);
        // Covers saves, the journal and the preferences, so the cleanup has to go beyond the files
        // of a single owner.
        foreach (var name in new[] { DatabaseSO.FileName, "rSO.data", SaveJournal.FileName, "prefs.json" })
            File.WriteAllText(FileOf(name + SaveSystem.TemporarySuffix), "half written");

        Kill();

        Assert.Empty(Directory.GetFiles(dataPath, "*" + SaveSystem.TemporarySuffix));
        Assert.Equal(1000, database.cash);
    }

    [Fact]
    public void An_unreadable_wallet_without_backup_starts_fresh_and_says_so_once()
    {
        SavePair(1000, 10);
        File.WriteAllText(FileOf(DatabaseSO.FileName), "not a save");
        File.Delete(SaveSystem.BackupPathOf(FileOf(DatabaseSO.FileName)));

        Kill();
        host.Frames(2);

        // A fresh database starts with 100, so the earlier 1000 is gone from play, but the
        // unreadable file is kept under a new name.
        Assert.Equal(100, database.cash);
        Assert.True(WarningShown);
        Assert.Contains("started fresh", WarningText);
        Assert.Single(Directory.GetFiles(dataPath, DatabaseSO.FileName + SaveSystem.UnreadableSuffix + "*"));
    }

    [SkippableFact]
    public void A_full_disk_is_told_once_and_the_next_save_trigger_tries_again()
    {
        // Writing to /dev/full fails as a full disk does. Where the device does not exist the test
        // is skipped, not failed.
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/dev/full"), "needs /dev/full");
        database.cash = 2468;
        // The temporary file is the one a save writes first; here it lands on a device that is always full.
        File.CreateSymbolicLink(FileOf(DatabaseSO.FileName + SaveSystem.TemporarySuffix), "/dev/full");
        data.Autosave();
        host.Frames(2);
        Assert.True(WarningShown);
        Assert.Equal("Progress could not be saved: the disk is full. Free some space; the game will try again.", WarningText);
        Assert.NotEqual(2468, SavedCash);

        host.Advance(10);
        Assert.False(WarningShown);
        // CreateSymbolicLink throws if the path exists, so this also shows that the failed save
        // left no temporary file behind. The second failure must then stay silent.
        File.CreateSymbolicLink(FileOf(DatabaseSO.FileName + SaveSystem.TemporarySuffix), "/dev/full");
        data.Autosave();
        host.Frames(2);
        Assert.False(WarningShown);
        // No link is in the way this time, so the save goes through and 2468 reaches the disk.
        data.Autosave();
        host.Frames(2);
        Assert.Equal(2468, SavedCash);
        Assert.False(WarningShown);
    }
}
