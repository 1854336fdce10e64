namespace Vell.Platform.UI;

/// <summary>
/// Cached rects are valid for one layout version. Any change that can move a box (a rect property, a layout
/// setting, activation or reparenting of objects, a new frame) moves the version on, and rects recompute
/// lazily, each at most once per version. One version a run: a box that moves with its object is refreshed at
/// the run's own next change, so runs side by side (tests, the lab's seeds) must not refresh each other's boxes
/// at moments of their own; the atomic steps keep a version from ever going back.
/// </summary>
public static class LayoutVersion
{
    public static long Current
    {
        get
        {
            var run = RunState.Current;
            return Interlocked.Read(ref run.layoutVersion) + Interlocked.Read(ref run.structureVersion);
        }
    }

    /// <summary>Marks every cached rect of the current run stale.</summary>
    public static void Invalidate() => Interlocked.Increment(ref RunState.Current.layoutVersion);
}
