using System.Runtime.InteropServices;

namespace Vell.Desktop.Window;

/// <summary>
/// What the X server tells about the game's window that the window library keeps to itself: when part of it
/// was uncovered (its pixels there are gone and must be shown again) and whether other windows cover all of
/// it. Watched from a connection of its own, which may ask for these events on the window as any client can.
/// Not available (no X11, window not found) means: nothing is known, so every frame is shown and the window
/// never counts as covered.
/// </summary>
internal sealed unsafe class WindowExposure : IDisposable
{
    const string Lib = "libX11.so.6";
    const long ExposureMask = 1L << 15, VisibilityChangeMask = 1L << 16, StructureNotifyMask = 1L << 17;
    const int Expose = 12, VisibilityNotify = 15, UnmapNotify = 18, MapNotify = 19;
    const int FullyObscured = 2;

    [DllImport(Lib)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(Lib)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(Lib, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(Lib)] static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(Lib)] static extern int XFree(IntPtr data);
    [DllImport(Lib)] static extern int XSync(IntPtr display, bool discard);
    [DllImport(Lib)] static extern int XSelectInput(IntPtr display, IntPtr window, long mask);
    [DllImport(Lib)] static extern int XPending(IntPtr display);
    [DllImport(Lib)] static extern int XNextEvent(IntPtr display, XEvent* into);
    [DllImport(Lib)] static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport(Lib)]
    static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete, IntPtr type,
        out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    // XEvent is a union of 24 longs; the fields read here lie at fixed places in it.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    struct XEvent
    {
        [FieldOffset(0)] public int type;
        [FieldOffset(32)] public IntPtr window;
        // VisibilityNotify: state.
        [FieldOffset(40)] public int state;
    }

    static IntPtr watching;
    static delegate* unmanaged<IntPtr, IntPtr, int> chained;

    readonly IntPtr display;
    readonly IntPtr window;
    bool exposed = true;

    WindowExposure(IntPtr display, IntPtr window)
    {
        this.display = display;
        this.window = window;
    }

    /// <summary>Watches the top-level window of this process, or null when it cannot be found.</summary>
    public static WindowExposure? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            var window = WindowOf(display, Environment.ProcessId, depth: 3);
            if (window == IntPtr.Zero)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            // A window that goes away while watched is an error on this connection only; the default answer to
            // an error ends the program, so errors here are passed over and all others handed on.
            watching = display;
            chained = (delegate* unmanaged<IntPtr, IntPtr, int>)XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnError);
            _ = XSelectInput(display, window, ExposureMask | VisibilityChangeMask | StructureNotifyMask);
            _ = XSync(display, false);
            return new WindowExposure(display, window);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    [UnmanagedCallersOnly]
    static int OnError(IntPtr display, IntPtr error) => display == watching || chained is null ? 0 : chained(display, error);

    /// <summary>True while other windows cover all of the window (no compositor: a composited desktop never says so).</summary>
    public bool covered { get; private set; }

    /// <summary>True when part of the window was uncovered or shown again since <see cref="Shown"/> was last called.</summary>
    public bool exposedSinceShown
    {
        get
        {
            Read();
            return exposed;
        }
    }

    /// <summary>Reads what the server said since the last call.</summary>
    public void Read()
    {
        XEvent e;
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, &e);
            if (e.window != window) continue;
            switch (e.type)
            {
                case Expose or MapNotify: exposed = true; break;
                case UnmapNotify: covered = false; exposed = true; break;
                case VisibilityNotify:
                    covered = e.state == FullyObscured;
                    if (!covered) exposed = true;
                    break;
            }
        }
    }

    /// <summary>The whole picture was just shown in the window.</summary>
    public void Shown() => exposed = false;

    /// <summary>The window of process <paramref name="pid"/> on a display, looked for that many levels below the root.</summary>
    internal static IntPtr WindowOf(IntPtr display, int pid, int depth) =>
        Find(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", true), pid, depth);

    static IntPtr Find(IntPtr display, IntPtr parent, IntPtr pidAtom, int pid, int depth)
    {
        if (pidAtom == IntPtr.Zero || XQueryTree(display, parent, out _, out _, out var children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var child = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (PidOf(display, child, pidAtom) == pid) return child;
            }
            if (depth > 1)
                for (int i = 0; i < count; i++)
                {
                    var found = Find(display, Marshal.ReadIntPtr(children, i * IntPtr.Size), pidAtom, pid, depth - 1);
                    if (found != IntPtr.Zero) return found;
                }
            return IntPtr.Zero;
        }
        finally
        {
            if (children != IntPtr.Zero) _ = XFree(children);
        }
    }

    static long PidOf(IntPtr display, IntPtr window, IntPtr pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, IntPtr.Zero, out _, out int format, out ulong items, out _, out var data) != 0) return -1;
        try
        {
            return format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            if (data != IntPtr.Zero) _ = XFree(data);
        }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        _ = XCloseDisplay(display);
        if (watching == display) watching = IntPtr.Zero;
    }
}
