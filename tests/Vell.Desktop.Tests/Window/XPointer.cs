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
    [DllImport(XTestLib)] static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, ulong delay);
    [DllImport(X11Lib)] static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport(X11Lib)] static extern int XSync(IntPtr display, bool discard);

    /// <summary>
    /// Sends whole clicks at window pixels, press and release each, all at once with no frame between them, as a
    /// touchpad's tap or a macro tool does; then runs frames for the window to take them.
    /// </summary>
    public static void FastClicks(WindowHost window, Engine engine, params Vector2[] windowPixels)
    {
        Send(display =>
        {
            var origin = Raylib.GetWindowPosition();
            foreach (var pixel in windowPixels)
            {
                _ = XTestFakeMotionEvent(display, -1, (int)(origin.X + pixel.X), (int)(origin.Y + pixel.Y), 0);
                _ = XTestFakeButtonEvent(display, 1, true, 0);
                _ = XTestFakeButtonEvent(display, 1, false, 0);
            }
        });
        Frames(window, engine, 3);
    }

    /// <summary>Taps keys (X keysyms), each pressed and released at once with no frame between, then runs frames.</summary>
    public static void FastKeyTaps(WindowHost window, Engine engine, params ulong[] keysyms)
    {
        Send(display =>
        {
            // Without a window manager the keyboard goes to the window under the pointer.
            var origin = Raylib.GetWindowPosition();
            _ = XTestFakeMotionEvent(display, -1, (int)origin.X + Raylib.GetScreenWidth() / 2, (int)origin.Y + Raylib.GetScreenHeight() / 2, 0);
            foreach (var keysym in keysyms)
            {
                uint code = XKeysymToKeycode(display, keysym);
                Assert.True(code != 0, $"no key for keysym {keysym:X}");
                // Two presses of one key stamped in the same millisecond are taken for one by the window toolkit (as
                // an input method's echo); no keyboard types that fast, so each tap comes 5 ms after the last.
                _ = XTestFakeKeyEvent(display, code, true, 5);
                _ = XTestFakeKeyEvent(display, code, false, 0);
            }
        });
        Frames(window, engine, 3);
    }

    /// <summary>Turns the wheel at a window pixel, + towards the player (showing later rows), as a mouse's notches do.</summary>
    public static void Wheel(WindowHost window, Engine engine, Vector2 windowPixel, int notches)
    {
        Send(display =>
        {
            var origin = Raylib.GetWindowPosition();
            _ = XTestFakeMotionEvent(display, -1, (int)(origin.X + windowPixel.X), (int)(origin.Y + windowPixel.Y), 0);
            // X buttons 4 and 5 are the wheel's notches away from and towards the player.
            for (int i = 0; i < Math.Abs(notches); i++)
            {
                _ = XTestFakeButtonEvent(display, notches > 0 ? 5u : 4u, true, 0);
                _ = XTestFakeButtonEvent(display, notches > 0 ? 5u : 4u, false, 0);
            }
        });
        Frames(window, engine, 3);
    }

    /// <summary>
    /// Drags with the left button from one window pixel to another in even moves, a frame after each, and lets go
    /// with the last move, still at speed, as a flick of the mouse does.
    /// </summary>
    public static void Flick(WindowHost window, Engine engine, Vector2 from, Vector2 to, int moves)
    {
        var origin = Raylib.GetWindowPosition();
        void MoveTo(IntPtr display, Vector2 at) => _ = XTestFakeMotionEvent(display, -1, (int)(origin.X + at.X), (int)(origin.Y + at.Y), 0);
        Send(display =>
        {
            MoveTo(display, from);
            _ = XTestFakeButtonEvent(display, 1, true, 0);
        });
        Frames(window, engine, 1);
        for (int i = 1; i < moves; i++)
        {
            Send(display => MoveTo(display, Vector2.Lerp(from, to, i / (float)moves)));
            Frames(window, engine, 1);
        }
        Send(display =>
        {
            MoveTo(display, to);
            _ = XTestFakeButtonEvent(display, 1, false, 0);
        });
        Frames(window, engine, 1);
    }

    static void Send(Action<IntPtr> events)
    {
        var display = XOpenDisplay(null);
        Assert.True(display != IntPtr.Zero, "no X display to send events on");
        try
        {
            events(display);
            _ = XSync(display, false);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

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
