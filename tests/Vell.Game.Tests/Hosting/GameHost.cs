using Vell.Platform;
using Vell.Platform.Hosting;

namespace Vell.Game.Tests.Hosting;

/// <summary>
/// Boots the real game headless: a temporary data folder, a fixed frame step, a fake clock and seeded
/// random numbers. Tests click, press the back key, let time pass, and close and reopen the game.
/// </summary>
public sealed class GameHost : IDisposable
{
    public static readonly DateTime DefaultStart = new(2026, 3, 14, 10, 0, 0, DateTimeKind.Local);

    readonly TestEngine run;
    readonly bool bootDateCheck;

    /// <param name="bootDateCheck">
    /// Whether the date check of the boot runs. It answers over a real socket, so it lands at a moment of its
    /// own; tests that do not need it skip it and stay deterministic. Checks asked for later always run.
    /// </param>
    public GameHost(string? dataPath = null, DateTime? start = null, int seed = 1234, bool boot = true, bool bootDateCheck = false)
    {
        this.bootDateCheck = bootDateCheck;
        run = new TestEngine(start ?? DefaultStart, dataPath, seed);
        Driver = new GameDriver(run.Engine);
        if (boot) Boot();
    }

    /// <summary>Runs after every boot, the first and each restart's: what a test set up in the game again.</summary>
    public Action? AfterBoot { get; set; }

    public string DataPath => run.DataPath;

    public FakeClock Clock => run.Clock;

    public Engine Engine => run.Engine;

    public GameDriver Driver { get; private set; }

    public GameAssets Assets { get; private set; } = null!;

    void Open() => Driver = new GameDriver(run.Open());

    /// <summary>Launches the boot scene and runs frames until the opening restaurant is live.</summary>
    public void Boot()
    {
        Assets = GameBoot.Start(Engine);
        DateAndConnectionController? dateCheck = null;
        for (int i = 0; i < 60 * 60 && SceneManager.GetSceneByBuildIndex(GameBoot.BootIndex) is not null; i++)
        {
            Engine.Step(GameDriver.FixedStep);
            // Switched off as soon as it exists, long before the loading bar asks for the date.
            if (!bootDateCheck && dateCheck is null && SceneManager.Find("TimeService")?.GetComponent<DateAndConnectionController>() is { } check)
                (dateCheck = check).enabled = false;
        }
        if (SceneManager.GetSceneByBuildIndex(GameBoot.BootIndex) is not null)
            throw new InvalidOperationException("The game did not finish booting within a minute of game time.");
        if (dateCheck is not null) dateCheck.enabled = true;
        AfterBoot?.Invoke();
    }

    public void Click(string path) => Driver.Click(path);

    public void PressBack() => Driver.PressBack();

    public void Advance(double seconds) => Driver.Advance(seconds);

    public void Frames(int count) => Driver.Frames(count);

    /// <summary>Moves the wall clock without running frames: time spent away from the game.</summary>
    public void Away(TimeSpan time) => Clock.Advance(time);

    public T Find<T>(string path) where T : class =>
        (SceneManager.Find(path) ?? throw new InvalidOperationException($"No object at {path}.")).GetComponent<T>()
        ?? throw new InvalidOperationException($"No {typeof(T).Name} on {path}.");

    public GameObject? Find(string path) => SceneManager.Find(path);

    /// <summary>Quits as the player does (everything saves), then starts the game again on the same files
    /// (after <paramref name="meanwhile"/>, which may change them as a player's device would).</summary>
    public void Restart(TimeSpan? away = null, Action? meanwhile = null)
    {
        Engine.Shutdown();
        meanwhile?.Invoke();
        if (away is { } t) Clock.Advance(t);
        Open();
        Boot();
    }

    public void Dispose() => run.Dispose();
}
