using System.Numerics;
using Raylib_cs;
using Vell.Desktop.Art;
using Vell.Platform.Rendering;
using Vell.Platform.UI;
using Color = Vell.Platform.Color;
using Rect = Vell.Platform.UI.Rect;

namespace Vell.Desktop.Window;

/// <summary>
/// The frame's drawing in canvas units: pictures, panels and letters come out of the atlas as quads cut to
/// the clip box, so a frame is a handful of draw calls. The atlas holds everything at the window's scale
/// and is emptied when the scale changes; pictures are then baked again as they are asked for.
/// </summary>
internal sealed class FramePainter : IDisposable
{
    const string White = "\u0001white";
    const string Corner = "\u0001corner";

    readonly FontSet fonts;
    readonly SpriteRegistry sprites;
    readonly Painter shapes;
    readonly TextureAtlas atlas = new();
    readonly BakedPictures pictures;
    readonly GlyphAtlas glyphs;
    readonly TextRuns runs;
    readonly QuadBatch quads = new();
    readonly FrameDamage damage = new();
    readonly List<(int x0, int y0, int x1, int y1)> boxes = new();
    readonly KeptPicture kept = new();
    int keptClears;
    long tilesDrawn, tilesAll;
    Rect clip = CanvasSpace.Full;
    float atlasScale;

    public FramePainter(FontSet fonts, SpriteRegistry sprites)
    {
        this.fonts = fonts;
        this.sprites = sprites;
        shapes = new Painter(fonts);
        pictures = new BakedPictures(atlas, shapes);
        glyphs = new GlyphAtlas(atlas, fonts.FontPath, fonts.BoldPath);
        runs = new TextRuns(fonts, glyphs, atlas);
    }

    public Letterbox box { get; private set; } = Letterbox.For((int)CanvasSpace.Width, (int)CanvasSpace.Height);

    /// <summary>Times the atlas was emptied (a new window scale, or full pages).</summary>
    public int atlasClears => atlas.clears;

    /// <summary>Pictures drawn into the atlas since the start.</summary>
    public int bakes => pictures.bakes;

    /// <summary>Lines of text laid out since the start.</summary>
    public int textLayouts => runs.layouts;

    /// <summary>The smallest font size, in window pixels, of the letters the last frame drew inside the window (tests).</summary>
    public float smallestText { get; private set; } = float.PositiveInfinity;

    /// <summary>Starts a frame at a window's letterbox; a new scale empties the atlas.</summary>
    public void BeginFrame(Letterbox letterbox)
    {
        box = letterbox;
        smallestText = float.PositiveInfinity;
        quads.BeginFrame();
        if (letterbox.scale != atlasScale)
        {
            if (atlasScale != 0f) atlas.Clear();
            atlasScale = letterbox.scale;
        }
        ClearClip();
        quads.ClearHoles();
        quads.SetOrder(-1);
    }

    /// <summary>
    /// False draws every frame whole (a check on the kept picture); true draws only the tiles where this
    /// frame's quads differ from the last one's.
    /// </summary>
    public bool keepPicture { get; set; } = true;

    /// <summary>When set, the frame's time is charged to its sections (the benchmark's breakdown).</summary>
    public FrameSections? sections { get; set; }

    /// <summary>How many of the frame's quads cover a window pixel.</summary>
    public int QuadsOver(int x, int y)
    {
        int count = 0;
        foreach (var c in quads.frame)
            if (c.direct < 0 && c.x0 <= x && x + 1 <= c.x1 && c.y0 <= y && y + 1 <= c.y1) count++;
        return count;
    }

    /// <summary>Tiles drawn again and tiles in the window, summed over the frames since the start.</summary>
    public (long drawn, long all) tiles => (tilesDrawn, tilesAll);

    /// <summary>
    /// The window's colour round the canvas and the canvas's backdrop, drawn first. Call after the
    /// cover is known, so what opaque panels hide is left out of them too.
    /// </summary>
    public void Backdrop(Color bars, Color backdrop)
    {
        var white = WhiteCell();
        float u = (white.u0 + white.u1) * 0.5f, v = (white.vTop + white.vBottom) * 0.5f;
        quads.ClearClip();
        var (x0, y0, x1, y1) = Snap(CanvasSpace.Full);
        float w = box.windowWidth, h = box.windowHeight;
        // Below everything, so the holes of opaque world pictures leave it out too.
        quads.SetOrder(BackdropOrder);
        // The bars only where the canvas leaves room, so no pixel of it is filled twice.
        var bar = Premultiplied(bars);
        quads.Quad(white.texture, 0f, 0f, x0, h, u, v, u, v, bar);
        quads.Quad(white.texture, x1, 0f, w, h, u, v, u, v, bar);
        quads.Quad(white.texture, x0, 0f, x1, y0, u, v, u, v, bar);
        quads.Quad(white.texture, x0, y1, x1, h, u, v, u, v, bar);
        quads.Quad(white.texture, x0, y0, x1, y1, u, v, u, v, Premultiplied(backdrop));
        quads.SetOrder(-1);
        ClearClip();
    }

    /// <summary>
    /// Ends the frame: the picture kept from the last frame is drawn again where this frame differs from it,
    /// then copied to the window whole. False, with nothing drawn or copied, when nothing differs and
    /// <paramref name="windowShowsLast"/> says the window still shows the last frame.
    /// </summary>
    public bool EndFrame(bool windowShowsLast = false)
    {
        sections?.Mark(FrameSections.Section.Walk);
        runs.EndFrame();
        int width = box.windowWidth, height = box.windowHeight;
        damage.Reset(width, height);
        if (kept.Fit(width, height)) damage.Whole();
        if (!keepPicture || atlas.clears != keptClears) damage.Whole();
        keptClears = atlas.clears;
        damage.Compare(quads.last, quads.frame);
        damage.Boxes(boxes);
        tilesDrawn += damage.changedTiles;
        tilesAll += damage.tileCount;
        sections?.Mark(FrameSections.Section.Compare);
        if (windowShowsLast && boxes.Count == 0) return false;

        kept.Begin();
        quads.Replay(boxes, damage);
        KeptPicture.End();
        sections?.Mark(FrameSections.Section.Replay);
        kept.ToWindow();
        sections?.Mark(FrameSections.Section.Copy);
        return true;
    }

    // ---- what opaque panels cover ----

    /// <summary>
    /// An opaque rounded panel drawn later, at a place in the order: whatever is drawn before it is left out
    /// where the panel will cover it.
    /// </summary>
    public void CoveredLater(Rect panel, float radius, Rect panelClip, int order)
    {
        var (x0, y0, x1, y1) = Covered(panel, radius);
        var k = box.ToScreen(panelClip.Intersect(box.visible));
        quads.AddHole(MathF.Max(x0, MathF.Ceiling(k.x)), MathF.Max(y0, MathF.Ceiling(k.y)), MathF.Min(x1, MathF.Floor(k.xMax)), MathF.Min(y1, MathF.Floor(k.yMax)), order);
    }

    /// <summary>
    /// A sprite drawn later at a place in the order (as <see cref="Sprite"/> would draw it, inside the clip
    /// box now set): when its picture is opaque, whatever is drawn before it is left out where it will cover.
    /// </summary>
    public void OpaqueSpriteLater(string id, Rect r, Color tint, int order)
    {
        if (tint.a < 0.998f || !IsOpaque(id)) return;
        r = SpriteRegistry.Fit(r, sprites.Resolve(id).aspect);
        if (r.isEmpty) return;
        var s = box.ToScreen(r);
        var k = box.ToScreen(clip);
        // Where the picture lands (see Picture), a pixel in from its edges, within the clip.
        float x0 = MathF.Round(s.x), y0 = MathF.Round(s.y);
        float x1 = x0 + MathF.Max(1f, MathF.Round(s.width)), y1 = y0 + MathF.Max(1f, MathF.Round(s.height));
        quads.AddHole(MathF.Max(x0 + 1f, MathF.Ceiling(k.x)), MathF.Max(y0 + 1f, MathF.Ceiling(k.y)),
            MathF.Min(x1 - 1f, MathF.Floor(k.xMax)), MathF.Min(y1 - 1f, MathF.Floor(k.yMax)), order);
    }

    /// <summary>True when a sprite's picture hides whatever lies under its box.</summary>
    public bool IsOpaque(string spriteId) => sprites.IsOpaque(spriteId);

    /// <summary>The order of the window's bars and the canvas's backdrop: first of all.</summary>
    public const int BackdropOrder = int.MinValue;

    /// <summary>The place in the order of what is drawn next (see <see cref="CoveredLater"/>).</summary>
    public void SetOrder(int order) => quads.SetOrder(order);

    // The largest box a rounded panel surely covers: inset by the part of the radius its corners cut off.
    (float x0, float y0, float x1, float y1) Covered(Rect r, float radius)
    {
        var (x0, y0, x1, y1) = Snap(r);
        float inset = MathF.Ceiling(MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f) * box.scale * (1f - MathF.Sqrt(0.5f)));
        return (x0 + inset, y0 + inset, x1 - inset, y1 - inset);
    }

    // ---- clipping ----

    /// <summary>Limits drawing to a canvas box (intersected with the window).</summary>
    public void SetClip(Rect canvasRect)
    {
        clip = canvasRect.Intersect(box.visible);
        var s = box.ToScreen(clip);
        quads.SetClip(MathF.Floor(s.x), MathF.Floor(s.y), MathF.Ceiling(s.xMax), MathF.Ceiling(s.yMax));
    }

    public void ClearClip() => SetClip(box.visible);

    /// <summary>The whole window in canvas units: the canvas and the room left beside it.</summary>
    public Rect windowArea
    {
        get
        {
            var topLeft = box.ToCanvas(Vector2.Zero);
            var bottomRight = box.ToCanvas(new Vector2(box.windowWidth, box.windowHeight));
            return new Rect(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
        }
    }

    /// <summary>Lets drawing reach the whole window, beside the canvas too (the street round the building).</summary>
    public void SetWindowClip()
    {
        clip = windowArea;
        quads.SetClip(0f, 0f, box.windowWidth, box.windowHeight);
    }

    // ---- plain shapes ----

    public void Rect(Rect r, Color c)
    {
        if (r.isEmpty) return;
        var (x0, y0, x1, y1) = Snap(r);
        var cell = WhiteCell();
        // The middle of the white cell, away from its edges.
        float u = (cell.u0 + cell.u1) * 0.5f, v = (cell.vTop + cell.vBottom) * 0.5f;
        quads.Quad(cell.texture, x0, y0, x1, y1, u, v, u, v, Premultiplied(c));
    }

    AtlasCell WhiteCell() => pictures.Get(new PictureKey(White, default, 4, 4), box.scale, false, 0, static (p, _) => p.Rect(0f, 0f, 1f, 1f, Color.white)).cell;

    /// <summary>A rounded panel: the corners of a baked rounded square, its straight middle stretched between them.</summary>
    public void RoundRect(Rect r, float radius, Color c)
    {
        if (r.isEmpty) return;
        var (x0, y0, x1, y1) = Snap(r);
        int rad = (int)MathF.Round(MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f) * box.scale);
        rad = Math.Min(rad, (int)MathF.Min(x1 - x0, y1 - y0) / 2);
        if (rad < 1)
        {
            Rect(r, c);
            return;
        }
        int size = 2 * rad + 2;
        var cell = pictures.Get(new PictureKey(Corner, default, size, size), box.scale, false, rad,
            static (p, rad) => p.Round(0f, 0f, 1f, 1f, 0.5f * rad / (rad + 1f), Color.white)).cell;
        var color = Premultiplied(c);
        float du = (cell.u1 - cell.u0) / size, dv = (cell.vBottom - cell.vTop) / size;
        // Texture stops: the corner's end, the middle (between two identical texels), the far corner's start.
        Span<float> us = [cell.u0, cell.u0 + rad * du, cell.u0 + (rad + 1) * du, cell.u0 + (rad + 2) * du, cell.u1];
        Span<float> vs = [cell.vTop, cell.vTop + rad * dv, cell.vTop + (rad + 1) * dv, cell.vTop + (rad + 2) * dv, cell.vBottom];
        Span<float> xs = [x0, x0 + rad, x1 - rad, x1];
        Span<float> ys = [y0, y0 + rad, y1 - rad, y1];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float ua = col switch { 0 => us[0], 1 => us[2], _ => us[3] }, ub = col switch { 0 => us[1], 1 => us[2], _ => us[4] };
                float va = row switch { 0 => vs[0], 1 => vs[2], _ => vs[3] }, vb = row switch { 0 => vs[1], 1 => vs[2], _ => vs[4] };
                quads.Quad(cell.texture, xs[col], ys[row], xs[col + 1], ys[row + 1], ua, va, ub, vb, color);
            }
    }

    /// <summary>
    /// A soft shadow below a panel: a few widening, fading layers. Under an opaque panel only the rim that
    /// shows round it is drawn.
    /// </summary>
    public void Shadow(Rect r, float radius, float alpha, bool opaquePanel)
    {
        if (opaquePanel)
        {
            var (x0, y0, x1, y1) = Covered(r, radius);
            quads.AddHole(x0, y0, x1, y1, int.MaxValue);
        }
        for (int i = 3; i >= 1; i--)
        {
            float grow = i * 4f;
            var layer = new Rect(r.x - grow * 0.5f, r.y + 6f + grow * 0.5f, r.width + grow, r.height + grow * 0.5f);
            RoundRect(layer, radius + grow, new Color(0.18f, 0.1f, 0.05f, 0.10f * alpha));
        }
        if (opaquePanel) quads.RemoveLastHole();
    }

    /// <summary>A pie slice (a radial fill that changes every frame), drawn as shapes rather than from the atlas.</summary>
    public void Sector(Vector2 centre, float radius, float fromDeg, float toDeg, Color c)
    {
        var s = box.ToScreen(new Rect(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius));
        var at = box;
        quads.Direct(s.x - 1f, s.y - 1f, s.xMax + 1f, s.yMax + 1f, Shape(HashCode.Combine(centre, radius, fromDeg, toDeg, c, at)), () =>
        {
            shapes.box = at;
            shapes.tint = Color.white;
            shapes.Sector(centre, radius, fromDeg, toDeg, c);
        });
    }

    // ---- pictures ----

    /// <summary>
    /// A sprite fitted to a box. <paramref name="shrink"/> is how much smaller than its resting size the box is
    /// shown (a popup scaling in, a pressed button): the picture stays baked at its resting size.
    /// </summary>
    public void Sprite(string id, Rect r, Color tint, bool flip = false, bool preserveAspect = true, float shrink = 1f)
    {
        var (draw, aspect, grey) = sprites.Resolve(id);
        if (preserveAspect) r = SpriteRegistry.Fit(r, aspect);
        if (r.isEmpty) return;
        Picture(new PictureKey(id, default, 0, 0), r, shrink, new Color(tint.r * grey.r, tint.g * grey.g, tint.b * grey.b, tint.a), flip, 0f, draw, static (p, draw) => draw(p));
    }

    /// <summary>A figure in a box at its current frame, breathing up and down.</summary>
    public void Figure(Figure figure, Rect r, Color tint, float shrink = 1f)
    {
        if (r.isEmpty) return;
        var (frame, rise) = FigureArt.FrameOf(figure);
        Picture(new PictureKey("figure", frame, 0, 0), r, shrink, tint, figure.facesLeft, rise, frame, static (p, frame) => FigureArt.Draw(p, frame));
    }

    void Picture<TState>(PictureKey key, Rect r, float shrink, Color tint, bool flip, float rise, TState state, Action<Pen, TState> draw)
    {
        shrink = shrink > 1e-3f ? shrink : 1f;
        int width = Math.Max(1, (int)MathF.Round(r.width * box.scale / shrink));
        int height = Math.Max(1, (int)MathF.Round(r.height * box.scale / shrink));
        if (!BakedPictures.Fits(width, height, true))
        {
            // Bigger than a page: drawn as shapes straight onto the window.
            Immediate(r, BakedPictures.MarginFor(width, height, true), tint, flip, Shape(HashCode.Combine(key, r, tint, flip, box)), p => draw(p, state));
            return;
        }
        var (cell, margin, ink) = pictures.Get(key with { width = width, height = height }, box.scale, true, state, draw);
        var s = box.ToScreen(r);
        float top = s.y - rise * s.height;
        if (shrink == 1f)
        {
            // At its resting size a picture lands on whole pixels, one texel to a pixel.
            float x0 = MathF.Round(s.x), y0 = MathF.Round(top);
            InkedQuad(cell, ink, x0 - margin, y0 - margin, x0 + width + margin, y0 + height + margin, Premultiplied(tint), flip);
            return;
        }
        float mx = margin * s.width / width, my = margin * s.height / height;
        InkedQuad(cell, ink, s.x - mx, top - my, s.xMax + mx, top + s.height + my, Premultiplied(tint), flip);
    }

    // The inked part of a cell, placed where it falls when the whole cell covers a window box.
    void InkedQuad(in AtlasCell cell, Inked ink, float x0, float y0, float x1, float y1, Raylib_cs.Color color, bool flip)
    {
        float sx = (x1 - x0) / cell.width, sy = (y1 - y0) / cell.height;
        float du = (cell.u1 - cell.u0) / cell.width, dv = (cell.vBottom - cell.vTop) / cell.height;
        float ua = cell.u0 + ink.left * du, ub = cell.u0 + ink.right * du;
        // Mirrored, the inked part sits as far from the right edge as it does from the left one unmirrored.
        int left = flip ? cell.width - ink.right : ink.left, right = flip ? cell.width - ink.left : ink.right;
        quads.Quad(cell.texture, x0 + left * sx, y0 + ink.top * sy, x0 + right * sx, y0 + ink.bottom * sy,
            flip ? ub : ua, cell.vTop + ink.top * dv, flip ? ua : ub, cell.vTop + ink.bottom * dv, color);
    }

    // A picture is a drawing of its key alone, so the key, box and tint tell it apart from another. It is
    // replayed only where its box (with the margin a baked one would have) meets the damage, not the whole clip.
    void Immediate(Rect r, int margin, Color tint, bool flip, int shape, Action<Pen> draw)
    {
        var at = box;
        var s = box.ToScreen(r);
        var k = box.ToScreen(clip);
        float x0 = MathF.Max(MathF.Floor(s.x) - margin, MathF.Floor(k.x)), y0 = MathF.Max(MathF.Floor(s.y) - margin, MathF.Floor(k.y));
        float x1 = MathF.Min(MathF.Ceiling(s.xMax) + margin, MathF.Ceiling(k.xMax)), y1 = MathF.Min(MathF.Ceiling(s.yMax) + margin, MathF.Ceiling(k.yMax));
        quads.Direct(x0, y0, x1, y1, shape, () =>
        {
            shapes.box = at;
            shapes.tint = tint;
            draw(new Pen(shapes, r, flip));
            shapes.tint = Color.white;
        });
    }

    // ---- text ----

    /// <summary>Width of a line in canvas units.</summary>
    public float Measure(string text, float size, bool bold) => fonts.Measure(text, size, bold);

    /// <summary>One line with its top-left corner at a canvas point.</summary>
    public void Text(string text, Vector2 topLeft, float size, Color c, bool bold, bool outline = false, Color outlineColor = default)
    {
        if (text.Length == 0) return;
        float px = size * box.scale;
        var p = box.ToScreen(topLeft);
        if (px < smallestText && c.a > 0.1f && clip.Contains(topLeft + new Vector2(0f, size * 0.5f)) && box.OnWindow(p)) smallestText = px;
        if (!glyphs.available)
        {
            var at = box;
            DirectInClip(Shape(HashCode.Combine(text, topLeft, size, c, bold, outline, outlineColor, at)), () =>
            {
                shapes.box = at;
                shapes.tint = Color.white;
                shapes.Text(text, topLeft, size, c, bold, outline, outlineColor);
            });
            return;
        }
        var run = runs.Get(text, px, bold);
        if (outline) Letters(run, p, Premultiplied(outlineColor), Painter.OutlineWidth(px));
        Letters(run, p, Premultiplied(c), 0f);
    }

    void Letters(TextRun run, Vector2 at, Raylib_cs.Color color, float outline)
    {
        float left = MathF.Round(at.X), top = MathF.Round(at.Y);
        foreach (var placed in run.glyphs)
        {
            var g = outline > 0f ? glyphs.Get(run.bold, run.px, placed.codepoint, outline) : placed.glyph;
            var cell = g.cell;
            if (cell.isEmpty) continue;
            float x = left + MathF.Round(placed.x) + g.offsetX, y = top + g.offsetY;
            quads.Quad(cell, x, y, x + cell.width, y + cell.height, color);
        }
    }

    /// <summary>Width of a line as it is drawn, in canvas units.</summary>
    float DrawnWidth(string text, float size, bool bold) =>
        glyphs.available ? runs.Get(text, size * box.scale, bold).width / box.scale : Measure(text, size, bold);

    /// <summary>Fitted lines laid out in a box by an alignment.</summary>
    public void TextBlock(IReadOnlyList<string> lines, Rect r, float size, TextAnchor alignment, Color c, bool bold, bool outline, Color outlineColor)
    {
        float lineHeight = size * TextFitter.LineHeight;
        float total = lines.Count * lineHeight;
        float y = r.y + (r.height - total) * alignment.Vertical() + (lineHeight - size) * 0.5f;
        for (int i = 0; i < lines.Count; i++)
        {
            float w = DrawnWidth(lines[i], size, bold);
            float x = r.x + (r.width - w) * alignment.Horizontal();
            Text(lines[i], new Vector2(x, y), size, c, bold, outline, outlineColor);
            y += lineHeight;
        }
    }

    // ---- helpers ----

    // Shapes drawn straight onto the window cannot be cut on the CPU, so the window cuts them to the clip box.
    void DirectInClip(int shape, Action draw)
    {
        var k = box.ToScreen(clip);
        quads.Direct(MathF.Floor(k.x), MathF.Floor(k.y), MathF.Ceiling(k.xMax), MathF.Ceiling(k.yMax), Shape(shape), draw);
    }

    // 0 stands for "not known" among direct drawings' hashes.
    static int Shape(int hash) => hash == 0 ? 1 : hash;

    (float x0, float y0, float x1, float y1) Snap(Rect r)
    {
        var s = box.ToScreen(r);
        return (MathF.Round(s.x), MathF.Round(s.y), MathF.Round(s.xMax), MathF.Round(s.yMax));
    }

    static Raylib_cs.Color Premultiplied(Color c) => Painter.Premultiplied(c, Color.white);

    public void Dispose()
    {
        kept.Dispose();
        atlas.Dispose();
    }
}
