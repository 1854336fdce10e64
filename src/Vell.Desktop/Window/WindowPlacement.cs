using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vell.Platform;

namespace Vell.Desktop.Window;

/// <summary>Where a window sits: its normal (not maximised) rectangle in desktop pixels, and whether it is maximised.</summary>
public readonly record struct Placement(int x, int y, int width, int height, bool maximised)
{
    /// <summary>The text kept in the preferences: "x,y,width,height,maximised" with 0 or 1 for the last.</summary>
    public string Print() => string.Join(',', [x, y, width, height, maximised ? 1 : 0]);

    /// <summary>A stored placement, or null when the text is not one.</summary>
    public static Placement? Parse(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 5) return null;
        var numbers = new int[5];
        for (int i = 0; i < 5; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i])) return null;
        if (numbers[2] < WindowPlacement.MinWidth || numbers[3] < WindowPlacement.MinHeight || numbers[4] is not (0 or 1)) return null;
        return new Placement(numbers[0], numbers[1], numbers[2], numbers[3], numbers[4] == 1);
    }

    /// <summary>
    /// True when the window would be reachable on one of the monitors (desktop rectangles): one of them holds
    /// the middle of its top edge, where the title bar is grabbed, and it is no larger than that monitor.
    /// </summary>
    public bool IsOnScreen(IEnumerable<(int x, int y, int width, int height)> monitors)
    {
        float topX = x + width / 2f, topY = y + 1f;
        foreach (var m in monitors)
            if (topX >= m.x && topX < m.x + m.width && topY >= m.y && topY < m.y + m.height && width <= m.width && height <= m.height)
                return true;
        return false;
    }
}

/// <summary>
/// Remembers the window's placement in the preferences ("WINDOW_PLACEMENT") and puts the window back there at
/// the next start, unless no monitor shows that place now (a monitor unplugged, a smaller screen). A move,
/// resize or maximise is saved once the window has rested for a moment, not every frame, and again at quit.
/// </summary>
public sealed class WindowPlacement
{
    public const string Key = "WINDOW_PLACEMENT";
    public const int MinWidth = 180, MinHeight = 320;

    /// <summary>Real seconds a changed placement must stay put before it is saved.</summary>
    const double SettleSeconds = 0.5;

    // Asking where the window is costs a round trip to the display server: a few times a second is enough.
    const double LookSeconds = 0.25;

    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    Placement current;
    Placement? saved;
    double changedAt, lookedAt = double.NegativeInfinity;

    public WindowPlacement()
    {
        current = Read(default);
        saved = Stored();
    }

    /// <summary>The stored placement, or null when none (or a broken one) is stored.</summary>
    public static Placement? Stored() => Placement.Parse(PlayerPrefs.GetString(Key));

    /// <summary>Puts the window where it was last time, if that is on a monitor now; returns whether it did.</summary>
    public bool Restore()
    {
        if (saved is not { } place) return false;
        if (!place.IsOnScreen(Monitors()))
        {
            Debug.Log($"The window's last place ({place.Print()}) is on no screen now; it opens where it would by default.");
            return false;
        }
        Raylib.SetWindowSize(place.width, place.height);
        Raylib.SetWindowPosition(place.x, place.y);
        if (place.maximised) Raylib.MaximizeWindow();
        current = place;
        return true;
    }

    /// <summary>Called every loop turn: now and then notes a change, and saves it once the window has rested.</summary>
    public void Track()
    {
        double seconds = clock.Elapsed.TotalSeconds;
        if (seconds - lookedAt < LookSeconds && !Raylib.IsWindowResized()) return;
        lookedAt = seconds;
        // A minimised window keeps the place it will come back to.
        if (Raylib.IsWindowMinimized()) return;
        var now = Read(current);
        if (now != current)
        {
            current = now;
            changedAt = seconds;
        }
        if (current != saved && seconds - changedAt >= SettleSeconds) Save();
    }

    /// <summary>Saves the current placement if it differs from the stored one.</summary>
    public void Save()
    {
        if (!Raylib.IsWindowMinimized()) current = Read(current);
        if (current == saved) return;
        PlayerPrefs.SetString(Key, current.Print());
        saved = current;
    }

    // While maximised the normal rectangle is the last one seen before, so un-maximising next time goes back to it.
    static Placement Read(Placement before)
    {
        bool maximised = Raylib.IsWindowMaximized();
        if (maximised && before.width > 0) return before with { maximised = true };
        Vector2 at = Raylib.GetWindowPosition();
        return new Placement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), maximised);
    }

    static IEnumerable<(int x, int y, int width, int height)> Monitors()
    {
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            yield return ((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
    }
}
