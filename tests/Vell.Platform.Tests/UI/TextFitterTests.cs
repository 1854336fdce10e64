using System.Numerics;
using Vell.Platform.UI;

namespace Vell.Platform.Tests.UI;

public class TextFitterTests
{
    // A monospaced stand-in font: every character is half as wide as the font size.
    static readonly Func<string, float, float> Mono = (s, size) => s.Length * size * 0.5f;

    [Theory]
    // text, wished size, box => fitted size
    [InlineData("12.5K", 100f, 1000f, 200f, 100f)]       // fits as it is
    [InlineData("1234567890", 100f, 250f, 200f, 50f)]    // too wide: halves
    [InlineData("AB", 100f, 1000f, 60f, 50f)]            // too tall: 60 / 1.2
    [InlineData("1234567890", 100f, 10f, 200f, 25f)]     // floor at the minimum (a quarter)
    [InlineData("one\ntwo", 100f, 1000f, 120f, 50f)]     // two lines share the height
    public void Shrink_scales_the_font_to_the_box(string text, float size, float width, float height, float expected)
    {
        var lines = new List<string>();
        float fitted = TextFitter.Fit(text, size, size * 0.25f, new Vector2(width, height), TextOverflow.Shrink, Mono, lines);
        Assert.Equal(expected, fitted, 2);
        Assert.Equal(text.Split('\n'), lines);
    }

    [Fact]
    public void Wrap_breaks_at_words_and_shrinks_only_when_lines_run_out()
    {
        var lines = new List<string>();
        // 10 characters a line at size 20 in a 100-unit box.
        float size = TextFitter.Fit("Satın al ve kazan paranı", 20f, 5f, new Vector2(100, 200), TextOverflow.Wrap, Mono, lines);
        Assert.Equal(20f, size);
        Assert.Equal(new[] { "Satın al", "ve kazan", "paranı" }, lines);

        size = TextFitter.Fit("Satın al ve kazan paranı", 20f, 5f, new Vector2(100, 50), TextOverflow.Wrap, Mono, lines);
        Assert.True(size < 20f);
        Assert.True(lines.Count * size * TextFitter.LineHeight <= 50f);
        Assert.All(lines, l => Assert.True(Mono(l, size) <= 100f));
    }

    [Fact]
    public void A_label_keeps_its_fit_until_something_it_depends_on_changes()
    {
        int measured = 0;
        Func<string, float, float> counting = (s, size) => { measured++; return Mono(s, size); };
        var label = new Text { text = "1234567890", fontSize = 100 };

        label.Fit(new Vector2(250, 200), counting, out float size);
        int afterFirst = measured;
        label.Fit(new Vector2(250, 200), counting, out _);
        Assert.Equal(afterFirst, measured);
        Assert.Equal(50f, size);

        label.text = "12345";
        label.Fit(new Vector2(250, 200), counting, out size);
        Assert.Equal(100f, size);
    }
}
