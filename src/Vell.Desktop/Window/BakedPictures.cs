using Raylib_cs;
using Vell.Desktop.Art;
using Vell.Platform.UI;
using Rect = Vell.Platform.UI.Rect;

namespace Vell.Desktop.Window;

/// <summary>A picture at a size in whole pixels: a sprite id (or the painter's own panel corner and white), or a figure's frame.</summary>
internal readonly record struct PictureKey(string id, FigureFrame figure, int width, int height);

/// <summary>The part of a cell a picture's shapes reached, in texels from the cell's top-left corner; the rest is clear.</summary>
internal readonly record struct Inked(int left, int top, int right, int bottom);

/// <summary>
/// Procedural pictures drawn once, at the pixel size they are shown, into the atlas. A picture may reach a
/// little past its box (a hat, a shadow), so its cell has a margin all round; the cell hands back that margin,
/// and the part of the cell the picture really covers, so the clear rest is neither drawn nor counted as changed.
/// </summary>
internal sealed class BakedPictures
{
    readonly TextureAtlas atlas;
    readonly Painter shapes;
    readonly Dictionary<PictureKey, (AtlasCell cell, int margin, Inked ink)> cells = new();

    public BakedPictures(TextureAtlas atlas, Painter shapes)
    {
        this.atlas = atlas;
        this.shapes = shapes;
        atlas.Cleared += cells.Clear;
    }

    /// <summary>Pictures drawn into the atlas since the start.</summary>
    public int bakes { get; private set; }

    /// <summary>Pictures held now.</summary>
    public int count => cells.Count;

    /// <summary>The margin a picture of this size gets on each side, in pixels.</summary>
    public static int MarginFor(int width, int height, bool spills) => spills ? (int)MathF.Ceiling(0.08f * MathF.Min(width, height)) + 1 : 0;

    /// <summary>True when a picture of this size (with its margin) can be held in the atlas.</summary>
    public static bool Fits(int width, int height, bool spills)
    {
        int m = MarginFor(width, height, spills);
        return TextureAtlas.Fits(width + 2 * m, height + 2 * m);
    }

    /// <summary>
    /// The cell of a picture, drawing it first when it is new. <paramref name="scale"/> is the window's pixels
    /// per canvas unit; the drawing gets a pen over its box in canvas units and <paramref name="state"/> (so a
    /// frame's many look-ups of pictures already held need no closures).
    /// </summary>
    public (AtlasCell cell, int margin, Inked ink) Get<TState>(in PictureKey key, float scale, bool spills, TState state, Action<Pen, TState> draw)
    {
        if (cells.TryGetValue(key, out var held)) return held;
        int margin = MarginFor(key.width, key.height, spills);
        var (cell, page, x, y) = atlas.Allocate(key.width + 2 * margin, key.height + 2 * margin);
        var ink = Bake(page, x, y, cell.width, cell.height, margin, key.width, key.height, scale, state, draw);
        held = (cell, margin, ink);
        cells[key] = held;
        bakes++;
        return held;
    }

    Inked Bake<TState>(RenderTexture2D page, int x, int y, int cellWidth, int cellHeight, int margin, int width, int height, float scale,
        TState state, Action<Pen, TState> draw)
    {
        Raylib.BeginTextureMode(page);
        Raylib.BeginScissorMode(x, y, cellWidth, cellHeight);
        var previous = shapes.box;
        shapes.box = new Letterbox(scale, new System.Numerics.Vector2(x + margin, y + margin), TextureAtlas.PageSize, TextureAtlas.PageSize);
        shapes.tint = Vell.Platform.Color.white;
        shapes.ResetInk();
        draw(new Pen(shapes, new Rect(0f, 0f, width / scale, height / scale)), state);
        shapes.box = previous;
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        // A pixel more all round for the shapes' smoothed edges, within the cell.
        var (x0, y0, x1, y1) = shapes.inked;
        if (x1 <= x0 || y1 <= y0) return default;
        return new Inked((int)MathF.Floor(Math.Clamp(x0 - x - 1f, 0f, cellWidth)), (int)MathF.Floor(Math.Clamp(y0 - y - 1f, 0f, cellHeight)),
            (int)MathF.Ceiling(Math.Clamp(x1 - x + 1f, 0f, cellWidth)), (int)MathF.Ceiling(Math.Clamp(y1 - y + 1f, 0f, cellHeight)));
    }
}
