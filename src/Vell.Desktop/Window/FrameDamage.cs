using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vell.Desktop.Window;

/// <summary>
/// One thing drawn in a frame, in window pixels: a textured quad (already cut to its clip), or a drawing
/// the window library makes itself over a box (<paramref name="direct"/> is its number in the frame, -1 for
/// a quad). A direct drawing is told apart from another by <paramref name="shape"/>, a hash of what it
/// draws; one without (0) counts as changed in every frame.
/// </summary>
internal readonly record struct DrawCommand(uint texture, float x0, float y0, float x1, float y1,
    float u0, float v0, float u1, float v1, uint color, int direct = -1, int shape = 0)
{
    // What two frames' commands are compared by: not the number of a direct drawing within its frame.
    public DrawCommand key => direct < 0 ? this : this with { direct = 0 };

    public bool comparable => direct < 0 || shape != 0;
}

/// <summary>
/// Which parts of the window changed between two frames' lists of draw commands, on a grid of tiles.
/// A pixel outside every changed tile is covered, in both frames, by the same quads in the same order, so
/// the picture kept from the last frame is already right there. Changed: quads that are new, gone, moved
/// out of order, and everything drawn directly.
/// </summary>
internal sealed class FrameDamage
{
    // Small tiles: a figure walking redraws a band little bigger than itself rather than whole floors.
    public const int Tile = 8;

    // Above this share of changed tiles a whole redraw costs about the same and is simpler.
    const float WholeShare = 0.6f;

    readonly Dictionary<DrawCommand, int> firstOld = new();
    int[] nextOld = [];
    bool[] usedOld = [];
    bool[] dirty = [];
    int[] sums = [];
    // Runs of changed tiles still open downwards (by their columns), and those of the row being read.
    readonly List<(int c0, int c1, int r0)> open = new(), next = new();
    int columns, rows, width, height, dirtyCount;
    bool whole;

    /// <summary>True when the whole window is to be drawn again.</summary>
    public bool isWhole => whole || dirtyCount >= WholeShare * columns * rows;

    /// <summary>Changed tiles (all of them once the whole window counts as changed).</summary>
    public int changedTiles => isWhole ? columns * rows : dirtyCount;

    public int tileCount => columns * rows;

    /// <summary>Starts over for a window of a size with nothing changed.</summary>
    public void Reset(int windowWidth, int windowHeight)
    {
        width = Math.Max(1, windowWidth);
        height = Math.Max(1, windowHeight);
        columns = (width + Tile - 1) / Tile;
        rows = (height + Tile - 1) / Tile;
        if (dirty.Length < columns * rows) dirty = new bool[columns * rows];
        else Array.Clear(dirty, 0, columns * rows);
        dirtyCount = 0;
        whole = false;
    }

    /// <summary>Everything is to be drawn again (a new size, a new atlas, no last frame).</summary>
    public void Whole() => whole = true;

    /// <summary>Marks the tiles a box in window pixels touches.</summary>
    public void Add(float x0, float y0, float x1, float y1)
    {
        if (whole || x1 <= x0 || y1 <= y0) return;
        int c0 = Math.Clamp((int)MathF.Floor(x0) / Tile, 0, columns), c1 = Math.Clamp(((int)MathF.Ceiling(x1) - 1) / Tile, -1, columns - 1);
        int r0 = Math.Clamp((int)MathF.Floor(y0) / Tile, 0, rows), r1 = Math.Clamp(((int)MathF.Ceiling(y1) - 1) / Tile, -1, rows - 1);
        if (x1 <= 0f || y1 <= 0f) return;
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
            {
                ref bool d = ref dirty[r * columns + c];
                if (!d) { d = true; dirtyCount++; }
            }
    }

    /// <summary>Marks what changed from the last frame's commands to this frame's.</summary>
    public void Compare(ReadOnlySpan<DrawCommand> before, ReadOnlySpan<DrawCommand> now)
    {
        if (whole) return;
        // Most of a frame repeats the last one command for command; that common start is matched as it stands
        // (each is the earliest equal one not yet matched), and only the rest goes through the look-up.
        int same = SameStart(before, now);
        before = before[same..];
        now = now[same..];
        firstOld.Clear();
        if (nextOld.Length < before.Length) { nextOld = new int[before.Length]; usedOld = new bool[before.Length]; }
        else Array.Clear(usedOld, 0, before.Length);
        // Equal commands of the last frame chained in their order, so each is matched once, earliest first.
        for (int j = before.Length - 1; j >= 0; j--)
        {
            var c = before[j].key;
            if (!before[j].comparable) continue;
            nextOld[j] = firstOld.TryGetValue(c, out int after) ? after : -1;
            firstOld[c] = j;
        }
        int last = -1;
        for (int i = 0; i < now.Length; i++)
        {
            var c = now[i].key;
            if (now[i].comparable && firstOld.TryGetValue(c, out int j))
            {
                if (nextOld[j] >= 0) firstOld[c] = nextOld[j];
                else firstOld.Remove(c);
                usedOld[j] = true;
                // In the same order as the quads kept before it: the pixels under it are unchanged.
                if (j > last)
                {
                    last = j;
                    continue;
                }
            }
            Add(c.x0, c.y0, c.x1, c.y1);
        }
        for (int j = 0; j < before.Length; j++)
            if (!usedOld[j]) Add(before[j].x0, before[j].y0, before[j].x1, before[j].y1);
    }

    // How many commands both frames start with, byte for byte (so equal), up to the first that is never kept.
    static int SameStart(ReadOnlySpan<DrawCommand> before, ReadOnlySpan<DrawCommand> now)
    {
        int bytes = MemoryMarshal.AsBytes(before).CommonPrefixLength(MemoryMarshal.AsBytes(now));
        int count = bytes / Unsafe.SizeOf<DrawCommand>();
        for (int i = 0; i < count; i++)
            if (!before[i].comparable) return i;
        return count;
    }

    /// <summary>
    /// The changed part as boxes in window pixels that do not overlap: runs of changed tiles along each row,
    /// joined with equal runs in the rows below. One box of the whole window when it all changed.
    /// </summary>
    public void Boxes(List<(int x0, int y0, int x1, int y1)> into)
    {
        into.Clear();
        if (isWhole)
        {
            into.Add((0, 0, width, height));
            return;
        }
        // Nothing changed, the common case under a popup: no scan of the tiles, and Touches needs no sums.
        if (dirtyCount == 0) return;
        open.Clear();
        for (int r = 0; r <= rows; r++)
        {
            next.Clear();
            int c = 0;
            while (r < rows && c < columns)
            {
                if (!dirty[r * columns + c]) { c++; continue; }
                int start = c;
                while (c < columns && dirty[r * columns + c]) c++;
                int at = OpenRun(start, c);
                if (at >= 0) { next.Add(open[at]); open.RemoveAt(at); }
                else next.Add((start, c, r));
            }
            foreach (var o in open)
                into.Add((o.c0 * Tile, o.r0 * Tile, Math.Min(width, o.c1 * Tile), Math.Min(height, r * Tile)));
            open.Clear();
            open.AddRange(next);
        }
        BuildSums();
    }

    int OpenRun(int c0, int c1)
    {
        for (int i = 0; i < open.Count; i++)
            if (open[i].c0 == c0 && open[i].c1 == c1) return i;
        return -1;
    }

    /// <summary>True when a box in window pixels touches a changed tile.</summary>
    public bool Touches(float x0, float y0, float x1, float y1)
    {
        if (isWhole) return true;
        if (dirtyCount == 0) return false;
        int c0 = Math.Max(0, (int)MathF.Floor(x0) / Tile), c1 = Math.Min(columns - 1, ((int)MathF.Ceiling(x1) - 1) / Tile);
        int r0 = Math.Max(0, (int)MathF.Floor(y0) / Tile), r1 = Math.Min(rows - 1, ((int)MathF.Ceiling(y1) - 1) / Tile);
        if (c1 < c0 || r1 < r0 || x1 <= 0f || y1 <= 0f) return false;
        int w = columns + 1;
        return sums[(r1 + 1) * w + c1 + 1] - sums[r0 * w + c1 + 1] - sums[(r1 + 1) * w + c0] + sums[r0 * w + c0] > 0;
    }

    // Counts of changed tiles above and left of each corner, so a box is tested in four look-ups.
    void BuildSums()
    {
        int w = columns + 1;
        if (sums.Length < w * (rows + 1)) sums = new int[w * (rows + 1)];
        Array.Clear(sums, 0, w * (rows + 1));
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                sums[(r + 1) * w + c + 1] = (dirty[r * columns + c] ? 1 : 0) + sums[r * w + c + 1] + sums[(r + 1) * w + c] - sums[r * w + c];
    }
}
