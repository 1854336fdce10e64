namespace Vell.Platform;

/// <summary>Application services: folders, quit, URLs, frame-rate target. What belongs to one run is the current run's.</summary>
public static class Application
{
    /// <summary>Folder holding the designer data (config/, localization/). Copied beside every program that uses the game.</summary>
    public static string assetsPath
    {
        get => RunScope.Current.Part<Installed>().assetsPath;
        set => RunScope.Here.Part<Installed>().assetsPath = value;
    }

    // Set by the host before its runs and kept for all of them: the program's (or test's) scope holds them.
    sealed class Installed
    {
        public string assetsPath = Path.Combine(AppContext.BaseDirectory, "assets");
        public Action<string> urlOpener = url => Debug.Log($"Open URL: {url}");
    }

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
    public static Action<string> urlOpener
    {
        get => RunScope.Current.Part<Installed>().urlOpener;
        set => RunScope.Here.Part<Installed>().urlOpener = value;
    }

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

    /// <summary>The data folder when none is named: see <see cref="DefaultDataFolder"/>.</summary>
    public static string DefaultDataPath() => DefaultDataFolder.Default();
}
