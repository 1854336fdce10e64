namespace Vell.Platform;

/// <summary>
/// Where the game keeps saves, preferences and the log when no folder is named on the command line: the
/// convention of each system (XDG's data home on Linux, the roaming application data on Windows,
/// Application Support on macOS), or, in portable mode, a folder beside the program.
/// </summary>
public static class DefaultDataFolder
{
    /// <summary>A file of this name beside the executable makes the game portable: its data stay beside it too.</summary>
    public const string PortableMarker = "portable.txt";

    /// <summary>The data folder of a portable game, beside the executable.</summary>
    public const string PortableFolder = "data";

    const string Name = "Vell";

    /// <summary>What a system offers to decide the folder; tests give one of their own.</summary>
    public sealed record Host(
        Platform platform,
        string executableFolder,
        string home,
        Func<string, string?> environment,
        string roamingAppData,
        Func<string, bool> exists);

    public enum Platform { Linux, Windows, MacOS }

    /// <summary>The default data folder of this program on this machine.</summary>
    public static string Default() => Resolve(new Host(
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux,
        AppContext.BaseDirectory,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
        path => File.Exists(path) || Directory.Exists(path)));

    public static string Resolve(Host host)
    {
        if (host.exists(Path.Combine(host.executableFolder, PortableMarker))) return Path.Combine(host.executableFolder, PortableFolder);
        string conventional = host.platform switch
        {
            Platform.Windows => Path.Combine(host.roamingAppData, Name),
            Platform.MacOS => Path.Combine(host.home, "Library", "Application Support", Name),
            _ => Path.Combine(XdgDataHome(host), Name),
        };
        if (host.platform == Platform.Windows || host.exists(conventional)) return conventional;
        // Earlier builds kept the data in ~/.config/Vell on Linux and macOS: a player who has a game there keeps it.
        string earlier = Path.Combine(XdgConfigHome(host), Name);
        return host.exists(earlier) ? earlier : conventional;
    }

    // XDG base directories: a relative or empty value is to be ignored.
    static string XdgDataHome(Host host) => Absolute(host.environment("XDG_DATA_HOME")) ?? Path.Combine(host.home, ".local", "share");

    static string XdgConfigHome(Host host) => Absolute(host.environment("XDG_CONFIG_HOME")) ?? Path.Combine(host.home, ".config");

    static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;
}
