using Raylib_cs;

namespace Vell.Desktop.Window;

/// <summary>A place in an atlas page: the page's texture and the cell's texture coordinates, top edge first.</summary>
internal readonly record struct AtlasCell(Texture2D texture, float u0, float vTop, float u1, float vBottom, int width, int height)
{
    public bool isEmpty => width == 0 || height == 0;
}

/// <summary>
/// Pages of texture, each a render target, filled shelf by shelf with pictures drawn into them and glyphs
/// copied into them. Cells live until <see cref="Clear"/>; a full set of pages clears itself and starts over,
/// so pictures asked for at ever new sizes cannot grow memory without bound.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    public const int PageSize = 2048;
    public const int MaxPages = 6;
    // Cells keep a transparent gap so filtering at a cell's edge never picks up its neighbour.
    const int Gap = 2;

    sealed class Page(RenderTexture2D target)
    {
        public readonly RenderTexture2D target = target;
        public int shelfY, shelfHeight, cursorX;
    }

    readonly List<Page> pages = new();

    /// <summary>Times every cell was dropped, by <see cref="Clear"/> or by a full set of pages.</summary>
    public int clears { get; private set; }

    /// <summary>Raised after the cells were dropped, so whoever holds cells forgets them.</summary>
    public event Action? Cleared;

    public int pageCount => pages.Count;

    /// <summary>Reserves a cell of a size in pixels; the page it lies on is handed back for drawing into.</summary>
    public (AtlasCell cell, RenderTexture2D page, int x, int y) Allocate(int width, int height)
    {
        if (!Fits(width, height)) throw new ArgumentException($"A cell of {width} x {height} does not fit a page.");
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        foreach (var page in pages)
            if (TryPlace(page, width, height, out int x, out int y)) return (CellAt(page, x, y, width, height), page.target, x, y);
        if (pages.Count >= MaxPages) Clear();
        var fresh = NewPage();
        TryPlace(fresh, width, height, out int fx, out int fy);
        return (CellAt(fresh, fx, fy, width, height), fresh.target, fx, fy);
    }

    /// <summary>True when a cell of this size fits on a page; a bigger picture is drawn without the atlas.</summary>
    public static bool Fits(int width, int height) => width <= PageSize - 2 * Gap && height <= PageSize - 2 * Gap;

    /// <summary>Drops every cell and its pages.</summary>
    public void Clear()
    {
        // Quads waiting in the batch still point at the pages.
        Rlgl.DrawRenderBatchActive();
        foreach (var page in pages) Raylib.UnloadRenderTexture(page.target);
        pages.Clear();
        clears++;
        Cleared?.Invoke();
    }

    // Shelves: cells go left to right along the current shelf; a cell too tall or too wide starts the next one.
    static bool TryPlace(Page page, int width, int height, out int x, out int y)
    {
        if (page.cursorX + width + Gap > PageSize || height > page.shelfHeight && page.cursorX > Gap)
        {
            page.shelfY += page.shelfHeight + Gap;
            page.shelfHeight = 0;
            page.cursorX = Gap;
        }
        if (page.shelfY + height + Gap > PageSize)
        {
            x = y = 0;
            return false;
        }
        x = page.cursorX;
        y = page.shelfY;
        page.cursorX += width + Gap;
        page.shelfHeight = Math.Max(page.shelfHeight, height);
        return true;
    }

    Page NewPage()
    {
        var target = Raylib.LoadRenderTexture(PageSize, PageSize);
        // Cells are drawn a texel to a pixel, where nearest sampling is exact and a software rasteriser
        // samples much faster; a picture shown scaled (a popup growing in) is only briefly less smooth.
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        var page = new Page(target) { shelfY = Gap, cursorX = Gap };
        pages.Add(page);
        return page;
    }

    // A render target's rows run bottom up, so a cell drawn at y from the top sits at rows counted from the bottom.
    static AtlasCell CellAt(Page page, int x, int y, int width, int height) =>
        new(page.target.Texture, x / (float)PageSize, 1f - y / (float)PageSize, (x + width) / (float)PageSize, 1f - (y + height) / (float)PageSize, width, height);

    public void Dispose()
    {
        foreach (var page in pages) Raylib.UnloadRenderTexture(page.target);
        pages.Clear();
    }
}
