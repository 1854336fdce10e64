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
    readonly Dictionary<(bool bold, int px, int codepoint), Glyph> glyphs = new();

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

    public Glyph Get(bool bold, int px, int codepoint)
    {
        if (glyphs.TryGetValue((bold, px, codepoint), out var glyph)) return glyph;
        glyph = Rasterise(bold ? boldFile! : regularFile!, px, codepoint);
        glyphs[(bold, px, codepoint)] = glyph;
        return glyph;
    }

    Glyph Rasterise(byte[] file, int px, int codepoint)
    {
        GlyphInfo* info;
        fixed (byte* data = file)
            info = Raylib.LoadFontData(data, file.Length, px, &codepoint, 1, FontType.Default);
        if (info is null) return default;
        try
        {
            var image = info->Image;
            int w = image.Width, h = image.Height;
            if (w <= 0 || h <= 0 || image.Data is null || !TextureAtlas.Fits(w, h)) return new Glyph(default, info->OffsetX, info->OffsetY);
            var (cell, page, x, y) = atlas.Allocate(w, h);
            // Coverage to premultiplied white, rows turned over for the render target's bottom-up rows.
            var source = (byte*)image.Data;
            var pixels = new byte[w * h * 4];
            for (int row = 0; row < h; row++)
                for (int col = 0; col < w; col++)
                {
                    byte a = source[row * w + col];
                    int o = ((h - 1 - row) * w + col) * 4;
                    pixels[o] = pixels[o + 1] = pixels[o + 2] = pixels[o + 3] = a;
                }
            fixed (byte* p = pixels)
                Raylib.UpdateTextureRec(page.Texture, new Rectangle(x, TextureAtlas.PageSize - y - h, w, h), p);
            return new Glyph(cell, info->OffsetX, info->OffsetY);
        }
        finally
        {
            Raylib.UnloadFontData(info, 1);
        }
    }
}
