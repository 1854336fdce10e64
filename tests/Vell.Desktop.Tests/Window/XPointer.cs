using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vell.Desktop.Window;
using Vell.Platform;

namespace Vell.Desktop.Tests.Window;

/// <summary>
/// The mouse of the X display, moved and clicked as a player's is (the XTest extension), so a click goes
/// through the window's own input path: from a window pixel, through its mapping, to whatever is drawn there.
/// </summary>
static class XPointer
{
    const string X11Lib = "libX11.so.6";
    const string XTestLib = "libXtst.so.6";

    [DllImport(X11Lib, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)] static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11Lib)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11Lib)] static extern int XFlush(IntPtr display);
    [DllImport(XTestLib)] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport(XTestLib)] static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);

    /// <summary>Clicks the left button at a pixel of the game's window, running frames while the events arrive.</summary>
    public static void Click(WindowHost window, Engine engine, Vector2 windowPixel)
    {
        var display = XOpenDisplay(null);
        Assert.True(display != IntPtr.Zero, "no X display to click on");
        try
        {
            var origin = Raylib.GetWindowPosition();
            _ = XTestFakeMotionEvent(display, -1, (int)(origin.X + windowPixel.X), (int)(origin.Y + windowPixel.Y), 0);
            _ = XFlush(display);
            Frames(window, engine, 3);
            _ = XTestFakeButtonEvent(display, 1, true, 0);
            _ = XFlush(display);
            Frames(window, engine, 3);
            _ = XTestFakeButtonEvent(display, 1, false, 0);
            _ = XFlush(display);
            Frames(window, engine, 3);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    static void Frames(WindowHost window, Engine engine, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The server takes a moment to pass the fake events on to the window.
            Thread.Sleep(15);
            Assert.True(window.Frame(engine));
        }
    }
}
