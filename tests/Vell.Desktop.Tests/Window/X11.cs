using System.Runtime.InteropServices;

namespace Vell.Desktop.Tests.Window;

/// <summary>
/// Closes another program's window as a window manager's close button does (a WM_DELETE_WINDOW message), covers
/// the screen with a window for a moment, reads what a window shows, and minimises and restores a window through
/// the window manager as its title bar's buttons do.
/// </summary>
static class X11
{
    const string Lib = "libX11.so.6";

    [DllImport(Lib, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)] static extern IntPtr XOpenDisplay(string? name);
    [DllImport(Lib)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(Lib, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(Lib)] static extern int XFlush(IntPtr display);
    [DllImport(Lib)] static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long mask, ref ClientMessage message);
    [DllImport(Lib)] static extern int XSync(IntPtr display, bool discard);
    [DllImport(Lib)] static extern IntPtr XCreateSimpleWindow(IntPtr display, IntPtr parent, int x, int y, uint width, uint height, uint border, ulong borderColour, ulong background);
    [DllImport(Lib)] static extern int XMapRaised(IntPtr display, IntPtr window);
    [DllImport(Lib)] static extern int XDestroyWindow(IntPtr display, IntPtr window);
    [DllImport(Lib)] static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport(Lib)] static extern int XDestroyImage(IntPtr image);
    [DllImport(Lib)] static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete, IntPtr type,
        out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport(Lib)] static extern int XFree(IntPtr data);
    [DllImport(Lib)] static extern int XIconifyWindow(IntPtr display, IntPtr window, int screen);
    [DllImport(Lib)] static extern int XMapWindow(IntPtr display, IntPtr window);

    [StructLayout(LayoutKind.Sequential)]
    struct ClientMessage
    {
        public int type;
        public ulong serial;
        public int sendEvent;
        public IntPtr display;
        public IntPtr window;
        public IntPtr messageType;
        public int format;
        public long l0, l1, l2, l3, l4;
        // XEvent is a 24-long union; the client message above is shorter.
        public long pad0, pad1, pad2, pad3, pad4, pad5, pad6, pad7, pad8, pad9, pad10, pad11;
    }

    /// <summary>
    /// Waits until a window manager runs on a display: one that has put its check window on the root window,
    /// which it does once it manages windows.
    /// </summary>
    public static bool WindowManagerRuns(string displayName, TimeSpan timeout)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            var display = XOpenDisplay(displayName);
            if (display != IntPtr.Zero)
            {
                try
                {
                    var check = XInternAtom(display, "_NET_SUPPORTING_WM_CHECK", false);
                    if (XGetWindowProperty(display, XDefaultRootWindow(display), check, 0, 1, false, IntPtr.Zero, out _, out _, out ulong items, out _, out var data) == 0)
                    {
                        if (data != IntPtr.Zero) _ = XFree(data);
                        if (items > 0) return true;
                    }
                }
                finally { _ = XCloseDisplay(display); }
            }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Asks the top-level window of process <paramref name="pid"/> to close; false when it has none.</summary>
    public static bool CloseWindowOf(int pid)
    {
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero) return false;
        try
        {
            var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            var window = WindowOf(display, pid);
            if (window == IntPtr.Zero) return false;
            var message = new ClientMessage
            {
                type = 33, // ClientMessage
                display = display,
                window = window,
                messageType = protocols,
                format = 32,
                l0 = delete.ToInt64(),
            };
            if (XSendEvent(display, window, false, 0, ref message) == 0) return false;
            _ = XFlush(display);
            return true;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>Puts a plain window over the whole screen until disposed: what it covered is then exposed.</summary>
    public static IDisposable CoverScreen()
    {
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero) throw new InvalidOperationException("No display to cover.");
        var cover = XCreateSimpleWindow(display, XDefaultRootWindow(display), 0, 0, 4000, 4000, 0, 0, 0x00FF00FF);
        _ = XMapRaised(display, cover);
        _ = XSync(display, false);
        return new Cover(display, cover);
    }

    sealed class Cover(IntPtr display, IntPtr window) : IDisposable
    {
        public void Dispose()
        {
            _ = XDestroyWindow(display, window);
            _ = XSync(display, false);
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>What the top-level window of process <paramref name="pid"/> shows, as 0xRRGGBB per pixel, row by row.</summary>
    public static uint[] PixelsOf(int pid, int width, int height)
    {
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero) throw new InvalidOperationException("No display to read.");
        try
        {
            var window = WindowOf(display, pid);
            if (window == IntPtr.Zero) throw new InvalidOperationException($"Process {pid} has no window.");
            const int ZPixmap = 2;
            var image = XGetImage(display, window, 0, 0, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
            if (image == IntPtr.Zero) throw new InvalidOperationException("The window could not be read.");
            try
            {
                // XImage: data at 16, bytes_per_line at 44, bits_per_pixel at 48.
                var data = Marshal.ReadIntPtr(image, 16);
                int stride = Marshal.ReadInt32(image, 44), bits = Marshal.ReadInt32(image, 48);
                if (bits != 32) throw new InvalidOperationException($"{bits} bits a pixel are not read here.");
                var pixels = new uint[width * height];
                for (int y = 0; y < height; y++)
                    for (int x = 0; x < width; x++)
                        pixels[y * width + x] = (uint)Marshal.ReadInt32(data, y * stride + x * 4) & 0xFFFFFF;
                return pixels;
            }
            finally
            {
                _ = XDestroyImage(image);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>The ICCCM states a window manager gives a top-level window.</summary>
    public enum WmState { None = -1, Withdrawn = 0, Normal = 1, Iconic = 3 }

    /// <summary>Asks the window manager of a display to minimise the window of process <paramref name="pid"/>.</summary>
    public static bool Iconify(string displayName, int pid) => OnWindowOf(displayName, pid, (display, window) => XIconifyWindow(display, window, 0) != 0);

    /// <summary>Asks the window manager to show the minimised window of process <paramref name="pid"/> again.</summary>
    public static bool Restore(string displayName, int pid) => OnWindowOf(displayName, pid, (display, window) =>
    {
        _ = XMapWindow(display, window);
        return true;
    });

    /// <summary>The state the window manager has given the window of process <paramref name="pid"/>.</summary>
    public static WmState StateOf(string displayName, int pid)
    {
        var state = WmState.None;
        OnWindowOf(displayName, pid, (display, window) =>
        {
            var atom = XInternAtom(display, "WM_STATE", false);
            if (XGetWindowProperty(display, window, atom, 0, 2, false, atom, out _, out int format, out ulong items, out _, out var data) != 0) return false;
            if (format == 32 && items >= 1) state = (WmState)Marshal.ReadInt64(data);
            if (data != IntPtr.Zero) _ = XFree(data);
            return true;
        });
        return state;
    }

    /// <summary>Waits until the window manager has put the window of <paramref name="pid"/> in a state.</summary>
    public static bool WaitForState(string displayName, int pid, WmState state, TimeSpan timeout)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (StateOf(displayName, pid) == state) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    static bool OnWindowOf(string displayName, int pid, Func<IntPtr, IntPtr, bool> act)
    {
        var display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero) return false;
        try
        {
            // Under a window manager the program's window sits in a frame of the manager's.
            var window = Vell.Desktop.Window.WindowExposure.WindowOf(display, pid, depth: 3);
            if (window == IntPtr.Zero || !act(display, window)) return false;
            _ = XSync(display, false);
            return true;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    // The game's own window lookup, one level below the root as a bare display has it.
    static IntPtr WindowOf(IntPtr display, int pid) => Vell.Desktop.Window.WindowExposure.WindowOf(display, pid, depth: 1);
}
