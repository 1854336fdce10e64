using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Window;

/// <summary>
/// The whole game booted in the test window as the program boots it, in a data folder of its own, on a fake
/// clock and seeded dice, with the date check answered by the test; screenshots stay in the temp folder.
/// </summary>
sealed class WindowGame(DisplayFixture display) : IDisposable
{
    public static readonly string Shots = Path.Combine(Path.GetTempPath(), "vell-window-shots");

    readonly string dataPath = Path.Combine(Path.GetTempPath(), "vell-window-" + Guid.NewGuid().ToString("N"));

    public FakeClock Clock { get; } = new(new DateTime(2026, 3, 14, 12, 0, 0));

    public Engine Engine { get; private set; } = null!;

    public GameAssets Assets { get; private set; } = null!;

    /// <summary>
    /// Launches the game and draws until the opening restaurant is live; <paramref name="seed"/> arranges the
    /// progress before the restaurant reads it, as the window bench does.
    /// </summary>
    public void Boot(Action<GameAssets>? seed = null)
    {
        Engine = new Engine(new EngineOptions { DataPath = dataPath, Clock = Clock, Random = new System.Random(5) });
        Assets = GameBoot.Start(Engine);
        seed?.Invoke(Assets);
        display.Window!.fixedFrameTime = 1f / 60f;
        for (int i = 0; i < 600 && SceneManager.GetSceneByBuildIndex(GameBoot.BootIndex) is not null; i++)
        {
            Assert.True(display.Window.Frame(Engine));
            // The date check is answered by the test, on the days it chooses.
            if (SceneManager.Find("TimeService")?.GetComponent<DateAndConnectionController>() is { enabled: true } check) check.enabled = false;
        }
        Draw(20);
    }

    public void Draw(int frames)
    {
        for (int i = 0; i < frames; i++) Assert.True(display.Window!.Frame(Engine));
    }

    public static GameObject Find(string path) => SceneManager.Find(path) ?? throw new InvalidOperationException("no " + path);

    public static void Click(string path) => EventSystem.ClickObject(Find(path));

    /// <summary>Saves the window's picture under the shots folder; it must not be blank.</summary>
    public void Shot(string name)
    {
        var path = Path.Combine(Shots, name);
        display.Window!.SaveScreenshot(path);
        using var shot = new Screenshot(path);
        Assert.True(shot.DistinctColours() > 20, $"{name} looks blank");
    }

    public void Dispose()
    {
        Engine?.Shutdown();
        LocalizationSettings.Reset();
        try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
    }
}
