namespace Vell.Platform;

/// <summary>Process-wide application services: folders, quit, URLs, frame-rate target.</summary>
public static class Application
{
    /// <summary>Folder holding the designer data (config/, localization/). Copied beside every program that uses the game.</summary>
    public static string assetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The per-user folder where saves, preferences and logs live.</summary>
    public static string persistentDataPath { get; private set; } = DefaultDataPath();

    /// <summary>Frames per second the host should aim for (-1: the host's default).</summary>
    public static int targetFrameRate { get; set; } = -1;

    // Set from signal handlers on other threads too; the game loop reads it each frame.
    static volatile bool quitAsked;

    public static bool quitRequested => quitAsked;

    /// <summary>Opens links; the host installs one that reaches the desktop's browser.</summary>
    public static Action<string> urlOpener { get; set; } = url => Debug.Log($"Open URL: {url}");

    /// <summary>Every link opened during this run, newest last.</summary>
    public static IReadOnlyList<string> openedUrls => opened;

    static readonly List<string> opened = new();

    public static void Quit() => quitAsked = true;

    public static void OpenURL(string url)
    {
        opened.Add(url);
        urlOpener(url);
    }

    public static string DefaultDataPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "Vell");

    internal static void Reset(string dataPath)
    {
        persistentDataPath = dataPath;
        quitAsked = false;
        targetFrameRate = -1;
        opened.Clear();
    }
}
