using Raylib_cs;

namespace Vell.Desktop.Tests.Window;

/// <summary>A PNG read back for looking at: colours at points and over regions.</summary>
public sealed class Screenshot : IDisposable
{
    Image image;

    public Screenshot(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, "the screenshot could not be read");
    }

    public int Width => image.Width;

    public int Height => image.Height;

    public (byte r, byte g, byte b) At(int x, int y)
    {
        var c = Raylib.GetImageColor(image, x, y);
        return (c.R, c.G, c.B);
    }

    /// <summary>Share of the pixels in a box that are within <paramref name="tolerance"/> of a colour.</summary>
    public double Share(int x0, int y0, int x1, int y1, Platform.Color expected, int tolerance = 24)
    {
        int hits = 0, total = 0;
        byte er = (byte)(expected.r * 255), eg = (byte)(expected.g * 255), eb = (byte)(expected.b * 255);
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                var (r, g, b) = At(x, y);
                total++;
                if (Math.Abs(r - er) <= tolerance && Math.Abs(g - eg) <= tolerance && Math.Abs(b - eb) <= tolerance) hits++;
            }
        return total == 0 ? 0 : (double)hits / total;
    }

    /// <summary>The leftmost and rightmost pixel of a row within <paramref name="tolerance"/> of a colour, or (-1, -1).</summary>
    public (int from, int to) Extent(int y, Platform.Color expected, int tolerance = 24)
    {
        byte er = (byte)(expected.r * 255), eg = (byte)(expected.g * 255), eb = (byte)(expected.b * 255);
        int from = -1, to = -1;
        for (int x = 0; x < Width; x++)
        {
            var (r, g, b) = At(x, y);
            if (Math.Abs(r - er) > tolerance || Math.Abs(g - eg) > tolerance || Math.Abs(b - eb) > tolerance) continue;
            if (from < 0) from = x;
            to = x;
        }
        return (from, to);
    }

    /// <summary>Number of different colours (coarsely binned): a blank picture has one.</summary>
    public int DistinctColours() => DistinctColours(0, 0, Width, Height);

    /// <summary>Number of different colours (coarsely binned) in a box.</summary>
    public int DistinctColours(int x0, int y0, int x1, int y1)
    {
        var seen = new HashSet<int>();
        for (int y = y0; y < y1; y += 3)
            for (int x = x0; x < x1; x += 3)
            {
                var (r, g, b) = At(x, y);
                seen.Add((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4));
            }
        return seen.Count;
    }

    public void Dispose() => Raylib.UnloadImage(image);
}
