using System.Numerics;
using Raylib_cs;
using Vell.Platform.UI;
using Color = Vell.Platform.Color;
using Rect = Vell.Platform.UI.Rect;

namespace Vell.Desktop.Window;

/// <summary>
/// Drawing in canvas units onto the window: every call maps through the letterbox. A tint (colour and alpha)
/// multiplies every colour, so a sprite drawn in its own palette can still be faded or greyed.
/// </summary>
internal sealed class Painter
{
    readonly FontSet fonts;
    Rect clip = CanvasSpace.Full;
    bool clipping;

    public Painter(FontSet fonts) => this.fonts = fonts;

    public Letterbox box { get; set; } = Letterbox.For((int)CanvasSpace.Width, (int)CanvasSpace.Height);

    public Color tint { get; set; } = Color.white;

    public FontSet Fonts => fonts;

    Raylib_cs.Color C(Color c) => new(
        (byte)Math.Clamp(c.r * tint.r * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.g * tint.g * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.b * tint.b * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.a * tint.a * 255f + 0.5f, 0f, 255f));

    Rectangle R(Rect r)
    {
        var s = box.ToScreen(r);
        return new Rectangle(s.x, s.y, s.width, s.height);
    }

    Vector2 P(Vector2 p) => box.ToScreen(p);

    float L(float length) => length * box.scale;

    // ---- clipping ----

    /// <summary>Limits drawing to a canvas box (intersected with the canvas itself).</summary>
    public void SetClip(Rect canvasRect)
    {
        var r = canvasRect.Intersect(CanvasSpace.Full);
        if (clipping && r == clip) return;
        if (clipping) Raylib.EndScissorMode();
        clip = r;
        clipping = true;
        var s = box.ToScreen(r);
        int x0 = (int)MathF.Floor(s.x), y0 = (int)MathF.Floor(s.y);
        int x1 = (int)MathF.Ceiling(s.xMax), y1 = (int)MathF.Ceiling(s.yMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public Rect currentClip => clipping ? clip : CanvasSpace.Full;

    public void ClearClip()
    {
        if (clipping) Raylib.EndScissorMode();
        clipping = false;
    }

    // ---- shapes ----

    public void Rect(Rect r, Color c) => Raylib.DrawRectangleRec(R(r), C(c));

    public void RoundRect(Rect r, float radius, Color c)
    {
        if (r.isEmpty) return;
        float roundness = Roundness(r, radius);
        if (roundness <= 0f) Raylib.DrawRectangleRec(R(r), C(c));
        else Raylib.DrawRectangleRounded(R(r), roundness, 12, C(c));
    }

    public void RoundRectOutline(Rect r, float radius, float thickness, Color c)
    {
        if (r.isEmpty) return;
        Raylib.DrawRectangleRoundedLinesEx(R(r), Roundness(r, radius), 12, L(thickness), C(c));
    }

    static float Roundness(Rect r, float radius) => Math.Clamp(radius * 2f / MathF.Max(1e-3f, MathF.Min(r.width, r.height)), 0f, 1f);

    /// <summary>A soft shadow below a panel: a few widening, fading layers.</summary>
    public void Shadow(Rect r, float radius, float alpha)
    {
        for (int i = 3; i >= 1; i--)
        {
            float grow = i * 4f;
            var layer = new Rect(r.x - grow * 0.5f, r.y + 6f + grow * 0.5f, r.width + grow, r.height + grow * 0.5f);
            RoundRect(layer, radius + grow, new Color(0.18f, 0.1f, 0.05f, 0.10f * alpha));
        }
    }

    public void GradientV(Rect r, Color top, Color bottom)
    {
        var s = box.ToScreen(r);
        Raylib.DrawRectangleGradientV((int)MathF.Floor(s.x), (int)MathF.Floor(s.y), (int)MathF.Ceiling(s.width) + 1, (int)MathF.Ceiling(s.height) + 1, C(top), C(bottom));
    }

    public void Circle(Vector2 centre, float radius, Color c) => Raylib.DrawCircleV(P(centre), L(radius), C(c));

    public void Ellipse(Vector2 centre, float rx, float ry, Color c)
    {
        var p = P(centre);
        Raylib.DrawEllipse((int)p.X, (int)p.Y, L(rx), L(ry), C(c));
    }

    public void Ring(Vector2 centre, float inner, float outer, Color c) =>
        Raylib.DrawRing(P(centre), L(inner), L(outer), 0f, 360f, 36, C(c));

    /// <summary>A pie slice; angles in degrees clockwise from the top.</summary>
    public void Sector(Vector2 centre, float radius, float fromDeg, float toDeg, Color c) =>
        Raylib.DrawCircleSector(P(centre), L(radius), fromDeg - 90f, toDeg - 90f, 36, C(c));

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var pa = P(a); var pb = P(b); var pc = P(c);
        // Raylib wants counter-clockwise corners as seen on screen.
        float cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        if (cross > 0f) (pb, pc) = (pc, pb);
        Raylib.DrawTriangle(pa, pb, pc, C(color));
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color c) => Raylib.DrawLineEx(P(a), P(b), L(thickness), C(c));

    // ---- text ----

    /// <summary>Width of a line in canvas units.</summary>
    public float Measure(string text, float size, bool bold) => fonts.Measure(text, size, bold);

    /// <summary>One line with its top-left corner at a canvas point.</summary>
    public void Text(string text, Vector2 topLeft, float size, Color c, bool bold, bool outline = false, Color outlineColor = default)
    {
        var p = P(topLeft);
        float px = L(size);
        if (outline)
        {
            float o = MathF.Max(1f, px * 0.07f);
            var oc = C(outlineColor);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                fonts.Draw(text, p + new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o), px, oc, bold);
            }
        }
        fonts.Draw(text, p, px, C(c), bold);
    }

    /// <summary>Fitted lines laid out in a box by an alignment.</summary>
    public void TextBlock(IReadOnlyList<string> lines, Rect r, float size, TextAnchor alignment, Color c, bool bold, bool outline, Color outlineColor)
    {
        float lineHeight = size * TextFitter.LineHeight;
        float total = lines.Count * lineHeight;
        float y = r.y + (r.height - total) * alignment.Vertical() + (lineHeight - size) * 0.5f;
        for (int i = 0; i < lines.Count; i++)
        {
            float w = Measure(lines[i], size, bold);
            float x = r.x + (r.width - w) * alignment.Horizontal();
            Text(lines[i], new Vector2(x, y), size, c, bold, outline, outlineColor);
            y += lineHeight;
        }
    }
}
