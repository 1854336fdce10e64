using System.Numerics;
using Vell.Platform.UI;

namespace Vell.Platform.Tests.UI;

/// <summary>A shrinking label that would fall below 85 % of its size breaks into lines instead, where its box has room.</summary>
public class ContrastTextWrapTests
{
    // A monospaced stand-in font: every character is half as wide as the font size.
    static readonly Func<string, float, float> Mono = (s, size) => s.Length * size * 0.5f;

    [Theory]
    // text, box => fitted size, lines
    [InlineData("Gesamtleistung pro Sekunde", 500f, 130f, 37.69f, 1)] // 26 chars at 40 = 520 wide: shrinks by 6 %, kept on one line
    [InlineData("Gesamtleistung pro Sekunde", 400f, 130f, 40f, 2)]   // one line would be 77 %: two lines at full size
    [InlineData("Gesamtleistung pro Sekunde", 400f, 60f, 30.77f, 1)] // no room for a second line: shrinks as before
    [InlineData("Gesamtleistungsprosekunde", 400f, 130f, 32f, 1)]    // one word cannot break
    [InlineData("Ladung pro Koch und Kellner", 300f, 110f, 40f, 2)]   // the first line takes the width exactly
    public void Breaks_before_shrinking_far(string text, float width, float height, float expected, int lineCount)
    {
        var lines = new List<string>();
        float size = TextFitter.Fit(text, 40f, 10f, new Vector2(width, height), TextOverflow.Shrink, Mono, lines);
        Assert.Equal(expected, size, 1);
        Assert.Equal(lineCount, lines.Count);
        Assert.All(lines, l => Assert.True(Mono(l, size) <= width + 0.01f, l));
        Assert.True(lines.Count * size * TextFitter.LineHeight <= height + 0.01f);
    }
}
