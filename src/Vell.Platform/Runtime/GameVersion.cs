using System.Reflection;

namespace Vell.Platform;

/// <summary>
/// The game's version, from the VERSION file at the top of the sources, which the build stamps on every
/// assembly: what <c>--version</c> prints, exports record and cloud requests name in their user agent.
/// </summary>
public static class GameVersion
{
    /// <summary>The version as written in the VERSION file, e.g. "1.1.0" (a build's commit suffix left off).</summary>
    public static string Text { get; } = Read(typeof(GameVersion).Assembly);

    /// <summary>The numeric part as major.minor.patch, for comparing with the version another build wrote.</summary>
    public static Version Number { get; } = Numeric(Text);

    /// <summary>What the game's HTTP requests name themselves: "Vell/1.1.0".</summary>
    public static string UserAgent => "Vell/" + Text;

    internal static Version Numeric(string text)
    {
        var v = Version.Parse(text.Split('-')[0]);
        return new Version(v.Major, v.Minor, Math.Max(0, v.Build));
    }

    internal static string Read(Assembly assembly)
    {
        string informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }
}
