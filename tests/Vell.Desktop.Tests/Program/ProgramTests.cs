/*
 * Starts the built game with command line options and judges it from outside, by exit code,
 * output, log, screenshot and save files. The tests go through RunGame, which hands over to
 * RunGameOn on the inherited display. Those that need a window are skipped when the display
 * fixture has none; the others run headless. Each test has its own data folder, so saves do not
 * carry over between tests.
 */
using System.Diagnostics;
using Vell.Desktop.Tests.Window;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Program;

/// <summary>The real program as a player or a script starts it: a separate process.</summary>
[Collection(WindowCollection.Name)]
public sealed class ProgramTests(DisplayFixture display) : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "vell-program-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests do not create the folder. Deleting a missing one throws
        // DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    internal static (int exitCode, string stdout, string stderr) RunGame(params string[] args) => RunGameOn(null, args);

    /// <summary>Runs the game to its end on a display of its own (null: the tests' display).</summary>
    internal static (int exitCode, string stdout, string stderr) RunGameOn(string? display, params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Vell.Desktop.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Without a name the child inherits this process's environment, DISPLAY included.
        if (display is not null) start.Environment["DISPLAY"] = display;
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read while the game runs. If one were left until the exit, its pipe
        // could fill up, the game would block on writing and the wait would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            // The whole tree is killed, so that no child process outlives the test and holds on to
            // the data folder.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not quit within two minutes.");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void AHeadlessRunQuitsNormallyAfterItsFrames()
    {
        var (code, _, stderr) = RunGame("--headless", "--frames", "600", "--data-dir", dataDir);
        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(Path.Combine(dataDir, "vell.log")));
    }

    [Fact]
    public void AScriptThatClicksSomethingMissingStopsWithAClearErrorAndExitCode()
    {
        Directory.CreateDirectory(dataDir);
        var script = Path.Combine(dataDir, "broken.vscript");
        File.WriteAllText(script, "wait 3\nclick Canvas/NoSuchButton\n");

        var (code, _, stderr) = RunGame("--headless", "--script", script, "--data-dir", dataDir);

        Assert.Equal(1, code);
        Assert.Contains("script line 2", stderr);
        Assert.Contains("Canvas/NoSuchButton", stderr);
    }

    /// <summary>
    /// The message must name the option at fault. For the benchmark, 5 is refused while the test
    /// below runs with 6.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames", "-3")]
    [InlineData("--fps-cap", "--fps-cap", "45")]
    [InlineData("--window-size", "--window-size", "100x100")]
    [InlineData("--window-size", "--window-size", "wide")]
    [InlineData("--bench-window", "--bench-window", "0")]
    [InlineData("--bench-window", "--bench-window", "5")]
    public void BadOptionsAreRefusedWithAMessage(string named, string option, string value)
    {
        // The run is headless, so a refusal can't be mistaken for a failure to open a window.
        var (code, _, stderr) = RunGame(option, value, "--headless", "--data-dir", dataDir);
        Assert.NotEqual(0, code);
        Assert.Contains(named, stderr);
    }

    [SkippableFact]
    public void TheWindowBenchmarkReportsEveryPhase()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        var (code, stdout, stderr) = RunGame("--bench-window", "6");

        Assert.True(code == 0, stderr);
        var lines = stdout.Split('\n').Where(l => l.StartsWith("bench-window", StringComparison.Ordinal)).ToList();
        // One line per phase, in a fixed order that the indexes below rely on.
        Assert.Equal(7, lines.Count);
        Assert.Contains("upgrade popup closed", lines[0]);
        Assert.Contains("capped at 60, closed", lines[1]);
        Assert.Contains("unfocused (30), closed", lines[2]);
        Assert.Contains("upgrade popup open", lines[3]);
        Assert.Contains("hidden", lines[6]);
        Assert.All(lines, l => Assert.Matches(@"p50 \d+\.\d\d .* draw calls/frame \d+\.\d .* cpu s/wall s \d+\.\d\d .* redrawn \d+ %", l));
        // A hidden window draws nothing.
        Assert.Contains("draw calls/frame 0.0", lines[6]);
        // Under each phase, where its turns' time went and what they allocated.
        var all = stdout.Split('\n');
        // Picks the line right after each phase line. At the end of the output an empty string
        // stands in, so a missing breakdown fails the match below instead of the index.
        var breakdown = all.Select((line, i) => (line, i)).Where(l => l.line.StartsWith("bench-window", StringComparison.Ordinal))
            .Select(l => l.i + 1 < all.Length ? all[l.i + 1] : "").ToList();
        Assert.All(breakdown, l => Assert.Matches(@"^  ms/turn input \d+\.\d\d  step \d+\.\d\d .* copy \d+\.\d\d  present \d+\.\d\d  wait \d+\.\d\d  alloc KB/turn \d+\.\d  gen0 collections \d+", l));
    }

    [SkippableFact]
    public void TheWindowedProgramShowsTheLoadingScreen()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        var shot = Path.Combine(dataDir, "boot.png");

        // The run ends after 45 frames, while the loading screen is still up, and leaves its
        // picture in the file.
        var (code, _, stderr) = RunGame("--frames", "45", "--data-dir", dataDir, "--screenshot", shot);

        Assert.True(code == 0, stderr);
        using var picture = new Screenshot(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // Cream card, the red title in the upper half, the mustard bar filling from the left.
        Assert.True(picture.Share(0, 0, 540, 200, Palette.cream) > 0.9);
        // Lettering covers only part of its area, so a tenth in the title's colour is enough, and
        // the tolerance lets in shades close to it.
        Assert.True(picture.Share(150, 320, 390, 430, Palette.tomato, tolerance: 40) > 0.1);
        Assert.True(picture.Share(90, 580, 120, 600, Palette.mustard, tolerance: 40) > 0.5);
    }

    [Fact]
    public void AnImportStartsTheGameAgainOnTheImportedFilesAndTheScriptGoesOn()
    {
        string exports = Path.Combine(dataDir, "exports");
        // Two data folders stand for two installations; they share nothing but the exports folder.
        string played = Path.Combine(dataDir, "played"), fresh = Path.Combine(dataDir, "fresh");
        Directory.CreateDirectory(exports);
        const string Panel = ObjectPaths.SaveFilePanel;
        // Both runs take the day's reward, open the popup and type the folder; then each does its part.
        string Script(string name, string play, string part)
        {
            var path = Path.Combine(dataDir, name);
            // The two scripts differ only in the play and part lines. A part of several lines goes
            // in as it is, one command to a line, and the typed folder comes before it because
            // both buttons act on that path.
            File.WriteAllText(path, $"""
                waitfor PopupCanvas/RewardPopup/Popup
                click PopupCanvas/RewardPopup/Popup/Panel/GetRewardButton
                wait 3
                {play}
                click Canvas/BottomBar/SettingsButton
                click Canvas/SettingPopup/Popup/Panel/SaveFileButton
                type {Panel}PathInput {exports}
                {part}
                quit
                """);
            return path;
        }
        // The first game unlocks a floor before it exports. This purchase is the mark looked for
        // at the end.
        var export = Script("export.vscript", "click World/Floors/Roof/Barrier/Offer/UnlockCashButton", $"click {Panel}ExportButton");
        // The second game only waits where the first one buys, so a floor in its save can only
        // come from the import. After the confirmation the game starts again, and the script waits
        // for the settings button of the new start before it goes on to quit.
        var import = Script("import.vscript", "wait 1", $"""
            click {Panel}ImportButton
            click Overlay/Notification/ConfirmPopup/Panel/YesButton
            wait 1
            waitfor Canvas/BottomBar/SettingsButton
            wait 2
            """);

        // The export must finish first, as the second run imports what it left in the folder.
        var (code, _, stderr) = RunGame("--headless", "--script", export, "--data-dir", played);
        Assert.True(code == 0, stderr);
        (code, _, stderr) = RunGame("--headless", "--script", import, "--data-dir", fresh);
        Assert.True(code == 0, stderr);

        // The fresh game now holds the played one's floor, written again by the second run's quit.
        var restaurant = Vell.Data.Saving.SaveRecordFormat.Decode<Vell.Data.ConfigurationSO.SaveData>(File.ReadAllBytes(Path.Combine(fresh, "Restaurant1.rest")));
        // Exactly one kitchen, the floor bought in the first run.
        Assert.Single(restaurant.KitchenDatas);
        // The import must also have kept one backup of the saves it replaced.
        Assert.Single(Directory.GetFiles(fresh, Vell.Data.Saving.SaveTransfer.BackupBeforeImport + "*"));
        Assert.Contains("An imported save was put in place", File.ReadAllText(Path.Combine(fresh, "vell.log")));
    }
}
