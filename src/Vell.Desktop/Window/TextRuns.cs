using System.Text;

namespace Vell.Desktop.Window;

/// <summary>A laid-out line: its letters with their pen positions in pixels from the left edge, and its width.</summary>
internal sealed class TextRun(TextRun.Placed[] glyphs, float width, int px, bool bold)
{
    public readonly int px = px;
    public readonly bool bold = bold;
    public readonly record struct Placed(Glyph glyph, int codepoint, float x);

    public readonly Placed[] glyphs = glyphs;
    public readonly float width = width;
    public int lastUsed;
}

/// <summary>
/// Lines laid out once per text and pixel size: letters are advanced by the loaded font's metrics (the same
/// ones text is measured with) and drawn from the glyph atlas at the shown size. A line not shown for a
/// while is forgotten.
/// </summary>
internal sealed class TextRuns
{
    const int KeepFrames = 120;

    readonly FontSet fonts;
    readonly GlyphAtlas glyphs;
    readonly Dictionary<(string text, float px, bool bold), TextRun> runs = new();
    readonly List<(string, float, bool)> stale = new();
    int frame;

    public TextRuns(FontSet fonts, GlyphAtlas glyphs, TextureAtlas atlas)
    {
        this.fonts = fonts;
        this.glyphs = glyphs;
        atlas.Cleared += runs.Clear;
    }

    /// <summary>Lines laid out since the start: a line shown again unchanged is not counted again.</summary>
    public int layouts { get; private set; }

    public TextRun Get(string text, float px, bool bold)
    {
        if (!runs.TryGetValue((text, px, bold), out var run))
        {
            run = Layout(text, px, bold);
            runs[(text, px, bold)] = run;
            layouts++;
        }
        run.lastUsed = frame;
        return run;
    }

    /// <summary>Ends a frame; now and then drops the lines no longer shown.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % KeepFrames != 0) return;
        foreach (var (key, run) in runs)
            if (frame - run.lastUsed > KeepFrames) stale.Add(key);
        foreach (var key in stale) runs.Remove(key);
        stale.Clear();
    }

    TextRun Layout(string text, float px, bool bold)
    {
        var font = fonts.Pick(bold, px);
        float scale = px / font.BaseSize;
        float spacing = FontSet.Spacing(px);
        int size = Math.Max(1, (int)MathF.Round(px));
        var placed = new List<TextRun.Placed>(text.Length);
        float x = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            int codepoint = rune.Value;
            int index = Raylib_cs.Raylib.GetGlyphIndex(font, codepoint);
            float advance = Advance(font, index);
            if (codepoint != ' ' && codepoint != '\t' && glyphs.available) placed.Add(new TextRun.Placed(glyphs.Get(bold, size, codepoint), codepoint, x));
            x += advance * scale + spacing;
        }
        return new TextRun(placed.ToArray(), MathF.Max(0f, x - spacing), size, bold);
    }

    static unsafe float Advance(Raylib_cs.Font font, int index)
    {
        int advance = font.Glyphs[index].AdvanceX;
        return advance != 0 ? advance : font.Recs[index].Width;
    }
}
