using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vell.Desktop.Window;

/// <summary>One letter rasterised at a whole pixel size: its atlas cell and where it sits from the pen position.</summary>
internal readonly record struct Glyph(AtlasCell cell, int offsetX, int offsetY);

/// <summary>
/// Letters rasterised from the TrueType file at the exact pixel size they are shown at, on first use, and
/// copied into the atlas as white premultiplied by their coverage, so any colour tints them.
/// </summary>
internal sealed unsafe class GlyphAtlas
{
    readonly TextureAtlas atlas;
    readonly byte[]? regularFile;
    readonly byte[]? boldFile;
    readonly Dictionary<(bool bold, int px, int codepoint, int outline), Glyph> glyphs = new();

    public GlyphAtlas(TextureAtlas atlas, string? regularPath, string? boldPath)
    {
        this.atlas = atlas;
        regularFile = regularPath is null ? null : File.ReadAllBytes(regularPath);
        boldFile = boldPath is null ? regularFile : File.ReadAllBytes(boldPath);
        atlas.Cleared += glyphs.Clear;
    }

    /// <summary>False with no font file: text is then drawn by the window library's own font.</summary>
    public bool available => regularFile is not null;

    /// <summary>Letters rasterised so far (all sizes).</summary>
    public int count => glyphs.Count;

    public Glyph Get(bool bold, int px, int codepoint) => Get(bold, px, codepoint, 0f);

    /// <summary>
    /// A letter's outline: the letter spread by <paramref name="width"/> pixels in eight directions, as the
    /// union of eight copies drawn round it, baked as one picture so an outline costs one quad, not eight.
    /// </summary>
    public Glyph Get(bool bold, int px, int codepoint, float width)
    {
        int quarterPixels = (int)MathF.Round(width * 4f);
        var key = (bold, px, codepoint, quarterPixels);
        if (glyphs.TryGetValue(key, out var glyph)) return glyph;
        var (w, h, offsetX, offsetY, coverage) = Coverage(bold ? boldFile! : regularFile!, px, codepoint);
        if (quarterPixels > 0 && w > 0)
        {
            int spread = (int)MathF.Ceiling(quarterPixels / 4f);
            (coverage, w, h) = (Spread(coverage, w, h, quarterPixels / 4f, spread), w + 2 * spread, h + 2 * spread);
            offsetX -= spread;
            offsetY -= spread;
        }
        glyph = new Glyph(Upload(coverage, w, h), offsetX, offsetY);
        glyphs[key] = glyph;
        return glyph;
    }

    static (int w, int h, int offsetX, int offsetY, byte[] coverage) Coverage(byte[] file, int px, int codepoint)
    {
        GlyphInfo* info;
        fixed (byte* data = file)
            info = Raylib.LoadFontData(data, file.Length, px, &codepoint, 1, FontType.Default);
        if (info is null) return (0, 0, 0, 0, Array.Empty<byte>());
        try
        {
            var image = info->Image;
            int w = Math.Max(0, image.Width), h = Math.Max(0, image.Height);
            var coverage = new byte[w * h];
            if (image.Data is not null) new ReadOnlySpan<byte>(image.Data, coverage.Length).CopyTo(coverage);
            return (w, h, info->OffsetX, info->OffsetY, coverage);
        }
        finally
        {
            Raylib.UnloadFontData(info, 1);
        }
    }

    // Each pixel is covered unless all eight shifted copies miss it: 1 - the product of what each leaves uncovered.
    static byte[] Spread(byte[] coverage, int w, int h, float width, int spread)
    {
        int ow = w + 2 * spread, oh = h + 2 * spread;
        var result = new byte[ow * oh];
        float Sample(float x, float y)
        {
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            float At(int cx, int cy) => cx < 0 || cy < 0 || cx >= w || cy >= h ? 0f : coverage[cy * w + cx] / 255f;
            return (At(x0, y0) * (1 - fx) + At(x0 + 1, y0) * fx) * (1 - fy) + (At(x0, y0 + 1) * (1 - fx) + At(x0 + 1, y0 + 1) * fx) * fy;
        }
        for (int y = 0; y < oh; y++)
            for (int x = 0; x < ow; x++)
            {
                float uncovered = 1f;
                foreach (var d in Painter.OutlineDirections) uncovered *= 1f - Sample(x - spread - d.X * width, y - spread - d.Y * width);
                result[y * ow + x] = (byte)MathF.Round((1f - uncovered) * 255f);
            }
        return result;
    }

    // Coverage to premultiplied white, rows turned over for the render target's bottom-up rows.
    AtlasCell Upload(byte[] coverage, int w, int h)
    {
        if (w <= 0 || h <= 0 || !TextureAtlas.Fits(w, h)) return default;
        var (cell, page, x, y) = atlas.Allocate(w, h);
        var pixels = new byte[w * h * 4];
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
            {
                byte a = coverage[row * w + col];
                int o = ((h - 1 - row) * w + col) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = pixels[o + 3] = a;
            }
        fixed (byte* p = pixels)
            Raylib.UpdateTextureRec(page.Texture, new Rectangle(x, TextureAtlas.PageSize - y - h, w, h), p);
        return cell;
    }
}
