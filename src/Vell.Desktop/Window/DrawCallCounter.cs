using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vell.Desktop.Window;

/// <summary>
/// Counts the OpenGL draw calls the window library really issues: its two draw entry points are loaded into
/// exported function pointers, which are wrapped once the window's context exists. One window per process,
/// so the count is process-wide.
/// </summary>
internal static unsafe class DrawCallCounter
{
    static delegate* unmanaged<uint, int, uint, void*, void> drawElements;
    static delegate* unmanaged<uint, int, int, void> drawArrays;
    static long calls;

    public static bool installed { get; private set; }

    /// <summary>Draw calls since the process started (0 when the pointers could not be wrapped).</summary>
    public static long total => Volatile.Read(ref calls);

    /// <summary>Wraps the draw pointers; call after the window (and its context) is open.</summary>
    public static void Install()
    {
        if (installed) return;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "glad_glDrawElements", out var elementsSlot)
            || !NativeLibrary.TryGetExport(library, "glad_glDrawArrays", out var arraysSlot)) return;
        var elements = (void**)elementsSlot;
        var arrays = (void**)arraysSlot;
        if (*elements is null || *arrays is null) return;
        drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)*elements;
        drawArrays = (delegate* unmanaged<uint, int, int, void>)*arrays;
        *elements = (delegate* unmanaged<uint, int, uint, void*, void>)&DrawElements;
        *arrays = (delegate* unmanaged<uint, int, int, void>)&DrawArrays;
        installed = true;
    }

    [UnmanagedCallersOnly]
    static void DrawElements(uint mode, int count, uint type, void* indices)
    {
        Interlocked.Increment(ref calls);
        drawElements(mode, count, type, indices);
    }

    [UnmanagedCallersOnly]
    static void DrawArrays(uint mode, int first, int count)
    {
        Interlocked.Increment(ref calls);
        drawArrays(mode, first, count);
    }
}
