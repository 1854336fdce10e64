/*
 * Exercises FileLoggerProvider against real files, with a StringWriter standing in for the console
 * so a test can check which of the two received a line. The cases go from a log that can be
 * written, through one that cannot be opened and one that fails after opening, to one that
 * outgrows its size cap. The constructor creates a folder for each test and Dispose removes it.
 */
using Microsoft.Extensions.Logging;
using Vell.Platform.Hosting;

namespace Vell.Platform.Tests.Hosting;

/// <summary>A log that cannot be written never throws into the game: its lines go to the console instead.</summary>
public sealed class FileLoggerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives every test a folder of its own.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "vell-log-tests", Guid.NewGuid().ToString("N"));
    readonly StringWriter console = new();

    public FileLoggerTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Lines_go_to_the_file_while_it_can_be_written()
    {
        string path = Path.Combine(folder, "vell.log");
        // The block disposes the provider before the file is read back.
        using (var provider = new FileLoggerProvider(path, console))
            provider.CreateLogger("Vell").LogWarning("one");
        Assert.Contains("[Warning] Vell: one", File.ReadAllText(path));
        Assert.Equal("", console.ToString());
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_falls_back_to_the_console()
    {
        // A file where the log's folder should be: nothing can be created under it.
        string blocker = Path.Combine(folder, "blocker");
        File.WriteAllText(blocker, "");
        using var provider = new FileLoggerProvider(Path.Combine(blocker, "vell.log"), console);

        provider.CreateLogger("Vell").LogError("still told");

        Assert.False(provider.writingFile);
        Assert.Contains("[Error] Vell: still told", console.ToString());
    }

    [SkippableFact]
    public void A_full_disk_mid_run_switches_to_the_console_and_disposing_does_not_throw()
    {
        // /dev/full can be opened but refuses writes for lack of space, so the failure comes after
        // a successful open, unlike the blocked path above.
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/dev/full"), "needs /dev/full");
        string path = Path.Combine(folder, "vell.log");
        File.CreateSymbolicLink(path, "/dev/full");
        var provider = new FileLoggerProvider(path, console);
        var logger = provider.CreateLogger("Vell");

        for (int i = 0; i < 3; i++) logger.LogInformation("line {N}", i);
        provider.Dispose();

        Assert.False(provider.writingFile);
        Assert.Contains("line 2", console.ToString());
    }
    [Fact]
    public void The_log_rolls_at_its_cap_keeping_a_few_older_files_in_order_and_the_live_one_under_its_name()
    {
        string path = Path.Combine(folder, "vell.log");
        // A log left by a long game before rolling existed is rolled at the first line.
        File.WriteAllText(path, new string('x', 5000) + "\n");
        using (var provider = new FileLoggerProvider(path, console, sizeCap: 2000, kept: 2))
        {
            var logger = provider.CreateLogger("Vell");
            for (int i = 0; i < 200; i++) logger.LogInformation("line {N}", i);
        }

        // With kept: 2 there are two numbered files beside the live one.
        Assert.Equal(["vell.1.log", "vell.2.log", "vell.log"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The 5001 bytes written beforehand must be gone too, since a file may pass the cap by 100
        // bytes at most.
        Assert.All(Directory.GetFiles(folder), f => Assert.InRange(new FileInfo(f).Length, 1, 2000 + 100));
        // Oldest to newest: vell.2.log, vell.1.log, vell.log, each line once, the last line in the live file.
        var lines = new[] { "vell.2.log", "vell.1.log", "vell.log" }.SelectMany(n => File.ReadAllLines(Path.Combine(folder, n)))
            .Select(l => int.Parse(l[(l.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // If 120 lines survive, they must read 80 to 199; a gap, a repeat or a wrong order breaks
        // the match.
        Assert.Equal(Enumerable.Range(200 - lines.Count, lines.Count), lines);
        Assert.EndsWith("line 199", File.ReadAllLines(path)[^1]);
        Assert.Equal("", console.ToString());
    }
}
