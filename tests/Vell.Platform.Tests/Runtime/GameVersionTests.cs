/*
 * Checks that GameVersion.Numeric yields three parts, filling a missing patch with 0 and dropping
 * a pre-release suffix, and that the version text and user agent match the VERSION file.
 */
using Vell.Platform;

namespace Vell.Platform.Tests.Runtime;

public sealed class GameVersionTests
{
    [Theory]
    [InlineData("1.1.0", "1.1.0")]
    [InlineData("2.0", "2.0.0")]
    [InlineData("1.4.2-beta.1", "1.4.2")]
    public void TheNumberIsAlwaysMajorMinorPatch(string text, string expected)
    {
        var number = GameVersion.Numeric(text);
        Assert.Equal(expected, number.ToString(3));
    }

    [Fact]
    public void TheVersionIsTheSourcesVersionFile()
    {
        string? file = null;
        // Climbs from the test's output folder towards the root and stops at the nearest VERSION
        // file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null && file is null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "VERSION"))) file = Path.Combine(dir.FullName, "VERSION");
        Assert.NotNull(file);
        Assert.Equal(File.ReadAllText(file).Trim(), GameVersion.Text);
        Assert.Equal("Vell/" + GameVersion.Text, GameVersion.UserAgent);
    }
}
