using Raylib_cs;
using Vell.Platform.UI;

namespace Vell.Desktop.Window;

/// <summary>
/// The small window a second copy opens to say why it will not start: the game is already running with this data
/// folder. It stays until the player closes it (or <c>--frames</c> have passed), touching nothing in the folder.
/// </summary>
public static class AlreadyRunningWindow
{
    const int Width = 540;
    const int Height = 220;

    public static void Show(string folder, int? frames, string? screenshot)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, WindowHost.Title);
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetTargetFPS(30);
        var cream = Opaque(Palette.cream);
        var brown = Opaque(Palette.brown);
        var tomato = Opaque(Palette.tomato);
        string[] lines = ["Vell is already running", "with this data folder:", Shorten(folder), "", "Close this window; the game in play goes on."];
        for (int frame = 0; !Raylib.WindowShouldClose() && (frames is not { } limit || frame < limit); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(cream);
            for (int i = 0; i < lines.Length; i++)
            {
                int size = i == 0 ? 30 : 20;
                int width = Raylib.MeasureText(lines[i], size);
                Raylib.DrawText(lines[i], (Width - width) / 2, 30 + i * 34, size, i == 0 ? tomato : brown);
            }
            // The picture is read before it is presented, while it is whole.
            if (screenshot is not null && frames is { } last && frame == last - 1)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, screenshot);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }

    static Color Opaque(Platform.Color c) => new((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255);

    // The default font has no letters beyond ASCII and the window is narrow: the end of the path says the most.
    static string Shorten(string folder)
    {
        string ascii = new(folder.Select(c => c < 128 ? c : '?').ToArray());
        return ascii.Length <= 44 ? ascii : "..." + ascii[^41..];
    }
}
