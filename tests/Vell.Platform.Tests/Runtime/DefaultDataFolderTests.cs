using Vell.Platform;
using static Vell.Platform.DefaultDataFolder;

namespace Vell.Platform.Tests.Runtime;

/// <summary>Where the game keeps its data on each system when no folder is named, portable mode included.</summary>
public sealed class DefaultDataFolderTests
{
    const string Program = "/opt/vell", Home = "/home/ada", Roaming = @"C:\Users\ada\AppData\Roaming";

    static string Resolve(DefaultDataFolder.Platform platform, string[] existing, params (string name, string value)[] environment)
    {
        var variables = environment.ToDictionary(e => e.name, e => e.value);
        return DefaultDataFolder.Resolve(new Host(platform, Program, Home, name => variables.GetValueOrDefault(name), Roaming, existing.Contains));
    }

    public static TheoryData<DefaultDataFolder.Platform, string[], string?, string> Cases => new()
    {
        // system, what exists already, XDG_DATA_HOME, the folder chosen
        { DefaultDataFolder.Platform.Linux, [], null, "/home/ada/.local/share/Vell" },
        { DefaultDataFolder.Platform.Linux, [], "/data/ada", "/data/ada/Vell" },
        // The base directory rules: a relative value is ignored.
        { DefaultDataFolder.Platform.Linux, [], "relative/share", "/home/ada/.local/share/Vell" },
        // A game an earlier build kept in ~/.config stays where it is; once the new folder exists it wins.
        { DefaultDataFolder.Platform.Linux, ["/home/ada/.config/Vell"], null, "/home/ada/.config/Vell" },
        { DefaultDataFolder.Platform.Linux, ["/home/ada/.config/Vell", "/home/ada/.local/share/Vell"], null, "/home/ada/.local/share/Vell" },
        { DefaultDataFolder.Platform.MacOS, [], null, "/home/ada/Library/Application Support/Vell" },
        { DefaultDataFolder.Platform.MacOS, ["/home/ada/.config/Vell"], null, "/home/ada/.config/Vell" },
        { DefaultDataFolder.Platform.Windows, [], null, Path.Combine(Roaming, "Vell") },
        // The marker beside the program makes any system portable.
        { DefaultDataFolder.Platform.Linux, ["/opt/vell/portable.txt", "/home/ada/.config/Vell"], null, "/opt/vell/data" },
        { DefaultDataFolder.Platform.Windows, ["/opt/vell/portable.txt"], null, "/opt/vell/data" },
        { DefaultDataFolder.Platform.MacOS, ["/opt/vell/portable.txt"], null, "/opt/vell/data" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachSystemKeepsTheDataWhereItsConventionSays(DefaultDataFolder.Platform platform, string[] existing, string? xdgDataHome, string expected)
    {
        var environment = xdgDataHome is null ? [] : new[] { ("XDG_DATA_HOME", xdgDataHome) };
        Assert.Equal(expected, Resolve(platform, existing, environment));
    }

    [Fact]
    public void AnEarlierBuildsFolderFollowsXdgConfigHomeToo()
    {
        Assert.Equal("/cfg/Vell", Resolve(DefaultDataFolder.Platform.Linux, ["/cfg/Vell"], ("XDG_CONFIG_HOME", "/cfg")));
        Assert.Equal("/home/ada/.local/share/Vell", Resolve(DefaultDataFolder.Platform.Linux, ["/home/ada/.config/Vell"], ("XDG_CONFIG_HOME", "/cfg")));
    }
}
