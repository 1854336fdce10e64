/*
 * Runs the game as separate processes against a data folder in the temp directory and checks exit
 * codes, messages and the log. StartPlaying brings up a long-running first copy and returns once
 * its log shows the restaurant open, so a second copy started through ProgramTests.RunGame meets a
 * folder already in use. Other tests prepare the folder by hand, with a plain file in its place or
 * an oversized log. Dispose kills the copies still running before it deletes the folder.
 */
using System.Diagnostics;
using Vell.Desktop.Hosting;
using Vell.Desktop.Tests.Window;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Program;

/// <summary>The data folder as the real program opens it: one game at a time, a clear word when it cannot be one.</summary>
[Collection(WindowCollection.Name)]
public sealed class DataFolderTests(DisplayFixture display) : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "vell-folder-tests", Guid.NewGuid().ToString("N"));
    readonly List<Process> started = new();

    string dataDir => Path.Combine(root, "data");

    string Log => Path.Combine(dataDir, "vell.log");

    public void Dispose()
    {
        // The processes go first and are waited for, because a live game could still be writing
        // into the folder deleted below.
        foreach (var p in started)
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
            p.Dispose();
        }
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    // A game that plays on until it is killed.
    Process StartPlaying()
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The frame count is far beyond what a test lasts, so the copy ends by being killed, not
        // by running out of frames.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Vell.Desktop.dll"), "--headless", "--realtime", "--frames", "100000000", "--data-dir", dataDir })
            start.ArgumentList.Add(a);
        var game = Process.Start(start)!;
        // Listed before the wait below, so Dispose also ends a copy whose start fails an
        // assertion.
        started.Add(game);
        // The output is thrown away but must be read, or a full pipe would stall the game.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddSeconds(90);
        // The log line is the signal that the folder is in use; starting the second copy earlier
        // would make it a race.
        while (!(File.Exists(Log) && ReadShared(Log).Contains("Opened Restaurant1", StringComparison.Ordinal)))
        {
            Assert.False(game.HasExited, "The first copy ended before its restaurant opened.");
            Assert.True(DateTime.UtcNow < until, "The first copy did not open its restaurant within 90 s.");
            Thread.Sleep(200);
        }
        return game;
    }

    static string ReadShared(string path)
    {
        // The running game holds the log open for writing, so the reader has to share write access
        // or the open can fail.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(file).ReadToEnd();
    }

    /// <summary>
    /// Splitting yields one piece more than there are matches: two matches give three pieces, none
    /// gives one.
    /// </summary>
    static int Count(string text, string part) => text.Split(part).Length - 1;

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_leaves_it_alone_and_a_killed_first_copy_frees_it()
    {
        var first = StartPlaying();
        string logBefore = ReadShared(Log);

        var (code, _, stderr) = ProgramTests.RunGame("--headless", "--frames", "600", "--data-dir", dataDir);

        Assert.Equal(DataFolderLock.AlreadyRunning, code);
        Assert.Contains($"Vell is already running with the data folder {dataDir}", stderr);
        // The second copy wrote nothing of its own in the first one's log.
        Assert.Equal(1, Count(ReadShared(Log), "Opened Restaurant1"));
        // A prefix, not equality, since the first copy is still running and may have added lines
        // meanwhile.
        Assert.StartsWith(logBefore, ReadShared(Log), StringComparison.Ordinal);

        // A crash leaves nothing to clean: the system let go of the lock with the process.
        first.Kill();
        // Kill does not wait for the end, and the lock is held until the process is gone.
        first.WaitForExit();
        (code, _, stderr) = ProgramTests.RunGame("--headless", "--frames", "120", "--data-dir", dataDir);
        Assert.True(code == 0, stderr);
    }

    [SkippableFact]
    public void A_second_copy_with_a_window_says_in_it_that_the_game_is_already_running()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        // The first copy runs headless, so the picture below can come from the second one alone.
        StartPlaying();
        string shot = Path.Combine(root, "second.png");

        var (code, _, stderr) = ProgramTests.RunGame("--frames", "20", "--screenshot", shot, "--data-dir", dataDir);

        Assert.Equal(DataFolderLock.AlreadyRunning, code);
        Assert.Contains("already running", stderr);
        using var picture = new Screenshot(shot);
        Assert.True(picture.Share(0, 0, picture.Width, picture.Height, Palette.cream) > 0.7);
        // The title in tomato across the top, the folder's lines in brown below it.
        Assert.True(picture.Share(0, 25, picture.Width, 65, Palette.tomato, tolerance: 40) > 0.03);
        Assert.True(picture.Share(0, 65, picture.Width, 170, Palette.brown, tolerance: 40) > 0.02);
    }

    [Fact]
    public void A_data_folder_that_names_a_file_is_one_clear_line_and_exit_code_2()
    {
        // Only the root is made; the path given as the data folder is then taken by a file.
        Directory.CreateDirectory(root);
        string file = Path.Combine(root, "not-a-folder");
        File.WriteAllText(file, "a file");

        var (code, stdout, stderr) = ProgramTests.RunGame("--headless", "--frames", "10", "--data-dir", file);

        Assert.Equal(DataFolderLock.NotAFolder, code);
        // Comparing the whole list allows no further line on standard error.
        Assert.Equal([$"The data folder {file} is a file; give --data-dir a folder."], stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // "   at " begins the lines of a .NET stack trace.
        Assert.DoesNotContain("   at ", stdout + stderr);
        Assert.Equal("a file", File.ReadAllText(file));
    }

    [Fact]
    public void A_log_grown_past_its_cap_is_rolled_at_the_next_start_and_the_live_one_starts_small()
    {
        Directory.CreateDirectory(dataDir);
        // 81 characters times 16,000 lines make 1,296,000 bytes, which has to stay above the log's
        // cap for the roll to happen.
        string old = string.Concat(Enumerable.Repeat("2026-01-01 10:00:00.000 [Information] Vell: Saved generation 1 of an earlier run\n", 16_000));
        File.WriteAllText(Log, old);

        var (code, _, stderr) = ProgramTests.RunGame("--headless", "--frames", "600", "--data-dir", dataDir);

        Assert.True(code == 0, stderr);
        // The old log must move over whole, with nothing cut or added.
        Assert.Equal(old, File.ReadAllText(Path.Combine(dataDir, "vell.1.log")));
        // From 1 byte to 65,536: the new log has been written to and carries none of the old bulk.
        Assert.InRange(new FileInfo(Log).Length, 1, 64 * 1024);
        Assert.Contains("Opened Restaurant1", File.ReadAllText(Log));
    }
}
