using Raylib_cs;
using Vell.Platform;
using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;

namespace Vell.Desktop.Window;

/// <summary>
/// A TrueType font (DejaVu, Noto or Liberation: the packages' own, else the system's) loaded at a few sizes with the letters of English,
/// Turkish, Spanish and German, so text stays crisp from small labels to big amounts. Falls back to
/// Raylib's built-in font, with a warning, when no font file is found.
/// </summary>
internal sealed class FontSet : IDisposable
{
    static readonly int[] AtlasSizes = { 28, 56, 112 };

    static readonly string[] RegularNames = { "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf" };
    static readonly string[] BoldNames = { "DejaVuSans-Bold.ttf", "NotoSans-Bold.ttf", "LiberationSans-Bold.ttf" };

    readonly Font[] regular;
    readonly Font[] bold;
    readonly bool loaded;

    public FontSet()
    {
        var codepoints = Codepoints();
        var regularPath = Find(RegularNames, "sans");
        var boldPath = Find(BoldNames, "sans:bold") ?? regularPath;
        if (regularPath is null)
        {
            Debug.LogWarning("No TrueType font found (looked for DejaVu, Noto, Liberation); using the built-in font, accented letters may not draw.");
            regular = bold = new[] { Raylib.GetFontDefault() };
            Premultiply(regular[0].Texture);
            return;
        }
        regular = Load(regularPath, codepoints);
        bold = boldPath == regularPath ? regular : Load(boldPath!, codepoints);
        loaded = true;
        Debug.Log($"Letters from {regularPath} and {boldPath}.");
        FontPath = regularPath;
        BoldPath = boldPath;
    }

    public string? FontPath { get; }

    // Turkish letters and the typographic marks the tables use, beyond Latin-1.
    static readonly int[] ExtraLetters = [0x011E, 0x011F, 0x0130, 0x0131, 0x015E, 0x015F, 0x20AC, 0x2026, 0x2022, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D];

    public string? BoldPath { get; }

    /// <summary>Width of a line at a size, in the same units as the size.</summary>
    public float Measure(string text, float size, bool isBold = false)
    {
        if (text.Length == 0) return 0f;
        var font = Pick(isBold ? bold : regular, size);
        return Raylib.MeasureTextEx(font, text, size, Spacing(size)).X;
    }

    public void Draw(string text, System.Numerics.Vector2 topLeft, float pixelSize, Raylib_cs.Color color, bool isBold)
    {
        if (text.Length == 0) return;
        Raylib.DrawTextEx(Pick(isBold ? bold : regular, pixelSize), text, topLeft, pixelSize, Spacing(pixelSize), color);
    }

    public static float Spacing(float size) => size * 0.02f;

    /// <summary>The loaded size that letters of a size are measured (and, without a glyph atlas, drawn) with.</summary>
    public Font Pick(bool isBold, float size) => Pick(isBold ? bold : regular, size);

    static Font Pick(Font[] fonts, float size)
    {
        foreach (var f in fonts)
            if (f.BaseSize >= size * 0.9f) return f;
        return fonts[^1];
    }

    static Font[] Load(string path, int[] codepoints)
    {
        var fonts = new Font[AtlasSizes.Length];
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            var font = Raylib.LoadFontEx(path, AtlasSizes[i], codepoints, codepoints.Length);
            Premultiply(font.Texture);
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            fonts[i] = font;
        }
        return fonts;
    }

    // Everything is drawn with premultiplied alpha, so the letters' white is scaled by their coverage.
    static unsafe void Premultiply(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageAlphaPremultiply(ref image);
        Raylib.UpdateTexture(texture, image.Data);
        Raylib.UnloadImage(image);
    }

    /// <summary>ASCII, Latin-1 (Spanish and German letters, ¿ ¡ ß) and the Turkish letters outside it, plus a few signs.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(ExtraLetters);
        return list.ToArray();
    }

    /// <summary>
    /// The first known font file beside the program (where the release packages put theirs), then in the
    /// usual font folders, else whatever fontconfig suggests.
    /// </summary>
    internal static string? Find(string[] names, string fcPattern)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string[] roots = { Path.Combine(AppContext.BaseDirectory, "fonts"), "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".fonts"), Path.Combine(home, ".local/share/fonts") };
        foreach (var name in names)
            foreach (var root in roots)
            {
                if (!Directory.Exists(root)) continue;
                try
                {
                    var hit = Directory.EnumerateFiles(root, name, SearchOption.AllDirectories).FirstOrDefault();
                    if (hit is not null) return hit;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        return FontConfig(fcPattern);
    }

    static string? FontConfig(string pattern)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", $"-f %{{file}} \"{pattern}\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null) return null;
            string file = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            return file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (!loaded) return;
        foreach (var f in regular) Raylib.UnloadFont(f);
        if (!ReferenceEquals(bold, regular)) foreach (var f in bold) Raylib.UnloadFont(f);
    }
}
