using System.Diagnostics;
using System.Globalization;
using Vell.Data;
using Vell.Desktop.Window;
using Vell.Platform;
using Vell.Platform.Hosting;

namespace Vell.Desktop.Hosting;

/// <summary>
/// Measures the windowed game on a late-game restaurant (30 managed floors): N frames uncapped with nothing
/// open, N at the 60 cap and N/2 as if unfocused; then N uncapped with the first floor's upgrade popup open,
/// and with the popup still open N frames at the cap, N/2 as if unfocused and N/6 loop turns as if hidden. Prints frame-time percentiles, draw calls per frame, the process's CPU
/// seconds per wall second (the software rasteriser's threads included) and the share of the window drawn
/// again. The uncapped phases step the game by a fixed 60th of a second, so every run does the same work.
/// </summary>
internal sealed class WindowBench
{
    public const int Floors = LateGameRestaurant.Floors;
    public const int Level = LateGameRestaurant.Level;
    public const string UpgradeButton = "World/Floors/Floor0/Controls/UpgradeButton";
    const string LastFloor = "World/Floors/Floor29";
    // The day's first start offers the daily reward; the back key collects it.
    const string DailyReward = "PopupCanvas/RewardPopup/Popup";
    const int WarmUpFrames = 90;
    // The first seconds run code the runtime has not optimised yet (a walk 3-4 times slower): measuring starts
    // once it has compiled nothing new for a while, or after the longest warm-up.
    const double SettledSeconds = 1.0, LongestWarmUpSeconds = 20.0;
    const int OpeningFrames = 40;

    enum Phase { Loading, WarmUp, Closed, CappedClosed, UnfocusedClosed, Opening, Open, Capped, Unfocused, Hidden, Done }

    readonly int frames;
    readonly WindowHost window;
    readonly GameDriver driver;
    readonly TextWriter output;
    readonly Action? screenshotClosed;
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly List<double> frameMs = new();
    readonly List<long> drawCalls = new();
    Phase phase = Phase.Loading;
    int phaseFrame;
    double lastSeconds;
    long lastDrawCalls;
    TimeSpan phaseCpu;
    double phaseWall;
    (long drawn, long all) phaseTiles;
    long phaseAllocated;
    int phaseCollections;
    int phasePresents;
    long compiledMethods = -1;
    double compiledAt;
    readonly FrameSections sections = new();

    public WindowBench(int frames, WindowHost window, GameDriver driver, TextWriter output, Action? screenshotClosed = null)
    {
        this.window = window;
        window.frameRateCap = 0;
        window.fixedFrameTime = GameDriver.FixedStep;
        window.sections = sections;
        this.screenshotClosed = screenshotClosed;
        this.frames = frames;
        this.driver = driver;
        this.output = output;
    }

    public bool done => phase == Phase.Done;

    /// <summary>Turns the opening restaurant into the late-game one before its scene loads.</summary>
    public static void Seed(GameAssets assets)
    {
        LateGameRestaurant.Seed(assets.Config.Restaurants[0].Configuration, assets.Config.Database);
        assets.Config.Database.cash = 1e15;
        assets.Config.Database.diamond = 500;
    }

    /// <summary>Called after every drawn frame.</summary>
    public void AfterFrame()
    {
        double now = clock.Elapsed.TotalSeconds;
        long calls = DrawCallCounter.total;
        if (phase is Phase.Closed or Phase.Open or Phase.Capped or Phase.Unfocused or Phase.Hidden or Phase.CappedClosed or Phase.UnfocusedClosed)
        {
            frameMs.Add((now - lastSeconds) * 1000.0);
            drawCalls.Add(calls - lastDrawCalls);
        }
        lastSeconds = now;
        lastDrawCalls = calls;
        phaseFrame++;

        switch (phase)
        {
            case Phase.Loading when SceneManager.Find(LastFloor) is { activeInHierarchy: true }:
                Next(Phase.WarmUp);
                break;
            case Phase.WarmUp when SceneManager.Find(DailyReward) is { activeInHierarchy: true }:
                driver.PressBack();
                break;
            case Phase.WarmUp when phaseFrame >= WarmUpFrames && CodeSettled(now):
                Next(Phase.Closed);
                break;
            case Phase.Closed when phaseFrame >= frames:
                Report("upgrade popup closed");
                screenshotClosed?.Invoke();
                // Paced as the player's loop is: real frame times.
                window.fixedFrameTime = null;
                window.frameRateCap = 60;
                Next(Phase.CappedClosed);
                break;
            case Phase.CappedClosed when phaseFrame >= frames:
                Report("capped at 60, closed");
                window.presenceOverride = WindowPresence.Unfocused;
                Next(Phase.UnfocusedClosed);
                break;
            case Phase.UnfocusedClosed when phaseFrame >= Math.Max(1, frames / 2):
                Report("unfocused (30), closed");
                window.presenceOverride = null;
                window.fixedFrameTime = GameDriver.FixedStep;
                window.frameRateCap = 0;
                driver.Click(UpgradeButton);
                Next(Phase.Opening);
                break;
            case Phase.Opening when phaseFrame >= OpeningFrames:
                Next(Phase.Open);
                break;
            case Phase.Open when phaseFrame >= frames:
                Report("upgrade popup open");
                // From here on the loop runs as the player's would: real frame times, paced.
                window.fixedFrameTime = null;
                window.frameRateCap = 60;
                Next(Phase.Capped);
                break;
            case Phase.Capped when phaseFrame >= frames:
                Report("capped at 60, focused");
                window.presenceOverride = WindowPresence.Unfocused;
                Next(Phase.Unfocused);
                break;
            case Phase.Unfocused when phaseFrame >= Math.Max(1, frames / 2):
                Report("unfocused (30)");
                window.presenceOverride = WindowPresence.Hidden;
                Next(Phase.Hidden);
                break;
            case Phase.Hidden when phaseFrame >= Math.Max(1, frames / 6):
                Report("hidden (10, not drawn)");
                window.presenceOverride = null;
                Next(Phase.Done);
                break;
        }
    }

    bool CodeSettled(double now)
    {
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        if (compiled != compiledMethods)
        {
            compiledMethods = compiled;
            compiledAt = now;
        }
        return now - compiledAt >= SettledSeconds || now - phaseWall >= LongestWarmUpSeconds;
    }

    void Next(Phase next)
    {
        phase = next;
        phaseFrame = 0;
        frameMs.Clear();
        drawCalls.Clear();
        phaseCpu = Process.GetCurrentProcess().TotalProcessorTime;
        phaseWall = clock.Elapsed.TotalSeconds;
        phaseTiles = window.tiles;
        phaseAllocated = GC.GetTotalAllocatedBytes();
        phaseCollections = GC.CollectionCount(0);
        phasePresents = window.presents;
        sections.Clear();
    }

    void Report(string what)
    {
        double wall = clock.Elapsed.TotalSeconds - phaseWall;
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - phaseCpu).TotalSeconds;
        var sorted = frameMs.Order().ToArray();
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv,
            "bench-window {0,-22} frames {1}  frame ms p50 {2:F2}  p90 {3:F2}  p99 {4:F2}  max {5:F2}  draw calls/frame {6:F1}  cpu s/wall s {7:F2}  cpu ms/frame {8:F2}  redrawn {9:P0}  shown {10:P0}",
            what, sorted.Length, Percentile(sorted, 0.50), Percentile(sorted, 0.90), Percentile(sorted, 0.99), sorted.LastOrDefault(),
            drawCalls.Count == 0 ? 0 : drawCalls.Average(), wall > 0 ? cpu / wall : 0, sorted.Length > 0 ? cpu * 1000.0 / sorted.Length : 0,
            RedrawnShare(), sorted.Length > 0 ? (double)(window.presents - phasePresents) / sorted.Length : 0));
        // Where a turn's time went (wall ms, the main thread), and what it allocated.
        int turns = Math.Max(1, sorted.Length);
        output.WriteLine(string.Format(inv, "  ms/turn {0}  alloc KB/turn {1:F1}  gen0 collections {2}",
            string.Join("  ", sections.PerTurn(turns).Select(s => string.Format(inv, "{0} {1:F2}", s.name, s.ms))),
            (GC.GetTotalAllocatedBytes() - phaseAllocated) / 1024.0 / turns, GC.CollectionCount(0) - phaseCollections));
    }

    // The share of the window's tiles drawn again over the phase's frames.
    double RedrawnShare()
    {
        var (drawn, all) = window.tiles;
        return all > phaseTiles.all ? (double)(drawn - phaseTiles.drawn) / (all - phaseTiles.all) : 0;
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    internal static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
