/*
 * Checks where log lines end up when the file works, when it cannot be opened and when writing to
 * it fails later. Each test gives FileLoggerProvider a path in a temporary folder and a
 * StringWriter as its console, then looks at which of the two received the lines. The writingFile
 * flag tells whether the provider still uses the file.
 */
using Microsoft.Extensions.Logging;
using Vell.Platform.Hosting;

namespace Vell.Platform.Tests.Hosting;

/// <summary>A log that cannot be written never throws into the game: its lines go to the console instead.</summary>
public sealed class FileLoggerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test gets a folder of its own.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "vell-log-tests", Guid.NewGuid().ToString("N"));
    readonly StringWriter console = new();

    public FileLoggerTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A folder that cannot be deleted for an I/O reason must not turn a passed test into a
        // failure.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Lines_go_to_the_file_while_it_can_be_written()
    {
        string path = Path.Combine(folder, "vell.log");
        // The provider is disposed before the file is read, so the line has been written out and
        // the file closed.
        using (var provider = new FileLoggerProvider(path, console))
            provider.CreateLogger("Vell").LogWarning("one");
        Assert.Contains("[Warning] Vell: one", File.ReadAllText(path));
        // While the file works, the console gets no copy.
        Assert.Equal("", console.ToString());
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_falls_back_to_the_console()
    {
        // A file where the log's folder should be: nothing can be created under it.
        string blocker = Path.Combine(folder, "blocker");
        File.WriteAllText(blocker, "");
        // The constructor must survive the failed open; the failure shows only in writingFile and
        // in where the lines go.
        using var provider = new FileLoggerProvider(Path.Combine(blocker, "vell.log"), console);

        provider.CreateLogger("Vell").LogError("still told");

        Assert.False(provider.writingFile);
        Assert.Contains("[Error] Vell: still told", console.ToString());
    }

    [SkippableFact]
    public void A_full_disk_mid_run_switches_to_the_console_and_disposing_does_not_throw()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/dev/full"), "needs /dev/full");
        string path = Path.Combine(folder, "vell.log");
        // Opening /dev/full succeeds but writing to it reports a full disk, so the failure comes
        // after the provider has started with a file.
        File.CreateSymbolicLink(path, "/dev/full");
        var provider = new FileLoggerProvider(path, console);
        var logger = provider.CreateLogger("Vell");

        for (int i = 0; i < 3; i++) logger.LogInformation("line {N}", i);
        // Closing may try to flush to the full device once more, and that must not throw either.
        provider.Dispose();

        Assert.False(provider.writingFile);
        // The last of the three lines must reach the console, whichever write failed first.
        Assert.Contains("line 2", console.ToString());
    }
}
