using System.Runtime.InteropServices;

namespace Vell.Desktop.Tests.Window;

/// <summary>Closes another program's window as a window manager's close button does: a WM_DELETE_WINDOW message.</summary>
static class X11
{
    const string Lib = "libX11.so.6";

    [DllImport(Lib, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)] static extern IntPtr XOpenDisplay(string? name);
    [DllImport(Lib)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(Lib, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(Lib)] static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(Lib)] static extern int XFree(IntPtr data);
    [DllImport(Lib)] static extern int XFlush(IntPtr display);
    [DllImport(Lib)]
    static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete, IntPtr type,
        out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport(Lib)] static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long mask, ref ClientMessage message);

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

    /// <summary>Asks the top-level window of process <paramref name="pid"/> to close; false when it has none.</summary>
    public static bool CloseWindowOf(int pid)
    {
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero) return false;
        try
        {
            var pidAtom = XInternAtom(display, "_NET_WM_PID", false);
            var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out uint count) == 0) return false;
            try
            {
                for (int i = 0; i < count; i++)
                {
                    var window = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    if (PidOf(display, window, pidAtom) != pid) continue;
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
                return false;
            }
            finally
            {
                if (children != IntPtr.Zero) _ = XFree(children);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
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
}
