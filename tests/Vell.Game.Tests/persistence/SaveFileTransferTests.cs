/*
 * Drives export, import and return through the save-file popup of a running ScreensHost, then
 * checks both the live state and the files on disk. ExportedGame plays and closes a source game
 * and gives back its archive; NewGame starts the game that receives it, and Accept confirms the
 * question and carries out the restart. Spoil and the zip helpers below it damage an archive in
 * one chosen way. The kill tests throw from the static SaveSwap.step hook, which has to be cleared
 * before the next normal start. The two games differ in cash, and mostly in floors, so the state
 * shows which one survived.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using Vell.Data;
using Vell.Data.Saving;
using Vell.Game.Tests.Screens;
using Vell.Platform;

namespace Vell.Game.Tests.Persistence;

/// <summary>
/// The whole game exported to a folder and imported again, through the settings' save-file popup of the running
/// game, with restarts from the files; refused archives, kills part-way and unwritable folders.
/// </summary>
public sealed class SaveFileTransferTests : IDisposable
{
    /// <summary>
    /// Control names are appended to this with no separator, as in Panel + "PathInput", so the path
    /// must already end where a name can follow.
    /// </summary>
    const string Panel = ObjectPaths.SaveFilePanel;
    const string Message = "Overlay/Notification/WarningPopup/Message";
    const string Question = "Overlay/Notification/ConfirmPopup/Panel/Question";
    const string Yes = "Overlay/Notification/ConfirmPopup/Panel/YesButton";

    /// <summary>
    /// The test framework makes a new instance for each test case, so each case has an export
    /// folder of its own and can count the files in it.
    /// </summary>
    readonly string exports = Path.Combine(Path.GetTempPath(), "vell-exports-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Games made by NewGame stay open until Dispose; the source game of ExportedGame is not in
    /// this list, as it closes itself.
    /// </summary>
    readonly List<ScreensHost> games = new();

    public SaveFileTransferTests() => Directory.CreateDirectory(exports);

    public void Dispose()
    {
        // The hook is static and may still throw if a kill test failed halfway. It is cleared
        // first, so that closing the games and the tests that follow do not run into it.
        SaveSwap.step = null;
        foreach (var game in games) game.Dispose();
        Directory.Delete(exports, recursive: true);
    }

    ScreensHost NewGame(double cash, int floors)
    {
        var game = new ScreensHost();
        // Listed before it is set up, so a failure in the next two calls still leaves it to
        // Dispose.
        games.Add(game);
        game.SetCash(cash);
        game.AddFloors(floors);
        return game;
    }

    /// <summary>A game played elsewhere and exported; it quits once its archive is written.</summary>
    string ExportedGame(double cash, int floors, string? statistics = null)
    {
        using var game = new ScreensHost();
        game.SetCash(cash);
        game.AddFloors(floors);
        // Written straight into the data folder, and before the export, so that the archive has a
        // statistics file to pick up.
        if (statistics is not null) File.WriteAllText(Path.Combine(game.host.DataPath, SaveFileSet.StatisticsFileName), statistics);
        string archive = Export(game, exports);
        Assert.Contains(Path.GetFileName(archive), game.TextAt(Message));
        return archive;
    }

    static void Open(ScreensHost game)
    {
        game.Click("Canvas/BottomBar/SettingsButton");
        game.Click("Canvas/SettingPopup/Popup/Panel/SaveFileButton");
        // Gives the game half a second of its own time to bring the popup up before anything in it
        // is used.
        game.Advance(0.5);
    }

    static void Press(ScreensHost game, string button, string? typed = null)
    {
        // Opens the popup only when its input is not showing, so presses can follow one another.
        // With typed left null the text in the field stays as it is, which suits buttons that need
        // no path.
        if (!game.Shown(Panel + "PathInput")) Open(game);
        if (typed is not null) game.host.Driver.Type(Panel + "PathInput", typed);
        game.Click(Panel + button);
        game.Advance(0.2);
    }

    static string Export(ScreensHost game, string folder)
    {
        Press(game, "ExportButton", folder);
        // Single demands exactly one export in the folder: none means the export failed, and a
        // second export into the same folder would fail here too.
        return Assert.Single(Directory.GetFiles(folder, SaveArchive.ExportPrefix + "*"));
    }

    /// <summary>Says yes to the question and follows the restart the game asks for, as the program does.</summary>
    static void Accept(ScreensHost game)
    {
        game.Click(Yes);
        // Answering yes does not swap the running game; it only asks to quit and start again. Both
        // flags are needed, since a quit alone would leave the player outside, and the test then
        // plays the part of the program that restarts.
        Assert.True(game.host.Engine.quitRequested && game.host.Engine.restartRequested, "the game asks to be started again");
        game.host.Restart();
    }

    /// <summary>
    /// Reads the live records, not the files. A test that wants to know what was saved has to
    /// restart the game first.
    /// </summary>
    static (double cash, int floors) State(ScreensHost game) => (game.database.cash, game.restaurant.KitchenDatas.Count);

    /// <summary>
    /// The bytes of the files SaveFileSet counts as the game's state, taken from the data folder,
    /// so a before and after can be compared.
    /// </summary>
    static IReadOnlyDictionary<string, byte[]> StateFiles(ScreensHost game) => SaveFileSet.Of(game.host.Assets.Config).ReadFrom(game.host.DataPath);

    [Fact]
    public void AnExportImportedIntoAnotherGameReplacesItWholeAndTheBackupBringsItBack()
    {
        // Cash 12345 appears in the question as 12.3K. With 3 floors against 1, both values tell
        // the imported game from the one it replaces.
        var archive = ExportedGame(cash: 12345, floors: 3, statistics: "{\"salesAllTime\":42}");
        using (var zip = ZipFile.OpenRead(archive))
            Assert.Equal([".db", "Restaurant1.rest", "Restaurant1_Scene.data", "Restaurant2_Scene.data", SaveArchive.ManifestName, "prefs.json", "statistics.json"],
                zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
        // The manifest names the build that wrote it, as the VERSION file at the top of the sources says.
        using (var zip = ZipFile.OpenRead(archive))
            Assert.Equal(SourceVersion(), (string?)JsonNode.Parse(Read(zip, SaveArchive.ManifestName))!["version"]);

        var other = NewGame(cash: 555, floors: 1);
        // A copy the other game kept aside, of a generation above any in the export: it goes with the game it belongs to.
        var kept = SampleRecords.Database();
        // A third amount, held by neither game: if the kept copy with its high generation were
        // taken for the newest save, the cash would read 999.
        kept.cash = 999;
        string keptCopy = Path.Combine(other.host.DataPath, DatabaseSO.FileName + SaveSystem.KeptSuffix + "20260101-000000");
        File.WriteAllBytes(keptCopy, GenerationMark.Append(SaveRecordFormat.Encode(kept), 1_000_000));
        // A folder imports its newest export.
        Press(other, "ImportButton", exports);
        // The question has to describe both sides, the game coming in with 3 floors and the one
        // being replaced with 1.
        string question = other.TextAt(Question);
        Assert.Contains("12.3K", question);
        Assert.Contains("floors 3", question);
        Assert.Contains("floors 1", question);
        Accept(other);

        Assert.Equal((12345.0, 3), State(other));
        Assert.False(File.Exists(keptCopy));
        Assert.True(other.Shown("Overlay/Notification/WarningPopup"), "the new start says the import is in place");
        Assert.Single(Directory.GetFiles(other.host.DataPath, SaveTransfer.BackupBeforeImport + "*"));
        Assert.False(Directory.Exists(Path.Combine(other.host.DataPath, SaveSwap.StagingFolder)));
        // A second restart shows that the import lives in the ordinary save files and does not
        // depend on something left over from the swap.
        other.host.Restart();
        Assert.Equal((12345.0, 3), State(other));

        // The return goes through the same question and restart as an import, this time from the
        // backup made before it, so 555 and 1 floor must come back.
        Press(other, "ReturnButton");
        Assert.Contains("12.3K", other.TextAt(Question));
        Accept(other);
        Assert.Equal((555.0, 1), State(other));
        other.host.Restart();
        Assert.Equal((555.0, 1), State(other));
        // The imported game, left by the return, is kept in its turn.
        Assert.Single(Directory.GetFiles(other.host.DataPath, SaveTransfer.BackupBeforeReturn + "*"));
    }

    /// <summary>
    /// Each pattern fixes what marks the language: German pads the day to two digits, Turkish uses
    /// dots, Spanish slashes with no day half, English slashes with AM or PM. The \s before AM also
    /// accepts a no-break space, which some culture data puts there.
    /// </summary>
    [Theory]
    [InlineData("de", @"\b\d\d\.\d\d\.\d{4} \d\d:\d\d\b")]
    [InlineData("tr", @"\b\d{1,2}\.\d\d\.\d{4} \d\d:\d\d\b")]
    [InlineData("es", @"\b\d{1,2}/\d{1,2}/\d{4} \d{1,2}:\d\d\b")]
    [InlineData("en", @"\b\d{1,2}/\d{1,2}/\d{4} \d{1,2}:\d\d\s[AP]M\b")]
    public void TheImportQuestionWritesBothSaveDatesInTheChosenLanguage(string language, string dateForm)
    {
        var archive = ExportedGame(cash: 12345, floors: 3);
        var other = NewGame(cash: 555, floors: 1);
        // The language is chosen before the import button is pressed, so it is already in force
        // when the question is written.
        Vell.Platform.Localization.LocalizationSettings.SelectedLocale = Vell.Platform.Localization.LocalizationSettings.AvailableLocales.GetLocale(language)!;
        Press(other, "ImportButton", archive);
        // Exactly two matches: one date for the save in the archive and one for the running
        // game's.
        Assert.Equal(2, System.Text.RegularExpressions.Regex.Count(other.TextAt(Question), dateForm));
    }

    /// <summary>
    /// The first value must be a case known to Spoil; the second is a fragment looked for in the
    /// warning.
    /// </summary>
    public static TheoryData<string, string> Tampered => new()
    {
        // how the archive is spoiled, what the player is told
        { "altered file", "damaged" },
        { "file list edited", "damaged" },
        { "missing file", "damaged" },
        { "newer version", "newer version" },
        { "../ entry", "no part of a save" },
        { "absolute entry", "no part of a save" },
        { "not a zip", "not a save" },
        { "oversized file", "too large" },
        { "too many entries", "too large" },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void ASpoiledArchiveIsRefusedWithTheGameUntouched(string spoil, string told)
    {
        var archive = ExportedGame(cash: 777, floors: 2);
        var game = NewGame(cash: 555, floors: 2);
        // Taken before the import is tried, so the later comparison covers all that the attempt
        // might have touched.
        var before = StateFiles(game);
        Spoil(archive, spoil);

        Press(game, "ImportButton", archive);

        Assert.Contains(told, game.TextAt(Message));
        Assert.False(game.Shown("Overlay/Notification/ConfirmPopup"), "nothing is asked");
        Assert.Equal(before, StateFiles(game));
        Assert.Empty(Directory.GetFiles(game.host.DataPath, SaveTransfer.BackupBeforeImport + "*"));
        Assert.False(SaveSwap.Pending(game.host.DataPath));
        Assert.False(Directory.Exists(Path.Combine(game.host.DataPath, SaveSwap.StagingFolder)));
        // The live game could look right while its files were harmed, so the state is read once
        // more after a start from disk.
        game.host.Restart();
        Assert.Equal((555.0, 2), State(game));
    }

    /// <summary>
    /// A name without a case here leaves the archive intact, and the refusal test would then fail
    /// because the import is accepted and asked about.
    /// </summary>
    static void Spoil(string archive, string how)
    {
        // Overwrites the file as a whole, so it must finish before the archive is opened as a zip
        // below.
        if (how == "not a zip")
        {
            File.WriteAllText(archive, "these are not the files you are looking for");
            return;
        }
        // In update mode the changes reach the file when the archive is disposed, which happens as
        // this method returns and so before the game opens it.
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Update);
        switch (how)
        {
            case "altered file":
                // XOR with a nonzero value is certain to change the byte and keeps the length, so
                // the size in the manifest still agrees and only the hash can give the change
                // away.
                Rewrite(zip, DatabaseSO.FileName, bytes => bytes[^3] ^= 0x5A);
                break;
            case "file list edited":
                // The file's own hash made to match, the list's checksum left as it was.
                Rewrite(zip, DatabaseSO.FileName, bytes => bytes[^3] ^= 0x5A);
                // Read goes through the open archive and so sees the altered entry just written,
                // giving the hash of the new bytes.
                var newHash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Read(zip, DatabaseSO.FileName)));
                EditManifest(zip, m => m["files"]!.AsArray().First(f => (string?)f!["name"] == DatabaseSO.FileName)!["sha256"] = newHash);
                break;
            case "missing file":
                // The manifest still lists the file, so the archive promises something it no
                // longer holds.
                zip.GetEntry("Restaurant1.rest")!.Delete();
                break;
            case "newer version":
                // Only the version changes. The checksum is built from the file list alone, so it
                // still agrees and the version is what must be refused.
                EditManifest(zip, m => m["version"] = "99.0.0");
                break;
            case "../ entry":
                Write(zip, "../" + DatabaseSO.FileName, [1, 2, 3]);
                break;
            case "absolute entry":
                Write(zip, "/tmp/" + DatabaseSO.FileName, [1, 2, 3]);
                break;
            case "oversized file":
                // Resealed as a forger would: hash, size and list checksum all agree with the huge file.
                var huge = new byte[SaveRecordFormat.MaxStreamLength + 1];
                // One byte over the limit is the smallest size to be refused. The array is all
                // zeros and compresses to very little, so the archive stays small while the entry
                // unpacks to too much.
                Write(zip, "Restaurant1.rest", huge);
                EditManifest(zip, m =>
                {
                    var entry = m["files"]!.AsArray().First(f => (string?)f!["name"] == "Restaurant1.rest")!;
                    entry["size"] = huge.Length;
                    entry["sha256"] = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(huge));
                    // The checksum covers name, size and hash of each listed file, each ended by a
                    // newline, in the manifest's order. It has to be computed after the entry's
                    // size and hash are replaced, or it would seal the old values.
                    var list = string.Concat(m["files"]!.AsArray().Select(f => $"{f!["name"]}\n{f["size"]}\n{f["sha256"]}\n"));
                    m["checksum"] = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(list)));
                });
                break;
            case "too many entries":
                // The save's own entries are already there, so adding the full allowance of
                // fillers takes the count past the limit.
                for (int i = 0; i < SaveArchive.MaxEntries; i++) Write(zip, $"filler-{i}", [0]);
                break;
        }
    }

    static byte[] Read(ZipArchive zip, string name)
    {
        // The entry must exist; a missing one gives null and fails the test here.
        using var input = zip.GetEntry(name)!.Open();
        using var copy = new MemoryStream();
        input.CopyTo(copy);
        return copy.ToArray();
    }

    static void Write(ZipArchive zip, string name, byte[] bytes)
    {
        // A zip may hold two entries of the same name, so the old one is deleted first. For a new
        // name, such as a filler, there is nothing to delete.
        zip.GetEntry(name)?.Delete();
        using var output = zip.CreateEntry(name).Open();
        output.Write(bytes);
    }

    static void Rewrite(ZipArchive zip, string name, Action<byte[]> change)
    {
        var bytes = Read(zip, name);
        // The callback changes the array in place, so the entry keeps its length.
        change(bytes);
        Write(zip, name, bytes);
    }

    static string SourceVersion()
    {
        // Climbs from the folder of the test binaries to the root and takes the nearest VERSION
        // file. Trim drops the line end, which the manifest's version would not have.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "VERSION"))) return File.ReadAllText(Path.Combine(dir.FullName, "VERSION")).Trim();
        throw new FileNotFoundException("No VERSION file above the tests.");
    }

    /// <summary>
    /// Writes back just what the callback changed. The list checksum is not recomputed here, so a
    /// case that wants a consistent manifest has to set it itself.
    /// </summary>
    static void EditManifest(ZipArchive zip, Action<JsonNode> change)
    {
        var manifest = JsonNode.Parse(Read(zip, SaveArchive.ManifestName))!;
        change(manifest);
        Write(zip, SaveArchive.ManifestName, System.Text.Encoding.UTF8.GetBytes(manifest.ToJsonString()));
    }

    /// <summary>
    /// A kill after staging alone leaves the old game, 555. From the committed step on the import
    /// counts as decided, and the next start must finish it, giving 777.
    /// </summary>
    public static TheoryData<string, bool, double> Kills => new()
    {
        // the step the kill comes after, whether it comes at the next start, the cash the start after finds
        { SaveSwap.StagedStep, false, 555 },
        { SaveSwap.CommittedStep, false, 777 },
        { SaveSwap.MovedOutStep, true, 777 },
        { PlayerPrefs.FileName, true, 777 },
    };

    [Theory]
    [MemberData(nameof(Kills))]
    public void AKillAtAnyStepLeavesOneOfTheTwoGamesWhole(string stopAfter, bool atStart, double cash)
    {
        var archive = ExportedGame(cash: 777, floors: 3);
        var game = NewGame(cash: 555, floors: 1);
        // Set once the second game is running, so it belongs to that game's preferences and not to
        // the archive exported before.
        PlayerPrefs.SetString("ONLY_IN_THE_SECOND_GAME", "kept");
        Press(game, "ImportButton", archive);
        // The hook is set after the question is up and throws on the one named step; the steps
        // before it run normally, so the files stay as a kill at that point would leave them.
        SaveSwap.step = step => { if (step == stopAfter) throw new OperationCanceledException("killed"); };
        if (atStart)
        {
            // In this branch the click goes through undisturbed, as the named step is not reached
            // until the restart that follows.
            game.Click(Yes);
            Assert.ThrowsAny<OperationCanceledException>(() => game.host.Restart());
        }
        else
        {
            // The click's failure is logged and ends the answer there, before any restart.
            game.Click(Yes);
            Assert.False(game.host.Engine.restartRequested);
            // Killed: nothing saves on the way out.
            var files = Directory.GetFiles(game.host.DataPath).ToDictionary(f => f, File.ReadAllBytes);
            // Shutting down may write saves, which a killed process could not. The files were read
            // before it; afterwards new ones are deleted and the rest get their old bytes back.
            // Only files directly in the data folder are restored this way.
            game.host.Engine.Shutdown();
            foreach (var file in Directory.GetFiles(game.host.DataPath).Except(files.Keys)) File.Delete(file);
            foreach (var (file, bytes) in files) File.WriteAllBytes(file, bytes);
        }
        // From here on no step throws, so the next start can complete or drop whatever the killed
        // one left.
        SaveSwap.step = null;

        game.host.Restart();

        // Cash and floors are checked as a pair: 777 goes with 3 floors and 555 with 1, so a mix
        // of the two games' files, such as 777 with 1 floor, fails.
        Assert.Equal((cash, cash == 777 ? 3 : 1), State(game));
        Assert.False(SaveSwap.Pending(game.host.DataPath));
        Assert.False(Directory.Exists(Path.Combine(game.host.DataPath, SaveSwap.StagingFolder)));
        Assert.False(Directory.Exists(Path.Combine(game.host.DataPath, SaveSwap.ReplacedFolder)));
        // The imported preferences came in with the saves they belong to.
        Assert.Equal(cash == 555, PlayerPrefs.HasKey("ONLY_IN_THE_SECOND_GAME"));
    }

    public static TheoryData<string, string> BadFolders => new()
    {
        { "missing", "There is no folder" },
        { "relative", "Type a full path" },
        { "unwritable", "may not write" },
    };

    /// <summary>
    /// Covers three ways a folder can be unusable. The player must be told which it is, and must
    /// not also be told that the export was made.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFolders))]
    public void AnExportThatCannotBeWrittenSaysSoAndLeavesNothing(string kind, string told)
    {
        var game = NewGame(cash: 777, floors: 1);
        string folder = kind switch
        {
            "missing" => Path.Combine(exports, "nowhere"),
            "relative" => "saves/here",
            // Root writes through file modes; the kernel's own tree it may not write.
            _ => Environment.IsPrivilegedProcess ? "/sys" : ReadOnlyFolder(),
        };

        Press(game, "ExportButton", folder);

        Assert.Contains(told, game.TextAt(Message));
        Assert.DoesNotContain("exported to", game.TextAt(Message));
        // Searches below the export folder as well, since the missing and the locked folder are
        // both inside it and a half-written archive could lie there.
        Assert.Empty(Directory.GetFiles(exports, "*", SearchOption.AllDirectories));
    }

    string ReadOnlyFolder()
    {
        string folder = Path.Combine(exports, "locked");
        Directory.CreateDirectory(folder);
        // Read and execute without write lets the folder be listed but takes no new file. It stays
        // empty, so Dispose can remove it: deleting an empty folder needs write permission on its
        // parent only.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return folder;
    }

    [Fact]
    public void TheBackKeyClosesThePopupAndLeavesSettingsOpen()
    {
        var game = NewGame(cash: 1, floors: 0);
        Open(game);
        Assert.True(game.Shown(Panel + "ExportButton"));

        // The first press must reach only the topmost popup; the settings beneath stay open until
        // the second press.
        game.host.PressBack();
        game.Advance(0.2);

        Assert.False(game.Shown(Panel + "ExportButton"));
        Assert.True(game.Shown("Canvas/SettingPopup/Popup"));
        game.host.PressBack();
        game.Advance(0.2);
        Assert.False(game.Shown("Canvas/SettingPopup/Popup"));
    }
}
