namespace Vell.Platform.UI;

/// <summary>
/// Cached rects are valid for one layout version. Any change that can move a box (a rect property, a layout
/// setting, activation or reparenting of objects, a new frame) moves the version on, and rects recompute
/// lazily, each at most once per version. One version for the process: runs side by side only make each other
/// recompute, and the atomic steps keep it from ever going back.
/// </summary>
public static class LayoutVersion
{
    static long own;

    public static long Current => own + GameObject.structureVersion;

    /// <summary>Marks every cached rect stale.</summary>
    public static void Invalidate() => Interlocked.Increment(ref own);
}
