namespace Vell.Platform;

/// <summary>Application services: folders, quit, URLs, frame-rate target. What belongs to one run is the current run's.</summary>
public static class Application
{
    /// <summary>Folder holding the designer data (config/, localization/). Copied beside every program that uses the game.</summary>
    public static string assetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The per-user folder where saves, preferences and logs live.</summary>
    public static string persistentDataPath => RunState.Current.dataPath;

    /// <summary>Frames per second the host should aim for (-1: the host's default).</summary>
    public static int targetFrameRate
    {
        get => RunState.Current.targetFrameRate;
        set => RunState.Current.targetFrameRate = value;
    }

    public static bool quitRequested => RunState.Current.quitRequested;

    /// <summary>Opens links; the host installs one that reaches the desktop's browser.</summary>
    public static Action<string> urlOpener { get; set; } = url => Debug.Log($"Open URL: {url}");

    /// <summary>Every link opened during this run, newest last.</summary>
    public static IReadOnlyList<string> openedUrls => RunState.Current.openedUrls;

    public static void Quit() => RunState.Current.Quit();

    /// <summary>
    /// Quits as <see cref="Quit"/> does (everything saves), after which the host starts the game again on the
    /// same data folder: what a run read once at its start is read afresh.
    /// </summary>
    public static void Restart() => RunState.Current.Restart();

    public static void OpenURL(string url)
    {
        RunState.Current.openedUrls.Add(url);
        urlOpener(url);
    }

    public static string DefaultDataPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "Vell");
}
