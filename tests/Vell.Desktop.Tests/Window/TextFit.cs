using System.Numerics;
using Vell.Desktop.Window;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Window;

/// <summary>Every shown text under a screen draws with the window's fonts and fits its box at a readable size.</summary>
public static class TextFit
{
    /// <summary>Every text under <paramref name="root"/> (the shown ones, or all with <paramref name="includeHidden"/>) has glyphs and fits its box.</summary>
    public static void AssertFits(GameObject root, bool includeHidden = false)
    {
        var drawable = FontSet.Codepoints().ToHashSet();
        using var fonts = new FontSet();
        foreach (var text in root.GetComponentsInChildren<Text>().Where(t => includeHidden || t.gameObject.activeInHierarchy))
        {
            Assert.False(string.IsNullOrEmpty(text.text), text.gameObject.path + " is empty");
            foreach (var c in text.text) Assert.True(drawable.Contains(c), $"'{c}' in {text.gameObject.path} has no glyph");
            var box = text.rectTransform.rect;
            var lines = new List<string>();
            float size = TextFitter.Fit(text.text, text.fontSize, text.effectiveMinFontSize, new Vector2(box.width, box.height), text.overflow,
                (s, px) => fonts.Measure(s, px, text.bold), lines);
            Assert.True(size >= text.fontSize * 0.6f, $"{text.gameObject.path} \"{text.text}\" shrinks to {size} from {text.fontSize}");
            foreach (var line in lines) Assert.True(fonts.Measure(line, size, text.bold) <= box.width + 0.5f, $"{text.gameObject.path} overflows");
        }
    }
}
