using Microsoft.Extensions.Logging;
using Vell.Desktop.Audio;
using Vell.Desktop.Window;
using Vell.Platform;
using Vell.Platform.Hosting;

namespace Vell.Desktop.Hosting;

public sealed record RunOptions
{
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? Script { get; init; }
    public bool Realtime { get; init; }
    /// <summary>Frames to measure per phase of the window benchmark; null for a normal run.</summary>
    public int? BenchWindow { get; init; }
    public (int width, int height)? WindowSize { get; init; }
    /// <summary>A frame-rate cap to use and keep (30, 60, 0 uncapped); null keeps the stored one.</summary>
    public int? FrameRateCap { get; init; }
}

/// <summary>One run of the program: set up the engine, boot the game, loop until quit, shut down.</summary>
public static class GameRun
{
    /// <summary>Exit code of a run refused because the designer data is faulty.</summary>
    public const int ConfigurationFault = 2;

    public static int Run(RunOptions options)
    {
        if (ConfigurationFaults() is { } faults)
        {
            foreach (var line in faults) Console.Error.WriteLine(line);
            return ConfigurationFault;
        }
        if (options.BenchWindow is not null && options.Headless)
        {
            Console.Error.WriteLine("--bench-window measures the window; it cannot run headless.");
            return 2;
        }
        // The benchmark plays a restaurant of its own in a throwaway folder unless one is named.
        string? benchFolder = options.BenchWindow is not null && options.DataDir is null
            ? Path.Combine(Path.GetTempPath(), "vell-bench-" + Guid.NewGuid().ToString("N")) : null;
        string dataPath = options.DataDir ?? benchFolder ?? Application.DefaultDataPath();
        // Held before anything in the folder is opened, the log included: one game at a time writes there.
        using var folderLock = DataFolderLock.Take(dataPath, out var refusal);
        if (refusal is not null)
        {
            Console.Error.WriteLine(refusal.message);
            if (refusal.exitCode == DataFolderLock.AlreadyRunning && !options.Headless)
                AlreadyRunningWindow.Show(dataPath, options.Frames, options.Screenshot);
            return refusal.exitCode;
        }
        using var fileLog = new FileLoggerProvider(Path.Combine(dataPath, "vell.log"));
        using var loggerFactory = LoggerFactory.Create(b => b
            .AddProvider(fileLog)
            .AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; })
            .AddFilter<Microsoft.Extensions.Logging.Console.ConsoleLoggerProvider>(level => level >= LogLevel.Warning));

        Engine NewEngine() => new(new EngineOptions
        {
            DataPath = dataPath,
            Clock = new OffsetClock(new SystemClock()),
            LoggerFactory = loggerFactory,
            // A benchmark plays the same game each time.
            Random = options.BenchWindow is null ? new System.Random() : new System.Random(1),
        });
        var engine = NewEngine();
        Vell.Platform.Audio.AudioSystem.backend = options.Headless ? new Vell.Platform.Audio.SilentAudioBackend() : DesktopAudio.Create();
        var driver = new GameDriver(engine);
        using var cloud = CloudStartup.Start(dataPath);
        using var signals = QuitSignals.Listen();

        WindowHost? window = options.Headless ? null : options.WindowSize is { } size ? new WindowHost(size.width, size.height) : new WindowHost();
        // A size asked for on the command line wins over the remembered one; the benchmark leaves the player's alone.
        if (options.BenchWindow is null) window?.RememberPlacement(restore: options.WindowSize is null);
        int exitCode = 0;
        try
        {
            ScriptRunner? runner = options.Script is null ? null
                : ScriptRunner.FromFile(options.Script, driver, window is null ? null : window.SaveScreenshot);
            // A cap given on the command line is the player's choice from now on; the window follows the stored one.
            if (options.FrameRateCap is { } cap && options.BenchWindow is null) Vell.Platform.UI.DisplaySettings.frameRateCap = cap;
            var assets = GameBoot.Start(engine);
            WindowBench? bench = null;
            if (options.BenchWindow is { } benchFrames && window is not null)
            {
                WindowBench.Seed(assets);
                bench = new WindowBench(benchFrames, window, driver, Console.Out,
                    options.Screenshot is { } shot ? () => window.SaveScreenshot(Path.ChangeExtension(shot, null) + "-closed.png") : null);
            }

            long frame = 0;
            bool closed = false;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (true)
            {
                while (!engine.quitRequested && (options.Frames is not { } limit || frame < limit))
                {
                    runner?.BeforeFrame();
                    if (engine.quitRequested) break;
                    if (window is null)
                    {
                        engine.Step(GameDriver.FixedStep);
                        if (options.Realtime) PaceTo(clock, frame + 1);
                        else if (runner is { waitingForObject: true }) Thread.Sleep(TimeSpan.FromSeconds(GameDriver.FixedStep));
                    }
                    else if (!window.Frame(engine))
                    {
                        closed = true;
                        break;
                    }
                    bench?.AfterFrame();
                    if (bench is { done: true }) break;
                    frame++;
                    // What a player waits for at the start, the runtime's own start-up included.
                    if (frame == 1) Debug.Log($"First frame {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the program started.");
                }
                if (!engine.restartRequested || closed || signals.received is not null || bench is not null || options.Frames is { } end && frame >= end) break;
                // The game asked to start again (an imported save): this run quits as always and a fresh one opens.
                engine.Shutdown();
                engine = NewEngine();
                driver = new GameDriver(engine);
                runner?.Attach(driver);
                GameBoot.Start(engine);
            }
            if (options.Screenshot is not null)
            {
                if (window is null) Debug.LogWarning("--screenshot needs a window; none written in a headless run.");
                else window.SaveScreenshot(options.Screenshot);
            }
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine(e.Message);
            Debug.LogError(e.Message);
            exitCode = 1;
        }
        finally
        {
            if (signals.received is { } signal) Debug.Log($"{signal} received: quitting.");
            // Quitting, closing the window, --frames, a quit signal and a failed script all end the same way: the game saves.
            window?.SavePlacement();
            engine.Shutdown();
            Vell.Platform.Audio.AudioSystem.backend.Dispose();
            window?.Dispose();
            if (benchFolder is not null)
            {
                folderLock!.Dispose();
                TryDelete(benchFolder);
            }
        }
        return exitCode;
    }

    // Frame n ends no earlier than n fixed steps after the start, so play time keeps to the wall clock.
    static void PaceTo(System.Diagnostics.Stopwatch clock, long frames)
    {
        var ahead = TimeSpan.FromSeconds(frames * (double)GameDriver.FixedStep) - clock.Elapsed;
        if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
    }

    // Checked before anything starts, so a designer's mistake is a plain list of lines, not a crash mid-boot.
    static IReadOnlyList<string>? ConfigurationFaults()
    {
        var faults = Vell.Data.GameConfig.StartupFaults(Path.Combine(Application.assetsPath, Vell.Data.GameConfig.FolderName));
        return faults.Count == 0 ? null : faults;
    }

    static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
