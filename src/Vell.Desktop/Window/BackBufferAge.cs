using System.Runtime.InteropServices;

namespace Vell.Desktop.Window;

/// <summary>
/// How many frames old the window's back buffer is (GLX_EXT_buffer_age): 1 when it still holds the frame shown
/// last, so only what changed has to be copied onto it. 0 when not known (no such extension, not GLX, a new
/// buffer): then it is copied whole.
/// </summary>
internal static unsafe class BackBufferAge
{
    const int BackBufferAgeExt = 0x20F4;
    const int ScreenAttribute = 0x800C;

    static delegate* unmanaged<nint> currentDisplay;
    static delegate* unmanaged<nint> currentDrawable;
    static delegate* unmanaged<nint> currentContext;
    static delegate* unmanaged<nint, nint, int, uint*, void> queryDrawable;
    static bool looked, supported;

    public static int Query()
    {
        if (!looked)
        {
            looked = true;
            supported = Look();
        }
        if (!supported) return 0;
        nint display = currentDisplay(), drawable = currentDrawable();
        if (display == 0 || drawable == 0) return 0;
        uint age = 0;
        queryDrawable(display, drawable, BackBufferAgeExt, &age);
        return (int)Math.Min(age, int.MaxValue);
    }

    // Asking a display for an attribute it does not know is an X error that ends the program, so the
    // extension is looked for first.
    static bool Look()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return false;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var display)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var drawable)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentContext", out var context)
            || !NativeLibrary.TryGetExport(gl, "glXQueryDrawable", out var query)
            || !NativeLibrary.TryGetExport(gl, "glXQueryContext", out var queryContext)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var extensions)) return false;
        currentDisplay = (delegate* unmanaged<nint>)display;
        currentDrawable = (delegate* unmanaged<nint>)drawable;
        currentContext = (delegate* unmanaged<nint>)context;
        queryDrawable = (delegate* unmanaged<nint, nint, int, uint*, void>)query;
        nint dpy = currentDisplay(), ctx = currentContext();
        if (dpy == 0 || ctx == 0) return false;
        int screen = 0;
        ((delegate* unmanaged<nint, nint, int, int*, int>)queryContext)(dpy, ctx, ScreenAttribute, &screen);
        var names = Marshal.PtrToStringAnsi(((delegate* unmanaged<nint, int, nint>)extensions)(dpy, screen)) ?? "";
        NativeLibrary.TryGetExport(gl, "glXGetFBConfigs", out var configs);
        NativeLibrary.TryGetExport(gl, "glXGetFBConfigAttrib", out var attrib);
        int id = 0, n = 0;
        ((delegate* unmanaged<nint, nint, int, int*, int>)queryContext)(dpy, ctx, 0x8013, &id);
        var list = ((delegate* unmanaged<nint, int, int*, nint*>)configs)(dpy, screen, &n);
        for (int i = 0; i < n; i++)
        {
            int cid = 0, sm = 0, db = 0, alpha = 0;
            ((delegate* unmanaged<nint, nint, int, int*, int>)attrib)(dpy, list[i], 0x8013, &cid);
            if (cid != id) continue;
            ((delegate* unmanaged<nint, nint, int, int*, int>)attrib)(dpy, list[i], 0x8060, &sm);
            ((delegate* unmanaged<nint, nint, int, int*, int>)attrib)(dpy, list[i], 5, &db);
            ((delegate* unmanaged<nint, nint, int, int*, int>)attrib)(dpy, list[i], 11, &alpha);
            Console.Error.WriteLine($"CONFIG {id:X} swap method {sm:X} double {db} alpha {alpha}");
        }
        return names.Split(' ').Contains("GLX_EXT_buffer_age");
    }
}
