/*
 * Runs the whole game on a temporary folder, interrupts, blocks or damages its saves, restarts it
 * from the files and checks which wallet and elevator stock come back. Most cases put known
 * amounts on disk with SavePair, do their harm, then call Kill or Quit, which replace the host
 * with a new run over the same folder. Saves are written off the main thread, so a case waits with
 * SavesDone before it looks at files a running game has saved. The hooks on SaveJournal, SaveSeams
 * and SaveDurability are static and outlive a restart, so they are put back at the end.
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
    /// xUnit builds a new instance for each case, so each case gets its own folder and finds no
    /// files of another.
    /// </summary>
    readonly string dataPath = Path.Combine(Path.GetTempPath(), "vell-save-safety", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Holds the runs already shut down as well as the current one, because Kill and Quit only shut
    /// a run down and leave its disposal to the end.
    /// </summary>
    readonly List<GameHost> hosts = new();
    GameHost host;

    public SaveSafetyTests() => host = Start();

    public void Dispose()
    {
        // The hooks are reset before the hosts are disposed, so that a step which throws or
        // sleeps, left behind by a failed or finished case, does not act on them or on the next
        // case.
        SaveJournal.step = null;
        SaveSeams.heldWait = null;
        SaveDurability.waitForDisk = true;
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
    /// These properties look things up through the current host on each use. After Kill or Quit
    /// they give the objects of the new run, while a reference kept in a local would still point
    /// into the old one.
    /// </summary>
    DatabaseSO database => host.Assets.Config.Database;
    Restaurant restaurant => host.Assets.Config.Restaurants[0].Configuration.Restaurant;
    DataManager data => host.Find<DataManager>("Systems");
    GameManager game => host.Find<GameManager>("Systems");
    string FileOf(string name) => Path.Combine(dataPath, name);
    string RestaurantFile => FileOf(host.Assets.Config.Restaurants[0].Configuration.name + ConfigurationSO.FileExtension);

    // The saves asked for so far are on disk (they are written off the main thread).
    static void SavesDone() => SaveWriter.Current.WaitIdle();

    // A kill: the next run starts from the files exactly as the saves asked for so far left them. The old run is
    // shut down for its singletons' sake, and whatever its quit wrote is undone.
    void Kill(Action? meanwhile = null)
    {
        // Without this wait the snapshot could catch a commit between two files, a state the case
        // did not ask for.
        SavesDone();
        var files = Directory.GetFiles(dataPath).ToDictionary(f => f, File.ReadAllBytes);
        host.Engine.Shutdown();
        // Together these two steps undo the shutdown: files it created are deleted, and files it
        // changed or removed get their old bytes back. Only files directly in the folder are
        // covered, so directories stay as they are.
        foreach (var file in Directory.GetFiles(dataPath))
            if (!files.ContainsKey(file)) File.Delete(file);
        foreach (var (file, bytes) in files) File.WriteAllBytes(file, bytes);
        // Runs after the restore and before the new start. Earlier, the restore would overwrite
        // the damage or run into the held file; later, the new run would already have loaded.
        meanwhile?.Invoke();
        host = Start();
    }

    void Quit()
    {
        // Unlike Kill, this keeps whatever the shutdown writes, so the next run loads the state at
        // the moment of quitting.
        host.Engine.Shutdown();
        host = Start();
    }

    static T Read<T>(string path) where T : struct => SaveRecordFormat.Decode<T>(File.ReadAllBytes(path));

    /// <summary>
    /// Null stands for a missing or empty file, so a check that the saved cash differs from an
    /// amount also passes when nothing has been saved yet.
    /// </summary>
    double? SavedCash => new FileInfo(FileOf(DatabaseSO.FileName)) is { Exists: true, Length: > 0 } ? Read<DatabaseSO.SaveData>(FileOf(DatabaseSO.FileName)).cash : null;

    bool WarningShown => host.Find(Warning)?.activeInHierarchy == true;

    string WarningText => host.Find<Text>(Warning + "/Message").text;

    /// <summary>A first run that leaves a known pair: a wallet and an elevator stock.</summary>
    void SavePair(double cash, double stock)
    {
        database.cash = cash;
        restaurant.ElevatorData.cash = stock;
        // The quit writes both amounts and the restart reads them back. Calling SavePair twice
        // therefore leaves the second pair in the files and the first in their backups, which the
        // fallback cases rely on.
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
        // Proves that the named step was reached. In the cases that expect 5000 and 70, a step
        // that never came would let the save complete and the test pass without any interruption.
        bool stopped = false;
        SaveJournal.step = step => { if (step == stopAfter) { stopped = true; throw new OperationCanceledException("killed"); } };
        data.Autosave();
        SavesDone();
        // The shutdown and restart inside Kill would otherwise run with a hook that still throws.
        SaveJournal.step = null;
        Assert.True(stopped);

        Kill();

        // Recorded commits are finished, unrecorded ones rolled back: never a new wallet beside an old restaurant.
        Assert.Equal((cash, stock), (database.cash, restaurant.ElevatorData.cash));
        Assert.Empty(Directory.GetFiles(dataPath, "*" + SaveSystem.TemporarySuffix));
        Assert.Contains("\"finished\"", File.ReadAllText(FileOf(SaveJournal.FileName)));
    }

    [Fact]
    public async Task Saves_that_wait_for_no_disk_keep_the_same_commit_steps_in_their_own_scope_only()
    {
        // The setting belongs to a run scope: the task below starts a scope of its own and reads
        // true there. It also has to survive the restart in Kill, which is checked after it.
        SaveDurability.waitForDisk = false;
        // Another test's scope still waits for the disk.
        Assert.True(await Task.Run(() => { RunScope.Start(); return SaveDurability.waitForDisk; }));

        SavePair(1000, 10);
        database.cash = 5000;
        restaurant.ElevatorData.cash = 70;
        var steps = new List<string>();
        // Throwing at the committed step ends the save there, so the list holds exactly the two
        // steps up to it, in order.
        SaveJournal.step = step => { steps.Add(step); if (step == SaveJournal.CommittedStep) throw new OperationCanceledException("killed"); };
        data.Autosave();
        SavesDone();
        SaveJournal.step = null;
        Assert.Equal([SaveJournal.PreparedStep, SaveJournal.CommittedStep], steps);

        // The recorded commit is finished on the next start, as when every step waited for the disk.
        Kill();

        Assert.False(SaveDurability.waitForDisk);
        Assert.Equal((5000.0, 70.0), (database.cash, restaurant.ElevatorData.cash));
        Assert.Empty(Directory.GetFiles(dataPath, "*" + SaveSystem.TemporarySuffix));
        Assert.Contains("\"finished\"", File.ReadAllText(FileOf(SaveJournal.FileName)));
    }

    [Fact]
    public void An_autosave_runs_after_a_minute_of_play()
    {
        database.cash = 777;
        // 58 seconds stay short of the minute and 3 more pass it. The wait before the first check
        // matters: without it the amount could be missing only because its write was still under
        // way. Other cases advance 61 seconds to get an autosave in one go.
        host.Advance(58);
        SavesDone();
        Assert.NotEqual(777, SavedCash);
        host.Advance(3);
        SavesDone();
        Assert.Equal(777, SavedCash);

        Kill();
        Assert.Equal(777, database.cash);
    }

    [Fact]
    public void A_slow_save_is_written_while_the_frames_go_on_in_order_and_the_quit_waits_for_its_own()
    {
        var saved = new List<string>();
        // Collects one line per completed save. The third word of such a line is the generation
        // number, which is parsed further down.
        void Watch(Microsoft.Extensions.Logging.LogLevel level, string line)
        {
            if (line.StartsWith("Saved generation", StringComparison.Ordinal)) saved.Add(line);
        }
        Debug.LineLogged += Watch;
        try
        {
            // Holds the writer at the prepared step. The limit of 30 seconds keeps a failing test
            // from blocking it for good.
            using var disk = new ManualResetEventSlim();
            // The disk takes as long as the test says: the first save stays on its way until the gate opens.
            SaveJournal.step = step => { if (step == SaveJournal.PreparedStep) disk.Wait(TimeSpan.FromSeconds(30)); };
            database.cash = 1111;
            data.Autosave();
            host.Frames(30);
            // Thirty frames ran while the save was still on the disk: none of them waited for it.
            Assert.True(SaveWriter.Current.busy);
            Assert.NotEqual(1111, SavedCash);

            database.cash = 2222;
            data.Autosave();
            // The event stays set once opened, so the second save passes the same hook without
            // stopping.
            disk.Set();
            SavesDone();
            // One at a time, in the order asked: the later snapshot is the one on disk, a generation after the first.
            Assert.Equal(2222, SavedCash);
            Assert.Equal(2, saved.Count);
            Assert.Contains("cash 1111", saved[0]);
            Assert.Contains("cash 2222", saved[1]);
            long first = long.Parse(saved[0].Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture);
            // The pair is the journal's generation and whether that generation is finished; two
            // saves in a row must differ by exactly one.
            Assert.Equal((first + 1, true), SaveJournal.State(dataPath));

            // A quit with a slow disk: the run ends only once its save is there.
            SaveJournal.step = step => { if (step == SaveJournal.PreparedStep) Thread.Sleep(300); };
            database.cash = 3333;
            host.Engine.Shutdown();
            Assert.Equal(3333, SavedCash);
        }
        finally
        {
            // The event is static, so a handler left on it would go on collecting lines from later
            // tests.
            Debug.LineLogged -= Watch;
        }
    }

    [Fact]
    public void A_spend_of_more_than_a_tenth_of_the_wallet_is_saved_at_once_and_a_small_one_waits()
    {
        database.cash = 1000;
        // SetCash takes a change, not a new balance. Spending 50 of 1000 is a twentieth and leaves
        // 950 unsaved; spending 200 of 950 is more than the tenth, 95, and 750 is on disk after
        // one frame.
        game.SetCash(-50);
        host.Frames(1);
        SavesDone();
        Assert.NotEqual(950, SavedCash);

        game.SetCash(-200);
        host.Frames(1);
        SavesDone();
        Assert.Equal(750, SavedCash);
    }

    [Fact]
    public void Loads_in_the_cabin_and_in_the_waiters_hands_are_saved_as_elevator_stock()
    {
        var floor = new KitchenData { level = 1, floor = 0, cash = 500 };
        restaurant.KitchenDatas.Add(floor);
        // The restart makes the game build the kitchen floor from the save, with its 500 waiting
        // to be fetched.
        Quit();

        game.elevator.StartTransport();
        host.Advance(0.1);
        while (game.elevator.inFlight == 0) host.Frames(1);
        // Read once the cabin is loaded, so 500 minus this is the load on its way. If the cabin
        // took 200, the floor must come back with 300 and the elevator stock with 200.
        double onFloor = restaurant.KitchenDatas[0].cash;
        Quit();
        // Quit during the trip: the cabin's load is in the elevator's stock, nothing lost or doubled.
        Assert.Equal(500, restaurant.KitchenDatas[0].cash + restaurant.ElevatorData.cash);
        Assert.Equal(onFloor, restaurant.KitchenDatas[0].cash);

        // Taken before the waiters set off: had the quit sold their load, the wallet would be
        // above this amount and the stock below 500 minus onFloor.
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
        SavesDone();
        // The collected amount is already on disk 0.2 seconds after the coins took off, with no
        // explicit save. The quit that follows must neither lose it nor add it a second time.
        Assert.Equal(cash + 18000, SavedCash);
        Quit();
        Assert.Equal(cash + 18000, database.cash);
    }

    /// <summary>
    /// Skips the case where the lock cannot be made, which only works under the skippable
    /// attributes; with a plain Fact the skip would count as a failure. The default of 120 seconds
    /// is meant to outlast a case, and disposing the holder ends the hold sooner.
    /// </summary>
    HeldFile Hold(string path, double seconds = 120)
    {
        Skip.IfNot(HeldFile.Possible, "needs flock (util-linux) to hold a file from another process");
        return HeldFile.Hold(path, TimeSpan.FromSeconds(seconds));
    }

    /// <summary>
    /// Gives null for a missing file, so a search among several possible places can pass over it.
    /// </summary>
    static byte[]? Bytes(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    [SkippableFact]
    public void A_restaurant_file_held_by_another_program_without_backup_does_not_keep_the_wallet_from_loading_nor_get_saved_over()
    {
        // Keeps each start from waiting long for a file that stays held throughout.
        SaveSeams.heldWait = TimeSpan.FromSeconds(0.3);
        SavePair(1_000_000, 10);
        string file = RestaurantFile;
        // With the backup gone and the file itself held, no copy of the restaurant can be read,
        // while the wallet still can.
        File.Delete(SaveSystem.BackupPathOf(file));
        byte[] wallet = File.ReadAllBytes(FileOf(DatabaseSO.FileName));
        byte[] held = File.ReadAllBytes(file);
        HeldFile? holder = null;

        Kill(() => holder = Hold(file));
        using (holder)
        {
            Assert.Equal(1_000_000, database.cash);
            // One autosave and two quits all have a chance to write. The wallet must keep its
            // exact bytes, because a newer wallet beside the unread restaurant would break the
            // pair.
            host.Advance(61);
            Quit();
            Quit();

            Assert.Equal(wallet, File.ReadAllBytes(FileOf(DatabaseSO.FileName)));
            Assert.Equal(1_000_000, database.cash);
            host.Frames(2);
            Assert.True(WarningShown);
            Assert.Contains("could not be opened", WarningText);
        }
        Assert.Equal(held, File.ReadAllBytes(file));
    }

    [SkippableFact]
    public void A_file_held_for_a_moment_at_start_is_waited_for_and_the_newest_pair_loads()
    {
        SavePair(1_000_000, 10);
        SavePair(5_000_000, 50);
        HeldFile? holder = null;

        // The waiting time is left at its default here, which has to outlast the 1.5 seconds.
        // Falling back to the older pair would show as 1,000,000 and 10, a warning or a file kept
        // aside.
        Kill(() => holder = Hold(FileOf(DatabaseSO.FileName), seconds: 1.5));
        using (holder)
        {
            Assert.Equal((5_000_000, 50), (database.cash, restaurant.ElevatorData.cash));
            host.Frames(2);
            Assert.False(WarningShown);
            Assert.Empty(Directory.GetFiles(dataPath, "*" + SaveSystem.KeptSuffix + "*"));
        }
    }

    [SkippableTheory]
    [InlineData(DatabaseSO.FileName, true)]
    [InlineData(DatabaseSO.FileName, false)]
    [InlineData("Restaurant1.rest", true)]
    public void A_file_held_through_the_start_plays_on_the_pair_before_it_and_never_loses_the_held_one(string heldName, bool playsAndQuits)
    {

        SaveSeams.heldWait = TimeSpan.FromSeconds(0.3);
        SavePair(1_000_000, 10);
        SavePair(5_000_000, 50);
        string heldPath = FileOf(heldName);
        // Taken before the hold, as the reference for finding this very file again, wherever it
        // ends up.
        byte[] newest = File.ReadAllBytes(heldPath);
        HeldFile? holder = null;

        Kill(() => holder = Hold(heldPath));
        using (holder)
        {
            // The generation before the held file's, both files of it: never the new wallet beside the old restaurant.
            Assert.Equal((1_000_000, 10), (database.cash, restaurant.ElevatorData.cash));
            host.Frames(2);
            Assert.True(WarningShown);
            Assert.Contains("Another program held your newest save", WarningText);
            if (playsAndQuits)
            {
                // Differs from both saved wallets, so the last check can tell which generation
                // won. The stock stays at 10 because this run started from the older pair.
                database.cash = 1_200_000;
                host.Advance(61);
                Quit();
            }
            else
            {
                // Killed before any save: nothing was moved or written.
                holder!.Dispose();
                // Kill reads and rewrites the files in the folder, the held one included, so the
                // hold has to end first.
                Kill();
            }
        }

        // Whatever happened since, the held file is still there, whole: in its place, or kept aside beside it.
        var copies = new[] { heldPath }.Concat(Directory.GetFiles(dataPath, heldName + SaveSystem.KeptSuffix + "*")).Select(Bytes);
        Assert.Contains(copies, c => c is not null && c.SequenceEqual(newest));
        Quit();
        // The newest good generation wins: this run's own saves when it played on, else the held pair, now free.
        Assert.Equal(playsAndQuits ? (1_200_000, 10) : (5_000_000, 50), (database.cash, restaurant.ElevatorData.cash));
    }

    RestaurantAssets Second => host.Assets.Config.Restaurants[1];

    void GoTo(string restaurant)
    {
        host.Click(ObjectPaths.MapButton);
        host.Advance(0.5);
        host.Click(ObjectPaths.Popups + "MapPopup/Popup/Panel/Restaurants/" + restaurant);
        host.Click(ObjectPaths.ConfirmYes);
        // Systems may be absent while the scene changes, and the null checks turn that into
        // another frame of waiting. After 600 frames the loop gives up, so a trip that never
        // arrives fails in the caller's checks and does not hang.
        for (int i = 0; i < 600 && host.Find("Systems")?.GetComponent<DataManager>()?.ConfigSO.name != restaurant; i++) host.Frames(1);
        host.Frames(2);
    }

    [SkippableFact]
    public void A_restaurant_held_when_the_map_opens_it_later_is_neither_taken_from_an_older_copy_nor_saved_over()
    {
        SaveSeams.heldWait = TimeSpan.FromSeconds(0.3);
        // The second restaurant has to be marked as sold and saved before the map lets the player
        // travel there.
        Second.Scene.Sold = true;
        Second.Scene.SaveToFile();
        GoTo("Restaurant2");
        Second.Configuration.Restaurant.ElevatorData.cash = 222;
        data.Autosave();
        // 222 was saved by the explicit autosave and 333 is what the trip away and the quit leave
        // in the newest file, so the two values tell an older copy from the latest one.
        Second.Configuration.Restaurant.ElevatorData.cash = 333;
        GoTo("Restaurant1");
        Quit();
        string second = Second.Configuration.name;
        string file = FileOf(second + ConfigurationSO.FileExtension);
        // A backup must exist for the case to mean anything: the game has to refuse a copy it
        // could have read.
        Assert.True(File.Exists(SaveSystem.BackupPathOf(file)));
        byte[] newest = File.ReadAllBytes(file);

        using (Hold(file))
        {
            GoTo("Restaurant2");
            // The wallet in play already holds what this restaurant's newest save spent: its backup would not agree.
            Assert.Equal((second, true), (data.ConfigSO.name, data.ConfigSO.LoadFailed));
            host.Frames(2);
            Assert.True(WarningShown);
            Assert.Contains("could not be opened", WarningText);
            Quit();
        }
        Assert.Equal(newest, File.ReadAllBytes(file));
        Assert.Empty(Directory.GetFiles(dataPath, "*" + SaveSystem.KeptSuffix + "*"));
        GoTo("Restaurant2");
        Assert.Equal((second, 333.0), (data.ConfigSO.name, data.ConfigSO.Restaurant.ElevatorData.cash));
    }

    [SkippableFact]
    public void A_save_while_another_program_holds_this_runs_own_file_goes_on_as_always()
    {
        // This first save makes the file one the run wrote itself. The save under the hold must
        // then still put 2000 in place and turn the 1000 into the backup.
        database.cash = 1000;
        data.Autosave();
        SavesDone();
        using (Hold(FileOf(DatabaseSO.FileName)))
        {
            database.cash = 2000;
            data.Autosave();
            SavesDone();
        }

        Assert.Equal(2000, SavedCash);
        Assert.Equal(1000, Read<DatabaseSO.SaveData>(FileOf(DatabaseSO.FileName + SaveSystem.BackupSuffix)).cash);
        Assert.Empty(Directory.GetFiles(dataPath, "*" + SaveSystem.KeptSuffix + "*"));
    }

    [Theory]
    [InlineData(DatabaseSO.FileName)]
    [InlineData("Restaurant1.rest")]
    [InlineData(DatabaseSO.FileName + SaveSystem.BackupSuffix)]
    [InlineData(DatabaseSO.FileName + SaveSystem.TemporarySuffix)]
    [InlineData(SaveJournal.FileName)]
    public void A_folder_where_a_save_file_belongs_is_set_aside_and_the_saves_go_on(string name)
    {
        SavePair(1000, 10);
        SavePair(2000, 20);
        Kill(() =>
        {
            // A directory cannot take the name of an existing file, so the file goes first. The
            // inner folder shows later that the directory was moved aside with its contents and
            // not emptied or replaced.
            if (File.Exists(FileOf(name))) File.Delete(FileOf(name));
            Directory.CreateDirectory(Path.Combine(FileOf(name), "inside"));
        });

        database.cash = 3000;
        restaurant.ElevatorData.cash = 30;
        host.Advance(61);
        SavesDone();
        host.Frames(2);
        Assert.False(WarningShown, WarningShown ? WarningText : "");
        Kill();

        Assert.Equal((3000, 30), (database.cash, restaurant.ElevatorData.cash));
        // The temporary name is the exception because a finished save leaves no such file behind.
        Assert.True(File.Exists(FileOf(name)) || name.EndsWith(SaveSystem.TemporarySuffix, StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetDirectories(dataPath, name + SaveSystem.UnreadableSuffix + "*"));
        Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
    }

    [Theory]
    [InlineData(".db", "cut short")]
    [InlineData(".db", "emptied")]
    [InlineData(".db", "changed")]
    [InlineData(SaveJournal.PreparedStep, "cut short")]
    public void A_damaged_journal_is_no_reason_to_throw_away_a_file_waiting_to_go_in(string stopAfter, string damage)
    {
        // With an intact journal, a stop at the prepared step is rolled back to 1000 and 10. Here
        // the journal cannot say so, and the new pair is complete on disk, so 5000 and 70 are
        // expected even for that step.
        SavePair(1000, 10);
        database.cash = 5000;
        restaurant.ElevatorData.cash = 70;
        SaveJournal.step = step => { if (step == stopAfter) throw new OperationCanceledException("power cut"); };
        data.Autosave();
        SavesDone();
        SaveJournal.step = null;
        string journal = FileOf(SaveJournal.FileName);
        string text = File.ReadAllText(journal);
        // The last kind of damage leaves a readable text but puts a 9 right after the colon, so
        // the journal no longer agrees with the generation carried by the files.
        File.WriteAllText(journal, damage switch
        {
            "cut short" => text[..(text.Length / 2)],
            "emptied" => "",
            _ => text.Replace("\"generation\":", "\"generation\":9"),
        });

        Kill();

        // Both files of the generation on its way carry it: the one still waiting goes in beside the other.
        Assert.Equal((5000, 70), (database.cash, restaurant.ElevatorData.cash));
        Assert.Empty(Directory.GetFiles(dataPath, "*" + SaveSystem.TemporarySuffix));
        Quit();
        Assert.Equal((5000, 70), (database.cash, restaurant.ElevatorData.cash));
    }

    [Fact]
    public void A_file_damaged_where_it_still_decodes_is_known_by_its_checksum_and_the_pair_before_it_loads()
    {
        SavePair(1000, 10);
        SavePair(2000, 20);
        // A flipped bit in the middle of the wallet: the record still decodes, into a wrong amount.
        string wallet = FileOf(DatabaseSO.FileName);
        byte[] bytes = File.ReadAllBytes(wallet);
        byte[] cash = BitConverter.GetBytes(2000.0);
        int at = bytes.AsSpan().IndexOf(cash);
        Assert.True(at > 0);
        // In little-endian order 2000.0 is 00 00 00 00 00 40 9F 40. Flipping this bit turns 9F
        // into 8F, which lowers the exponent by one and halves the amount to 1000. That equals the
        // older wallet, so it is the stock of 10, not 20, that shows the older pair was loaded.
        bytes[at + 6] ^= 0x10;
        File.WriteAllBytes(wallet, bytes);
        Assert.NotEqual(2000, SaveRecordFormat.Decode<DatabaseSO.SaveData>(bytes).cash);

        Kill();

        Assert.Equal((1000, 10), (database.cash, restaurant.ElevatorData.cash));
        Assert.Single(Directory.GetFiles(dataPath, DatabaseSO.FileName + SaveSystem.UnreadableSuffix + "*"));
    }

    [Fact]
    public void An_empty_file_beside_a_good_backup_loads_the_backup()
    {
        SavePair(1000, 10);
        SavePair(2000, 20);
        // An empty file alone reads as no save at all, so only the backups can bring the progress
        // back.
        File.WriteAllBytes(FileOf(DatabaseSO.FileName), []);
        File.WriteAllBytes(RestaurantFile, []);

        Kill();

        Assert.Equal((1000, 10), (database.cash, restaurant.ElevatorData.cash));
        // Two more rounds of saving and loading would show an empty file that found its way back
        // through the exchange of file and backup.
        Quit();
        Quit();
        Assert.Equal(1000, database.cash);
    }

    [Fact]
    public void A_save_followed_by_many_extra_bytes_is_read_up_to_its_end_record()
    {
        SavePair(4321, 10);
        // The extra zeros push the file past the longest stream the format allows, so a reader
        // that judged by file size would reject it. Without the backup, 4321 can only come from
        // this file.
        using (var file = new FileStream(FileOf(DatabaseSO.FileName), FileMode.Append))
            file.Write(new byte[SaveRecordFormat.MaxStreamLength + 1000]);
        File.Delete(SaveSystem.BackupPathOf(FileOf(DatabaseSO.FileName)));

        Kill();

        Assert.Equal(4321, database.cash);
    }

    [Fact]
    public void Temporary_files_left_by_a_crash_are_removed_at_the_next_start()
    {
        SavePair(1000, 10);
        // Written before Kill, so its snapshot carries them into the next start. The last commit
        // is finished, so unlike the temporary files of an interrupted save these have nowhere to
        // go and must disappear.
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

        // 100 is the balance of a fresh game, clearly apart from the 1000 that was lost.
        Assert.Equal(100, database.cash);
        Assert.True(WarningShown);
        Assert.Contains("started fresh", WarningText);
        Assert.Single(Directory.GetFiles(dataPath, DatabaseSO.FileName + SaveSystem.UnreadableSuffix + "*"));
    }

    [SkippableFact]
    public void A_full_disk_is_told_once_and_the_next_save_trigger_tries_again()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/dev/full"), "needs /dev/full");
        database.cash = 2468;
        // The temporary file is the one a save writes first; here it lands on a device that is always full.
        File.CreateSymbolicLink(FileOf(DatabaseSO.FileName + SaveSystem.TemporarySuffix), "/dev/full");
        data.Autosave();
        SavesDone();
        host.Frames(2);
        Assert.True(WarningShown);
        Assert.Equal("Progress could not be saved: the disk is full. Free some space; the game will try again.", WarningText);
        Assert.NotEqual(2468, SavedCash);

        // Ten seconds are enough for the message to go away, so a second one would be noticed.
        host.Advance(10);
        Assert.False(WarningShown);
        // Creating a link fails if its name is taken, so this also shows that the failed save
        // removed the first one. The second failure must stay silent; the third save meets no link
        // and succeeds.
        File.CreateSymbolicLink(FileOf(DatabaseSO.FileName + SaveSystem.TemporarySuffix), "/dev/full");
        data.Autosave();
        SavesDone();
        host.Frames(2);
        Assert.False(WarningShown);
        data.Autosave();
        SavesDone();
        host.Frames(2);
        Assert.Equal(2468, SavedCash);
        Assert.False(WarningShown);
    }
}
