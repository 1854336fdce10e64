using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vell.Desktop.Window;

/// <summary>
/// Textured quads in window pixels, cut to the current clip box on the CPU, so a frame needs no scissor
/// changes and the window library keeps every quad of one atlas page in one draw call. Colours are
/// premultiplied by their alpha, as the atlas is. The frame's quads are kept as a list and drawn by
/// <see cref="Replay"/>, only where the picture changed.
/// </summary>
internal sealed class QuadBatch
{
    float clipX0, clipY0, clipX1, clipY1;
    readonly List<(float x0, float y0, float x1, float y1, int after)> holes = new();
    int sequence;

    List<DrawCommand> commands = new();
    List<DrawCommand> previous = new();
    readonly List<Action> directs = new();

    public QuadBatch() => ClearClip();

    /// <summary>This frame's commands so far.</summary>
    public ReadOnlySpan<DrawCommand> frame => CollectionsMarshal.AsSpan(commands);

    /// <summary>The last frame's commands, which the kept picture shows.</summary>
    public ReadOnlySpan<DrawCommand> last => CollectionsMarshal.AsSpan(previous);

    /// <summary>Starts a new frame's list; the one just drawn becomes the last.</summary>
    public void BeginFrame()
    {
        (previous, commands) = (commands, previous);
        commands.Clear();
        directs.Clear();
    }

    /// <summary>
    /// A drawing the window library makes itself over a window box (cut to the clip box); it is replayed
    /// with the window's scissor set to the part of that box being drawn. <paramref name="shape"/> is a
    /// hash of what it draws (0: not known, changed in every frame).
    /// </summary>
    public void Direct(float x0, float y0, float x1, float y1, int shape, Action draw)
    {
        x0 = MathF.Max(x0, clipX0); y0 = MathF.Max(y0, clipY0); x1 = MathF.Min(x1, clipX1); y1 = MathF.Min(y1, clipY1);
        if (x1 <= x0 || y1 <= y0) return;
        commands.Add(new DrawCommand(0, MathF.Floor(x0), MathF.Floor(y0), MathF.Ceiling(x1), MathF.Ceiling(y1), 0, 0, 0, 0, 0, directs.Count, shape));
        directs.Add(draw);
    }

    /// <summary>Draws this frame's commands inside the given boxes (which do not overlap), each cut to them.</summary>
    public void Replay(List<(int x0, int y0, int x1, int y1)> boxes, FrameDamage damage)
    {
        foreach (var c in commands)
        {
            if (!damage.Touches(c.x0, c.y0, c.x1, c.y1)) continue;
            foreach (var (bx0, by0, bx1, by1) in boxes)
            {
                if (bx0 >= c.x1 || bx1 <= c.x0 || by0 >= c.y1 || by1 <= c.y0) continue;
                if (c.direct >= 0)
                {
                    int sx0 = Math.Max(bx0, (int)c.x0), sy0 = Math.Max(by0, (int)c.y0), sx1 = Math.Min(bx1, (int)c.x1), sy1 = Math.Min(by1, (int)c.y1);
                    KeptPicture.Scissor(sx0, sy0, sx1 - sx0, sy1 - sy0);
                    directs[c.direct]();
                    KeptPicture.EndScissor();
                    continue;
                }
                float x0 = c.x0, y0 = c.y0, x1 = c.x1, y1 = c.y1, u0 = c.u0, v0 = c.v0, u1 = c.u1, v1 = c.v1;
                if (x0 < bx0) { u0 += (u1 - u0) * (bx0 - x0) / (x1 - x0); x0 = bx0; }
                if (x1 > bx1) { u1 -= (u1 - u0) * (x1 - bx1) / (x1 - x0); x1 = bx1; }
                if (y0 < by0) { v0 += (v1 - v0) * (by0 - y0) / (y1 - y0); y0 = by0; }
                if (y1 > by1) { v1 -= (v1 - v0) * (y1 - by1) / (y1 - y0); y1 = by1; }
                Draw(c.texture, x0, y0, x1, y1, u0, v0, u1, v1, c.color);
            }
        }
    }

    static void Draw(uint texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, uint color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub((byte)color, (byte)(color >> 8), (byte)(color >> 16), (byte)(color >> 24));
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
    }

    static uint Pack(Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    public void SetClip(float x0, float y0, float x1, float y1)
    {
        clipX0 = x0; clipY0 = y0; clipX1 = x1; clipY1 = y1;
    }

    public void ClearClip() => SetClip(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);

    /// <summary>
    /// Boxes that quads leave out: the places of opaque panels drawn later in the frame, which would cover
    /// what is drawn there now. A hole applies to whatever is drawn before its panel's place in the order.
    /// </summary>
    public void AddHole(float x0, float y0, float x1, float y1, int panelOrder)
    {
        if (x1 > x0 && y1 > y0) holes.Add((x0, y0, x1, y1, panelOrder));
    }

    public void RemoveLastHole() => holes.RemoveAt(holes.Count - 1);

    public void ClearHoles() => holes.Clear();

    /// <summary>The place in the frame's order of what is drawn now (see <see cref="AddHole"/>).</summary>
    public void SetOrder(int order) => sequence = order;

    /// <summary>A cell drawn over a window box; mirrored left to right when asked.</summary>
    public void Quad(in AtlasCell cell, float x0, float y0, float x1, float y1, Color color, bool flip = false)
    {
        float u0 = flip ? cell.u1 : cell.u0, u1 = flip ? cell.u0 : cell.u1;
        Quad(cell.texture, x0, y0, x1, y1, u0, cell.vTop, u1, cell.vBottom, color);
    }

    /// <summary>A part of a texture over a window box, in texture coordinates from the box's top-left corner.</summary>
    public void Quad(Texture2D texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color color)
    {
        if (x1 <= x0 || y1 <= y0 || color.A == 0) return;
        // Cut to the clip, moving the texture coordinates with the edges.
        if (x0 < clipX0) { u0 += (u1 - u0) * (clipX0 - x0) / (x1 - x0); x0 = clipX0; }
        if (x1 > clipX1) { u1 -= (u1 - u0) * (x1 - clipX1) / (x1 - x0); x1 = clipX1; }
        if (y0 < clipY0) { v0 += (v1 - v0) * (clipY0 - y0) / (y1 - y0); y0 = clipY0; }
        if (y1 > clipY1) { v1 -= (v1 - v0) * (y1 - clipY1) / (y1 - y0); y1 = clipY1; }
        if (x1 <= x0 || y1 <= y0) return;
        Emit(texture, x0, y0, x1, y1, u0, v0, u1, v1, color, 0);
    }

    // Leaves out the holes from the first one given on, then draws what is left.
    void Emit(Texture2D texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color color, int firstHole)
    {
        for (int i = firstHole; i < holes.Count; i++)
        {
            var h = holes[i];
            if (h.after <= sequence || h.x0 >= x1 || h.x1 <= x0 || h.y0 >= y1 || h.y1 <= y0) continue;
            if (h.x0 <= x0 && h.x1 >= x1 && h.y0 <= y0 && h.y1 >= y1) return;
            Around(texture, x0, y0, x1, y1, u0, v0, u1, v1, color, h, i + 1);
            return;
        }

        commands.Add(new DrawCommand(texture.Id, x0, y0, x1, y1, u0, v0, u1, v1, Pack(color)));
    }

    // The parts of a quad outside a hole: a band above, one below, and the two sides between them.
    void Around(Texture2D texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color color,
        (float x0, float y0, float x1, float y1, int after) hole, int nextHole)
    {
        float U(float x) => u0 + (u1 - u0) * (x - x0) / (x1 - x0);
        float V(float y) => v0 + (v1 - v0) * (y - y0) / (y1 - y0);
        float top = MathF.Max(y0, hole.y0), bottom = MathF.Min(y1, hole.y1);
        float left = MathF.Max(x0, hole.x0), right = MathF.Min(x1, hole.x1);
        if (top > y0) Emit(texture, x0, y0, x1, top, u0, v0, u1, V(top), color, nextHole);
        if (bottom < y1) Emit(texture, x0, bottom, x1, y1, u0, V(bottom), u1, v1, color, nextHole);
        if (left > x0) Emit(texture, x0, top, left, bottom, u0, V(top), U(left), V(bottom), color, nextHole);
        if (right < x1) Emit(texture, right, top, x1, bottom, U(right), V(top), u1, V(bottom), color, nextHole);
    }
}
