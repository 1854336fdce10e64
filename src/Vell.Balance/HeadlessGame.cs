using Vell.Data;
using Vell.Platform;
using Vell.Platform.Hosting;
using Vell.Platform.Services.Ads;
using Vell.Platform.Services.OnlineTime;
using Vell.Model;

namespace Vell.Balance;

/// <summary>
/// The real game booted headless for one long run: a fresh data folder, seeded dice, a wall clock that moves
/// with game time (and jumps for time away), fixed 60 Hz frames. Network answers are waited for before a frame,
/// so they always land on the same frame and a seed repeats the run exactly.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    /// <summary>Every run starts at the same local moment, a Monday morning.</summary>
    public static readonly DateTime StartTime = new(2026, 1, 5, 9, 0, 0, DateTimeKind.Local);

    const int FramesPerSecond = 60;

    readonly FakeClock clock = new(StartTime);
    readonly string dataPath;
    int frameInSecond;

    public HeadlessGame(string assetsPath, int seed, double? adFillRate)
    {
        dataPath = Path.Combine(ScratchFolder, "vell-balance", Guid.NewGuid().ToString("N"));
        Application.assetsPath = assetsPath;
        // Process-wide services start each run as a fresh launch finds them.
        Vell.Platform.Services.Analytics.Analytics.Reset();
        // The folder is thrown away after the run: saves are written as always but wait for no disk.
        Vell.Data.Saving.SaveDurability.waitForDisk = false;
        Engine = new Engine(new EngineOptions { DataPath = dataPath, Clock = clock, Random = new System.Random(seed) });
        Driver = new GameDriver(Engine);
        try
        {
            GameBoot.Start(Engine);
            for (int i = 0; i < 60 * FramesPerSecond && SceneManager.GetSceneByBuildIndex(GameBoot.BootIndex) is not null; i++) Step();
            if (SceneManager.GetSceneByBuildIndex(GameBoot.BootIndex) is not null)
                throw new InvalidOperationException("The game did not finish booting within a minute of game time.");

            // The stand-in ad network fills from its own dice: seed them too, and ask again for the ad in hand.
            var settings = AdNetwork.Settings;
            AdNetwork.Settings = settings with { Seed = seed, FillRate = adFillRate ?? settings.FillRate };
            Find<InterstitialManager>("Ads").HandleInterstialAdClosed(null, EventArgs.Empty);
        }
        catch
        {
            // A run that cannot start stops its engine and leaves no data folder behind before the error goes up.
            Dispose();
            throw;
        }
    }

    /// <summary>
    /// Where the runs keep their throwaway data folders: a memory file system where the system has one, else the
    /// temporary folder. The saves wait for no disk either way; on a disk's file system a file renamed over
    /// another still starts its write-back at once (a day of play spent twice the system time of a run in memory).
    /// </summary>
    public static string ScratchFolder { get; } = MemoryFolder() ?? Path.GetTempPath();

    static string? MemoryFolder()
    {
        const string shm = "/dev/shm";
        if (!OperatingSystem.IsLinux() || !Directory.Exists(shm)) return null;
        try
        {
            var probe = Path.Combine(shm, "vell-balance");
            Directory.CreateDirectory(probe);
            return shm;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public Engine Engine { get; }

    public GameDriver Driver { get; }

    /// <summary>Wall-clock time since the start: play and time away.</summary>
    public TimeSpan Elapsed => clock.Now - StartTime;

    public GameManager Game => game ??= Find<GameManager>("Systems");

    public Formulas Formulas => Game.model.Formulas;

    public MapManager Map => map ??= Find<MapManager>(ObjectPaths.Popups + "MapPopup");

    // The bot plays one restaurant scene for the whole run, so what it looks at can be found once.
    GameManager? game;
    MapManager? map;
    readonly Dictionary<string, GameObject> objects = new();

    public DatabaseSO Database => Game.model.Database;

    public ConfigurationSO Configuration => Game.model.Configuration;

    public static T Find<T>(string path) where T : class =>
        (SceneManager.Find(path) ?? throw new InvalidOperationException($"No object at {path}.")).GetComponent<T>()
        ?? throw new InvalidOperationException($"No {typeof(T).Name} on {path}.");

    /// <summary>The object at a path is on screen (it and its parents active).</summary>
    public bool Shown(string path)
    {
        if (!objects.TryGetValue(path, out var o) || o.destroyed)
        {
            if (SceneManager.Find(path) is not { } found) return false;
            objects[path] = o = found;
        }
        return o.activeInHierarchy;
    }

    /// <summary>Frames stepped since the launch, the boot's included.</summary>
    public long frames { get; private set; }

    /// <summary>One frame; the wall clock ticks with every whole second of game time. True when it ticked.</summary>
    public bool Step()
    {
        while (TimeRequest.inFlight > 0) Thread.Sleep(1);
        Engine.Step(GameDriver.FixedStep);
        frames++;
        if (++frameInSecond < FramesPerSecond) return false;
        frameInSecond = 0;
        clock.Advance(TimeSpan.FromSeconds(1));
        return true;
    }

    /// <summary>The player leaves the game for a while: it goes to the background, the clock jumps, it comes back.</summary>
    public void Away(TimeSpan time)
    {
        Engine.SetPaused(true);
        clock.Advance(time);
        Engine.SetPaused(false);
    }

    public void Dispose()
    {
        Engine.Shutdown();
        try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
    }
}
