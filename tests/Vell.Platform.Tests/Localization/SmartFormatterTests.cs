/*
 * Pins down how SmartFormatter fills {name}, {index} and {name:format} placeholders from a list of
 * arguments, and which broken patterns it refuses. Numbers print in the current culture, so tests
 * that depend on it hold a CultureScope, which puts the old culture back when disposed.
 */
using System.Globalization;
using Vell.Platform.Localization;

namespace Vell.Platform.Tests.Localization;

public class SmartFormatterTests
{
    /// <summary>
    /// Mixes a public field, a stored property and a computed one, so name lookup has to handle
    /// fields as well as properties.
    /// </summary>
    sealed class Level
    {
        public int level = 7;
        public string Name { get; } = "Kitchen";
        public double Cash => 1234.5;
    }

    /// <summary>
    /// Dictionary keys count as members, doubled braces print single ones, and a key that is
    /// present with a null value prints as nothing. A name found in no argument is an error
    /// instead.
    /// </summary>
    public static TheoryData<string, object?[], string> Cases => new()
    {
        { "Plain text", [], "Plain text" },
        { "Level {level}", [new Level()], "Level 7" },
        { "{Name} at {level}", [new Level()], "Kitchen at 7" },
        { "{count} left", [new Dictionary<string, object?> { ["count"] = 3 }], "3 left" },
        { "{0} and {1}", ["a", 2], "a and 2" },
        { "{Cash:F2}", [new Level()], "1234.50" },
        { "{{literal}} {level}", [new Level()], "{literal} 7" },
        // The first argument that has the member wins.
        { "{level}", [new Dictionary<string, object?> { ["level"] = 1 }, new Level()], "1" },
        { "{level}", [new { other = 0 }, new Level()], "7" },
        { "[{missingIsNull}]", [new Dictionary<string, object?> { ["missingIsNull"] = null }], "[]" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RendersNamedAndPositionalArguments(string pattern, object?[] args, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, SmartFormatter.Format(pattern, args));
    }

    [Fact]
    public void ValuesPrintInTheCurrentCulture()
    {
        // The same 1234.5 that prints as "1234.50" under en-US must print here with a decimal
        // comma.
        using var _ = new CultureScope("de-DE");
        Assert.Equal("1234,50", SmartFormatter.Format("{Cash:F2}", [new Level()]));
        Assert.Equal("2,5", SmartFormatter.Format("{0}", [2.5]));
    }

    /// <summary>
    /// The single argument has index 0, so {2} is out of range. The other rows cover an unknown
    /// name, an unbalanced brace on either side and an empty placeholder.
    /// </summary>
    [Theory]
    [InlineData("Level {lvl}", "No argument has a member named 'lvl'")]
    [InlineData("Level {2}", "has no argument")]
    [InlineData("Level {level", "Unclosed")]
    [InlineData("Level level}", "Unmatched")]
    [InlineData("Level {}", "Empty placeholder")]
    public void ABrokenPatternOrAMissingArgumentThrows(string pattern, string message)
    {
        var e = Assert.Throws<FormatException>(() => SmartFormatter.Format(pattern, [new Level()]));
        Assert.Contains(message, e.Message);
    }
}

/// <summary>Pins the current culture for one test.</summary>
public sealed class CultureScope : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the culture in force
    /// before the constructor replaces it.
    /// </summary>
    readonly CultureInfo previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = previous;
}
