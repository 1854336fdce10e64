using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Vell.Data;
using Vell.Desktop.Tests.Window;

namespace Vell.Desktop.Tests.Program;

/// <summary>
/// The real program under a window manager, minimised and restored by it as its title bar's buttons do: an idle
/// game plays on while minimised, autosaves, counts the time as play, rests the processor and quits on a signal.
/// </summary>
public sealed class MinimisedGameTests : IDisposable
{
    static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    readonly string dataDir = Path.Combine(Path.GetTempPath(), "vell-minimised-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    string RestaurantFile => Path.Combine(dataDir, "Restaurant1" + ConfigurationSO.FileExtension);

    string Log => File.ReadAllText(Path.Combine(dataDir, "vell.log"));

    // The log's lines start with the local time they were written.
    DateTime LoggedAt(string words)
    {
        var line = Log.Split('\n').Last(l => l.Contains(words, StringComparison.Ordinal));
        return DateTime.ParseExact(line[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
    }

    [SkippableFact]
    public void A_minimised_game_plays_on_saves_rests_and_quits_on_a_signal_as_a_shown_one()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "minimising through an X window manager");
        using var managed = ManagedDisplay.Start(out var whyNot);
        Skip.If(managed is null, whyNot);
        using var game = Start(managed.name, ["--data-dir", dataDir, "--frames", "100000000"]);
        try
        {
            Assert.True(Wait(() => File.Exists(RestaurantFile) && Log.Contains("Opened Restaurant1", StringComparison.Ordinal), 60), "the restaurant never opened");
            Assert.True(X11.WaitForState(managed.name, game.Id, X11.WmState.Normal, TimeSpan.FromSeconds(10)), "the window was never shown");
            DateTime opened = LoggedAt("Opened Restaurant1");
            var firstSave = File.GetLastWriteTimeUtc(RestaurantFile);

            Assert.True(X11.Iconify(managed.name, game.Id));
            Assert.True(X11.WaitForState(managed.name, game.Id, X11.WmState.Iconic, TimeSpan.FromSeconds(5)), "the window manager did not minimise the window");

            // A minute of play passes while minimised: the autosave runs.
            Assert.True(Wait(() => File.GetLastWriteTimeUtc(RestaurantFile) > firstSave, 75), "no autosave while minimised");
            Assert.Equal(X11.WmState.Iconic, X11.StateOf(managed.name, game.Id));

            // Resting: the loop turns ten times a second with nothing drawn (about 2 % of a core in a release build;
            // the tests run the debug one).
            var cpuBefore = game.TotalProcessorTime;
            var rest = Stopwatch.StartNew();
            Thread.Sleep(5000);
            double cpuShare = (game.TotalProcessorTime - cpuBefore).TotalSeconds / rest.Elapsed.TotalSeconds;
            Assert.True(cpuShare < 0.06, $"minimised, the game used {cpuShare:P1} of a core");

            // Shown again for a moment, then minimised again: the signal is acted on while minimised.
            Assert.True(X11.Restore(managed.name, game.Id));
            Assert.True(X11.WaitForState(managed.name, game.Id, X11.WmState.Normal, TimeSpan.FromSeconds(5)), "the window was not restored");
            Thread.Sleep(1000);
            Assert.True(X11.Iconify(managed.name, game.Id));
            Assert.True(X11.WaitForState(managed.name, game.Id, X11.WmState.Iconic, TimeSpan.FromSeconds(5)));
            Thread.Sleep(1000);
            DateTime sent = DateTime.Now;
            Assert.Equal(0, Kill(game.Id, 15));
            Assert.True(game.WaitForExit(30_000), "the minimised game did not quit on SIGTERM");
            Assert.Equal(0, game.ExitCode);
            DateTime actedOn = LoggedAt("SIGTERM received");
            Assert.True((actedOn - sent).TotalSeconds < 1, $"the signal was acted on {(actedOn - sent).TotalSeconds:F1} s after it was sent");

            // Every second from the opening to the quit was play, none of it time away.
            var statistics = JsonSerializer.Deserialize<StatisticsRecord>(File.ReadAllText(Path.Combine(dataDir, StatisticsSO.FileName)), Json)!;
            var figures = statistics.Restaurants.Values.Single();
            double wall = (actedOn - opened).TotalSeconds;
            Assert.InRange(figures.PlaySeconds, wall - 1, wall + 0.5);
            Assert.Equal(0, figures.AwaySeconds);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    static bool Wait(Func<bool> condition, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(100);
        }
        return true;
    }

    static Process Start(string display, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vell.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);
}
