/*
 * Runs the built desktop program as a child process through dotnet and judges it from outside, by
 * its exit code, its error output and the files in its data folder. The quit theory starts the
 * game, waits for its restaurant save when the test itself has to end the run, sends a signal or
 * closes the window, then decodes the saves and reads the journal and log. The other test breaks a
 * copy of the program's configuration and expects the start to be refused. Both work under one
 * temporary folder that belongs to the test instance and goes in Dispose.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Vell.Data;
using Vell.Data.Saving;
using Vell.Desktop.Tests.Window;

namespace Vell.Desktop.Tests.Program;

/// <summary>
/// Every way a player's machine ends the game, on the real process, windowed and headless: each saves, stops the
/// services and exits 0, and the next start finds the progress.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuitPathTests(DisplayFixture display) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory row, so the fresh GUID keeps one case from
    /// finding the saves of another.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "vell-quit-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a skipped case that never made the
        // folder ends quietly here.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Each row is the way to quit and whether the game has a window. "close" comes only with a
    /// window, since there is nothing to close in a headless run.
    /// </summary>
    public static TheoryData<string, bool> Paths => new()
    {
        { "frames", false }, { "SIGTERM", false }, { "SIGINT", false }, { "SIGHUP", false },
        { "frames", true }, { "close", true }, { "SIGTERM", true }, { "SIGINT", true }, { "SIGHUP", true },
    };

    [SkippableTheory]
    [MemberData(nameof(Paths))]
    public void Each_quit_path_saves_and_exits_cleanly(string how, bool windowed)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "quit signals are POSIX");
        if (windowed) Skip.IfNot(display.Available, display.SkipReason);
        // The "frames" case ends by itself after 600 frames. The others get a limit far too high
        // to reach, so that only the signal or the closed window can end them.
        var args = new List<string> { "--data-dir", dataDir, "--frames", how == "frames" ? "600" : "100000000" };
        if (!windowed) args.Add("--headless");

        using var game = Start(args);
        if (how != "frames")
        {
            // Give the game time to boot into the restaurant, then end it as the desktop would.
            WaitForFile(Path.Combine(dataDir, "Restaurant1" + ConfigurationSO.FileExtension));
            Thread.Sleep(1500);
            // The fallback arm of the switch is SIGHUP, signal 1, the only other value that gets
            // here. Kill returns 0 when the signal was sent, which says nothing yet about how the
            // game took it.
            if (how == "close") Assert.True(X11.CloseWindowOf(game.Id), "no window of the game found to close");
            else Assert.Equal(0, Kill(game.Id, how switch { "SIGTERM" => 15, "SIGINT" => 2, _ => 1 }));
        }
        // The wait has to come first, because ExitCode throws while the process is still running.
        Assert.True(game.WaitForExit(60_000), "the game did not quit within a minute");
        Assert.Equal(0, game.ExitCode);

        // The quit saved a complete pair, and the services' folder was left closed.
        var restaurant = SaveRecordFormat.Decode<ConfigurationSO.SaveData>(File.ReadAllBytes(Path.Combine(dataDir, "Restaurant1.rest")));
        var database = SaveRecordFormat.Decode<DatabaseSO.SaveData>(File.ReadAllBytes(Path.Combine(dataDir, DatabaseSO.FileName)));
        Assert.False(string.IsNullOrEmpty(restaurant.dateTime));
        Assert.Equal(100, database.cash);
        Assert.Contains("\"finished\"", File.ReadAllText(Path.Combine(dataDir, SaveJournal.FileName)));
        // GetFiles without a search option looks at the top of the data folder only, where the
        // saves above lie.
        Assert.Empty(Directory.GetFiles(dataDir, "*" + SaveSystem.TemporarySuffix));
        // The row's name doubles as the expected log text: for SIGTERM the log must hold "SIGTERM
        // received: quitting."
        if (how.StartsWith("SIG", StringComparison.Ordinal)) Assert.Contains($"{how} received: quitting.", File.ReadAllText(Path.Combine(dataDir, "vell.log")));
    }

    [Fact]
    public void Faulty_designer_data_is_refused_with_one_line_per_fault_and_exit_code_2()
    {
        // A copy of the program whose designer data has three faults.
        string copy = Path.Combine(dataDir, "program");
        // The copy lies under dataDir, so Dispose removes it too, and the configuration the other
        // tests run on stays as it was.
        CopyFolder(AppContext.BaseDirectory, copy);
        string file = Path.Combine(copy, "assets", "config", "restaurant1.json");
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        // One fault of each kind: a field missing, a whole number under its minimum and a negative
        // speed. The expected lines below follow this same order.
        json["KitchenConfig"]!.AsObject().Remove("baseCookingTime");
        json["ElevatorConfig"]!["maxLevel"] = 0;
        json["RestaurantConfig"]!["baseWalkingSpeed"] = -1.5;
        File.WriteAllText(file, json.ToJsonString());

        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(copy, "Vell.Desktop.dll"), "--headless", "--frames", "10", "--data-dir", Path.Combine(dataDir, "d") }) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        // Reading to the end returns when the game closes its error stream, and doing so before
        // the wait keeps a full pipe from blocking the game's exit.
        string stderr = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(60_000));

        Assert.Equal(2, game.ExitCode);
        // The whole list is compared, so an extra line, a missing one or another order fails as
        // well. Trimming also drops a carriage return.
        Assert.Equal(
        [
            "restaurant1.json: $.KitchenConfig.baseCookingTime: the field is required",
            "restaurant1.json: $.ElevatorConfig.maxLevel: must be at least 1 (is 0)",
            "restaurant1.json: $.RestaurantConfig.baseWalkingSpeed: must be positive (is -1.5)",
        ], stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    static Process Start(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vell.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // The text is thrown away, but both streams must be read: a child that fills an undrained
        // pipe stops at its next write and would never quit.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    static void WaitForFile(string path)
    {
        // Looks ten times a second for up to a minute. The check after the loop looks once more,
        // so a file that arrives at the very end still counts.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(path) && DateTime.UtcNow < until) Thread.Sleep(100);
        Assert.True(File.Exists(path), $"{path} never appeared");
    }

    static void CopyFolder(string from, string to)
    {
        // Folders come before files because File.Copy does not create the folder it copies into.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed when the source has no subfolders, as the loop above then creates nothing.
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }

    /// <summary>
    /// The C library's kill, which returns 0 on success and -1 on failure. The Linux check at the
    /// top of the theory keeps other systems from getting here.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);
}
