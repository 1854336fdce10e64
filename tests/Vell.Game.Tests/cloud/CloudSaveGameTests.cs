using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vell.Cloud.Saves;
using Vell.Data.Saving;
using Vell.Game.Tests.Account;
using Vell.Game.Tests.Screens;
using Vell.Platform;
using Vell.Platform.Services.Cloud;
using Vell.Services.Storage;

namespace Vell.Game.Tests.Cloud;

/// <summary>
/// Cloud saves through the running game: two machines (two data folders) of one player on one service,
/// one after the other, as the player takes the game from one to the other and back.
/// </summary>
public sealed class CloudSaveGameTests : IDisposable
{
    readonly ProviderAccounts accounts = new();

    public void Dispose() => accounts.Dispose();

    ISnapshotStore store => (ISnapshotStore)accounts.service.Store;

    // Off the test framework's synchronisation context: blocking on it while its threads are all busy would starve.
    IReadOnlyList<SnapshotFacts> Snapshots(string uid) => Task.Run(() => store.SnapshotsAsync(uid)).GetAwaiter().GetResult();

    static CloudSaveSync Sync(AccountGame game) => game.run.host.Find<CloudSaveSync>(CloudBuilder.ObjectName);

    static (double cash, int floors) State(AccountGame game) => (game.run.database.cash, game.run.restaurant.KitchenDatas.Count);

    /// <summary>A machine's game, signed in to the player's account through the provider (the first time there) and named as a machine.</summary>
    AccountGame Machine(string machine, Action<AccountGame>? beforeSignIn = null)
    {
        bool first = !Directory.Exists(accounts.Folder(machine));
        var game = accounts.Machine(machine);
        Sync(game).deviceName = machine;
        game.run.host.AfterBoot += () => Sync(game).deviceName = machine;
        if (first)
        {
            beforeSignIn?.Invoke(game);
            game.FillSignIn("Traveller", "Ireland");
            game.PressProviderButton();
            game.AdvanceUntil(() => game.outcomes.Contains("in"));
            // Back to the restaurant: the welcome and the settings behind it close.
            for (int i = 0; i < 4 && (game.Shown(ObjectPaths.Warning) || game.Shown(ObjectPaths.Settings) || game.Shown(AccountGame.SignInPopup)); i++)
                game.run.host.PressBack();
            if (game.Shown(ObjectPaths.Confirm)) game.Click(ObjectPaths.ConfirmNo);
        }
        return game;
    }

    /// <summary>Lets the game run until <paramref name="done"/>, following a restart it asks for (a snapshot coming in) as the program does.</summary>
    // Bounded in real time generously: a minute of play takes a while on a loaded machine.
    static void RunUntil(AccountGame game, Func<bool> done, double realSeconds = 240)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > realSeconds)
                Assert.Fail($"the game did not get there in time (chooser {game.Shown(ObjectPaths.CloudSaveChooser)}, waiting {Sync(game).waiting}, offline {Sync(game).offline}, " +
                    $"user {CloudServices.Auth.CurrentUser?.UserId}, published {game.cloudUser.GetUserSavedToFirebase()}, state {StateText(game)})");
            if (game.run.host.Engine.restartRequested) game.run.host.Restart();
            game.run.Advance(1);
            Thread.Sleep(5);
        }
    }

    static string StateText(AccountGame game)
    {
        string path = Path.Combine(game.DataPath, CloudSyncState.FileName);
        return File.Exists(path) ? File.ReadAllText(path) : "none";
    }

    static void FollowRestart(AccountGame game)
    {
        RunUntil(game, () => game.run.host.Engine.restartRequested);
        game.run.host.Restart();
    }

    void BuySecondRestaurant(AccountGame game)
    {
        var second = game.run.host.Assets.Config.Restaurants[1].Scene;
        game.run.SetCash(second.BuyPrice + 5000);
        game.Click(ObjectPaths.MapButton);
        game.run.Advance(0.5);
        game.Click(ScreensHost.Popups + "MapPopup/Popup/Panel/Restaurants/Restaurant2");
        game.Click(ObjectPaths.ConfirmYes);
        Assert.True(second.Sold);
        game.run.Advance(3);
        game.Click(ScreensHost.Popups + "MapPopup/Popup/Panel/Restaurants/Restaurant2");
        game.Click(ObjectPaths.ConfirmYes);
        game.run.Advance(3);
        Assert.Equal(second.Index, SceneManager.GetActiveScene()!.buildIndex);
    }

    [Fact]
    public void Play_on_one_machine_goes_on_on_the_other_with_both_restaurants_and_comes_back_newer()
    {
        var a = Machine("a", beforeSignIn: _ => PlayerPrefs.SetString("WINDOW_PLACEMENT", "a-window"));
        string uid = a.cloudUser.GetUserData().UserID!;
        // Signed in with a game: it goes up at once.
        RunUntil(a, () => Snapshots(uid).Count == 1);
        a.run.AddFloors(4);
        // Every start opens the first restaurant: that is what the other machine shows of the game.
        int floors = a.run.restaurant.KitchenDatas.Count;
        BuySecondRestaurant(a);
        a.run.SetCash(4321);
        var played = (4321.0, floors);
        // The next change goes up within a minute or so of play, after the autosave.
        RunUntil(a, () => Snapshots(uid).Count >= 2);
        var head = Snapshots(uid)[0];
        Assert.Equal((2, "a", 1L), (head.Restaurants, head.DeviceName, head.BaseGeneration));

        // A new machine's few seconds of its own game are set beside the cloud's; the longer one is chosen already.
        var b = Machine("b", beforeSignIn: g =>
        {
            PlayerPrefs.SetString("WINDOW_PLACEMENT", "b-window");
            g.run.host.Find<DataManager>("Systems").Autosave();
        });
        RunUntil(b, () => b.Shown(ObjectPaths.CloudSaveChooser));
        Assert.False(b.run.host.Find<CloudSaveChooser>("Canvas/CloudSaveChooserPopup").keepLocal);
        b.Click(ObjectPaths.CloudSaveChooserPanel + "KeepButton");
        FollowRestart(b);
        Assert.True(b.run.host.Assets.Config.Restaurants[1].Scene.Sold);
        Assert.Equal(played, State(b));
        Assert.Single(Directory.GetFiles(b.DataPath, CloudSaveSync.BackupBeforeCloud + "*"));
        // The machine's own window place stays its own.
        Assert.Equal("b-window", PlayerPrefs.GetString("WINDOW_PLACEMENT"));

        b.run.SetCash(99_000);
        RunUntil(b, () => Snapshots(uid)[0].DeviceName == "b");
        long fromB = Snapshots(uid)[0].Generation;
        Assert.Equal(fromB - 1, Snapshots(uid)[0].BaseGeneration);

        // Back on the first machine, unchanged since it shared: the newer game from the other comes in silently.
        var back = Machine("a");
        RunUntil(back, () => back.run.database.cash >= 99_000);
        Assert.False(back.Shown(ObjectPaths.CloudSaveChooser));
        Assert.True(back.run.host.Assets.Config.Restaurants[1].Scene.Sold);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Games_that_both_moved_on_are_put_side_by_side_and_the_one_not_chosen_is_kept(bool keepThisMachine)
    {
        var a = Machine("a");
        string uid = a.cloudUser.GetUserData().UserID!;
        a.run.SetCash(1111);
        a.run.AddFloors(2);
        RunUntil(a, () => Snapshots(uid).Count > 0 && Snapshots(uid)[0].Cash == 1111);
        long head = Snapshots(uid)[0].Generation;

        // The other machine has played a longer game of its own before signing in.
        var b = Machine("b", beforeSignIn: g =>
        {
            g.run.SetCash(2222);
            g.run.AddFloors(5);
            g.run.Advance(130);
        });
        RunUntil(b, () => b.Shown(ObjectPaths.CloudSaveChooser));
        var chooser = b.run.host.Find<CloudSaveChooser>("Canvas/CloudSaveChooserPopup");
        string here = b.run.TextAt(ObjectPaths.CloudSaveChooserPanel + "LocalCard/Text"), cloud = b.run.TextAt(ObjectPaths.CloudSaveChooserPanel + "CloudCard/Text");
        double ownCash = b.run.database.cash;
        Assert.Contains("Cash " + GameUtilities.Currencies.Convert(ownCash), here);
        Assert.Contains("Cash 1.1K", cloud);
        Assert.Contains("on a", cloud);
        // The longest play is chosen to begin with.
        Assert.True(chooser.keepLocal);

        if (!keepThisMachine) b.Click(ObjectPaths.CloudSaveChooserPanel + "CloudCard");
        b.Click(ObjectPaths.CloudSaveChooserPanel + "KeepButton");
        if (keepThisMachine)
        {
            RunUntil(b, () => Snapshots(uid)[0].DeviceName == "b");
            Assert.Equal(head, Snapshots(uid)[0].BaseGeneration);
            var kept = Assert.Single(Directory.GetFiles(b.DataPath, CloudSaveSync.BackupOfCloud + "*"));
            var set = SaveFileSet.Of(b.run.host.Assets.Config);
            Assert.Equal(1111, SaveArchive.Read(kept, set).Summary(set).cash);
            Assert.Equal(ownCash, b.run.database.cash);
        }
        else
        {
            FollowRestart(b);
            Assert.Equal(1111, b.run.database.cash);
            var kept = Assert.Single(Directory.GetFiles(b.DataPath, CloudSaveSync.BackupBeforeCloud + "*"));
            var set = SaveFileSet.Of(b.run.host.Assets.Config);
            Assert.Equal(ownCash, SaveArchive.Read(kept, set).Summary(set).cash);
        }

        // The first machine then takes whichever went on, with no question: it has not moved since it shared.
        var back = Machine("a");
        double expected = keepThisMachine ? ownCash : 1111;
        RunUntil(back, () => back.run.database.cash == expected && !back.run.host.Engine.restartRequested);
        back.run.Advance(6);
        Assert.False(back.Shown(ObjectPaths.CloudSaveChooser));
        Assert.Equal(expected, back.run.database.cash);
    }

    [Fact]
    public void An_upload_the_network_drops_waits_across_a_restart_and_goes_up_when_the_service_answers()
    {
        var a = Machine("a");
        string uid = a.cloudUser.GetUserData().UserID!;
        // Taken by the service and recorded here: a redirect while the answer is on its way would lose it.
        RunUntil(a, () => Snapshots(uid).Count == 1 && Sync(a).lastSynced.Length > 0);
        var service = accounts.service.Address;
        // Nobody listens there: every call fails as on a dead network.
        a.Redirect("http://127.0.0.1:9/");
        a.run.SetCash(7777);
        RunUntil(a, () => Sync(a).waiting || Sync(a).offline);
        RunUntil(a, () => Sync(a).offline);
        Assert.Single(Snapshots(uid));

        // Restarted with the network back: what waited goes up.
        a.run.host.Restart(meanwhile: () => a.Redirect(service.ToString()));
        RunUntil(a, () => Snapshots(uid).Count == 2);
        Assert.Equal(7777, Snapshots(uid)[0].Cash);
        Assert.False(Sync(a).waiting);
    }

    [Theory]
    [InlineData(SaveSwap.StagedStep)]
    [InlineData(SaveSwap.CommittedStep)]
    public void A_kill_while_a_snapshot_comes_in_leaves_one_whole_game_and_nothing_is_lost(string killedAfter)
    {
        var a = Machine("a");
        string uid = a.cloudUser.GetUserData().UserID!;
        a.run.SetCash(3030);
        a.run.AddFloors(3);
        RunUntil(a, () => Snapshots(uid).Count == 1 && Snapshots(uid)[0].Cash == 3030);
        var fromA = State(a);

        bool killed = false;
        var b = Machine("b", beforeSignIn: g =>
        {
            g.run.host.Find<DataManager>("Systems").Autosave();
            SaveSwap.step = step =>
            {
                if (step != killedAfter) return;
                killed = true;
                throw new OperationCanceledException("killed");
            };
        });
        RunUntil(b, () => b.Shown(ObjectPaths.CloudSaveChooser));
        b.Click(ObjectPaths.CloudSaveChooserPanel + "CloudCard");
        b.Click(ObjectPaths.CloudSaveChooserPanel + "KeepButton");
        RunUntil(b, () => killed);
        SaveSwap.step = null;
        // Killed: nothing saves on the way out.
        var files = Directory.GetFiles(b.DataPath, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);
        b.run.host.Engine.Shutdown();
        foreach (var file in Directory.GetFiles(b.DataPath, "*", SearchOption.AllDirectories).Except(files.Keys)) File.Delete(file);
        foreach (var (file, bytes) in files) File.WriteAllBytes(file, bytes);

        b.run.host.Restart();
        if (killedAfter == SaveSwap.CommittedStep)
        {
            // The swap was committed: the start puts the snapshot in place and the machine is in step with the cloud.
            Assert.Equal(fromA, State(b));
            b.run.Advance(10);
            Assert.False(b.Shown(ObjectPaths.CloudSaveChooser));
        }
        else
        {
            // Never committed: this machine's own game is whole, and since it was saved, the player is asked again.
            RunUntil(b, () => b.Shown(ObjectPaths.CloudSaveChooser));
            Assert.NotEqual(fromA, State(b));
            b.Click(ObjectPaths.CloudSaveChooserPanel + "CloudCard");
            b.Click(ObjectPaths.CloudSaveChooserPanel + "KeepButton");
            FollowRestart(b);
            Assert.Equal(fromA, State(b));
        }
        Assert.False(SaveSwap.Pending(b.DataPath));
        Assert.False(Directory.Exists(Path.Combine(b.DataPath, SaveSwap.StagingFolder)));
    }

    [Fact]
    public void A_snapshot_of_a_newer_game_is_refused_with_a_clear_message_and_changes_nothing()
    {
        var a = Machine("a");
        string uid = a.cloudUser.GetUserData().UserID!;
        RunUntil(a, () => Snapshots(uid).Count == 1);
        // A newer game on a third machine: its archive names a version above this one.
        Assert.True(PutNewer(uid, "99.0.0"));

        a.run.host.Restart();
        double cash = a.run.database.cash;
        RunUntil(a, () => a.Shown(ObjectPaths.Warning) && a.WarningText.Contains("newer version", StringComparison.Ordinal));
        Assert.Contains("99.0.0", a.WarningText);
        a.run.Advance(10);
        Assert.False(a.run.host.Engine.restartRequested);
        Assert.Equal(cash, a.run.database.cash);
        Assert.Empty(Directory.GetFiles(a.DataPath, CloudSaveSync.BackupBeforeCloud + "*"));
    }

    [Fact]
    public void Settings_show_the_state_and_restore_an_older_snapshot_which_then_goes_up_as_the_newest_until_syncing_is_off()
    {
        var a = Machine("a");
        string uid = a.cloudUser.GetUserData().UserID!;
        a.run.SetCash(1000);
        RunUntil(a, () => Snapshots(uid).Any(s => s.Cash == 1000));
        a.run.SetCash(2000);
        RunUntil(a, () => Snapshots(uid)[0].Cash == 2000);
        RunUntil(a, () => !Sync(a).waiting && Sync(a).lastSynced.Length > 0);

        a.channels.onSettingRequested.RaiseEvent(true);
        a.Click(ObjectPaths.SaveFileButton);
        a.Click(ObjectPaths.CloudSaveButton);
        var snapshots = Snapshots(uid);
        RunUntil(a, () => a.Shown(ObjectPaths.CloudSavePanel + "Row" + (snapshots.Count - 1)));
        Assert.False(a.Shown(ObjectPaths.CloudSavePanel + "Row" + snapshots.Count));
        string status = a.run.TextAt(ObjectPaths.CloudSavePanel + "Status");
        Assert.Contains("Sync: on", status);
        Assert.Contains("Nothing waits", status);
        Assert.DoesNotContain("Last synced: -", status);
        Assert.Contains("2K", a.run.TextAt(ObjectPaths.CloudSavePanel + "Row0"));

        int older = snapshots.ToList().FindIndex(s => s.Cash == 1000);
        Assert.Contains("1K", a.run.TextAt(ObjectPaths.CloudSavePanel + "Row" + older));
        a.Click(ObjectPaths.CloudSavePanel + "RestoreButton" + older);
        RunUntil(a, () => a.Shown(ObjectPaths.Confirm));
        Assert.Contains("cash 1K", a.run.TextAt(ObjectPaths.ConfirmQuestion));
        a.Click(ObjectPaths.ConfirmYes);
        FollowRestart(a);
        Assert.Equal(1000, a.run.database.cash);
        Assert.Single(Directory.GetFiles(a.DataPath, CloudSaveSync.BackupBeforeCloud + "*"));
        // The restored game is this machine's choice: it goes up on top of the newest, so other machines take it.
        long before = snapshots[0].Generation;
        RunUntil(a, () => Snapshots(uid)[0].Generation > before);
        Assert.Equal((1000.0, before), (Snapshots(uid)[0].Cash, Snapshots(uid)[0].BaseGeneration));

        // Turned off, nothing more goes up, and that stays so after a restart.
        a.channels.onSettingRequested.RaiseEvent(true);
        a.Click(ObjectPaths.SaveFileButton);
        a.Click(ObjectPaths.CloudSaveButton);
        a.Click(ObjectPaths.CloudSavePanel + "ToggleButton");
        Assert.Contains("Sync: off", a.run.TextAt(ObjectPaths.CloudSavePanel + "Status"));
        int count = Snapshots(uid).Count;
        long head = Snapshots(uid)[0].Generation;
        a.run.host.Restart();
        a.run.SetCash(5555);
        a.run.Advance(150);
        Assert.Equal(head, Snapshots(uid)[0].Generation);
        Assert.False(Sync(a).enabledByPlayer);
    }

    bool PutNewer(string uid, string version)
    {
        var (facts, data) = Task.Run(() => store.SnapshotAsync(uid, 1)).GetAwaiter().GetResult()!.Value;
        return Task.Run(() => store.PutSnapshotAsync(uid, facts with { GameVersion = version, DeviceName = "future" }, WithVersion(data, version), 1, 10))
            .GetAwaiter().GetResult().stored;
    }

    static byte[] WithVersion(byte[] archive, string version)
    {
        using var output = new MemoryStream();
        using (var input = new ZipArchive(new MemoryStream(archive), ZipArchiveMode.Read))
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var entry in input.Entries)
            {
                using var read = entry.Open();
                using var buffer = new MemoryStream();
                read.CopyTo(buffer);
                byte[] bytes = buffer.ToArray();
                if (entry.FullName == SaveArchive.ManifestName)
                {
                    var manifest = JsonNode.Parse(bytes)!;
                    manifest["version"] = version;
                    bytes = Encoding.UTF8.GetBytes(manifest.ToJsonString());
                }
                using var write = zip.CreateEntry(entry.FullName).Open();
                write.Write(bytes);
            }
        return output.ToArray();
    }
}
