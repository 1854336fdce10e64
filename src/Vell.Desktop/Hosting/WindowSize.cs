namespace Vell.Desktop.Hosting;

/// <summary>A window size given on the command line.</summary>
public static class WindowSize
{
    /// <summary>"1920x1080" as a width and a height, or null when the text is not one (or too small a window).</summary>
    public static (int width, int height)? Parse(string text)
    {
        var parts = text.Split('x', 'X');
        return parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w >= 180 && h >= 180 ? (w, h) : null;
    }
}
