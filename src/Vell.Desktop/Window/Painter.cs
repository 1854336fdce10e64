using System.Numerics;
using Raylib_cs;
using Vell.Platform.UI;
using Color = Vell.Platform.Color;
using Rect = Vell.Platform.UI.Rect;

namespace Vell.Desktop.Window;

/// <summary>
/// Shapes in canvas units drawn at once through a letterbox: what pictures are baked into the atlas with.
/// A tint multiplies every colour; colours leave premultiplied by their alpha, as everything is blended.
/// </summary>
internal sealed class Painter
{
    readonly FontSet fonts;

    public Painter(FontSet fonts) => this.fonts = fonts;

    public Letterbox box { get; set; } = Letterbox.For((int)CanvasSpace.Width, (int)CanvasSpace.Height);

    public Color tint { get; set; } = Color.white;

    (float x0, float y0, float x1, float y1) ink = Nothing;
    static readonly (float, float, float, float) Nothing = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    /// <summary>
    /// The box in window pixels every shape since <see cref="ResetInk"/> lies in (empty when none was drawn):
    /// what a baked picture really covers of its cell.
    /// </summary>
    public (float x0, float y0, float x1, float y1) inked => ink;

    public void ResetInk() => ink = Nothing;

    void Ink(float x0, float y0, float x1, float y1) =>
        ink = (MathF.Min(ink.x0, x0), MathF.Min(ink.y0, y0), MathF.Max(ink.x1, x1), MathF.Max(ink.y1, y1));

    void Ink(Rectangle r) => Ink(r.X, r.Y, r.X + r.Width, r.Y + r.Height);

    void Ink(Vector2 centre, float rx, float ry) => Ink(centre.X - rx, centre.Y - ry, centre.X + rx, centre.Y + ry);

    public FontSet Fonts => fonts;

    Raylib_cs.Color C(Color c) => Premultiplied(c, tint);

    /// <summary>A colour times a tint, its channels premultiplied by the resulting alpha.</summary>
    public static Raylib_cs.Color Premultiplied(Color c, Color tint)
    {
        float a = Math.Clamp(c.a * tint.a, 0f, 1f);
        return new Raylib_cs.Color(
            (byte)(Math.Clamp(c.r * tint.r, 0f, 1f) * a * 255f + 0.5f),
            (byte)(Math.Clamp(c.g * tint.g, 0f, 1f) * a * 255f + 0.5f),
            (byte)(Math.Clamp(c.b * tint.b, 0f, 1f) * a * 255f + 0.5f),
            (byte)(a * 255f + 0.5f));
    }

    Rectangle R(Rect r)
    {
        var s = box.ToScreen(r);
        return new Rectangle(s.x, s.y, s.width, s.height);
    }

    Vector2 P(Vector2 p) => box.ToScreen(p);

    float L(float length) => length * box.scale;

    public void Rect(Rect r, Color c)
    {
        var s = R(r);
        Ink(s);
        Raylib.DrawRectangleRec(s, C(c));
    }

    public void RoundRect(Rect r, float radius, Color c)
    {
        if (r.isEmpty) return;
        float roundness = Roundness(r, radius);
        var s = R(r);
        Ink(s);
        if (roundness <= 0f) Raylib.DrawRectangleRec(s, C(c));
        else Raylib.DrawRectangleRounded(s, roundness, 12, C(c));
    }

    public void RoundRectOutline(Rect r, float radius, float thickness, Color c)
    {
        if (r.isEmpty) return;
        var s = R(r);
        float t = L(thickness);
        Ink(s.X - t, s.Y - t, s.X + s.Width + t, s.Y + s.Height + t);
        Raylib.DrawRectangleRoundedLinesEx(s, Roundness(r, radius), 12, t, C(c));
    }

    static float Roundness(Rect r, float radius) => Math.Clamp(radius * 2f / MathF.Max(1e-3f, MathF.Min(r.width, r.height)), 0f, 1f);

    public void GradientV(Rect r, Color top, Color bottom)
    {
        var s = box.ToScreen(r);
        int x = (int)MathF.Floor(s.x), y = (int)MathF.Floor(s.y), w = (int)MathF.Ceiling(s.width) + 1, h = (int)MathF.Ceiling(s.height) + 1;
        Ink(x, y, x + w, y + h);
        Raylib.DrawRectangleGradientV(x, y, w, h, C(top), C(bottom));
    }

    public void Circle(Vector2 centre, float radius, Color c)
    {
        var p = P(centre);
        Ink(p, L(radius), L(radius));
        Raylib.DrawCircleV(p, L(radius), C(c));
    }

    public void Ellipse(Vector2 centre, float rx, float ry, Color c)
    {
        var p = P(centre);
        // Drawn from whole pixels.
        Ink(new Vector2((int)p.X, (int)p.Y), L(rx) + 1f, L(ry) + 1f);
        Raylib.DrawEllipse((int)p.X, (int)p.Y, L(rx), L(ry), C(c));
    }

    public void Ring(Vector2 centre, float inner, float outer, Color c)
    {
        var p = P(centre);
        Ink(p, L(outer), L(outer));
        Raylib.DrawRing(p, L(inner), L(outer), 0f, 360f, 36, C(c));
    }

    /// <summary>A pie slice; angles in degrees clockwise from the top.</summary>
    public void Sector(Vector2 centre, float radius, float fromDeg, float toDeg, Color c)
    {
        var p = P(centre);
        Ink(p, L(radius), L(radius));
        Raylib.DrawCircleSector(p, L(radius), fromDeg - 90f, toDeg - 90f, 36, C(c));
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var pa = P(a); var pb = P(b); var pc = P(c);
        // Raylib wants counter-clockwise corners as seen on screen.
        float cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        if (cross > 0f) (pb, pc) = (pc, pb);
        Ink(MathF.Min(pa.X, MathF.Min(pb.X, pc.X)), MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y)), MathF.Max(pa.X, MathF.Max(pb.X, pc.X)), MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y)));
        Raylib.DrawTriangle(pa, pb, pc, C(color));
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        var pa = P(a);
        var pb = P(b);
        float t = L(thickness);
        Ink(MathF.Min(pa.X, pb.X) - t, MathF.Min(pa.Y, pb.Y) - t, MathF.Max(pa.X, pb.X) + t, MathF.Max(pa.Y, pb.Y) + t);
        Raylib.DrawLineEx(pa, pb, t, C(c));
    }

    /// <summary>Width of a line in canvas units.</summary>
    public float Measure(string text, float size, bool bold) => fonts.Measure(text, size, bold);

    /// <summary>One line with its top-left corner at a canvas point.</summary>
    public void Text(string text, Vector2 topLeft, float size, Color c, bool bold, bool outline = false, Color outlineColor = default)
    {
        var p = P(topLeft);
        float px = L(size);
        // Letters reach past their line's measured box (accents, tails): counted as covering everything.
        Ink(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);
        if (outline)
        {
            var oc = C(outlineColor);
            float o = OutlineWidth(px);
            foreach (var d in OutlineDirections) fonts.Draw(text, p + d * o, px, oc, bold);
        }
        fonts.Draw(text, p, px, C(c), bold);
    }

    /// <summary>An outline is the letters drawn eight times around their place, <see cref="OutlineWidth"/> pixels off.</summary>
    public static readonly Vector2[] OutlineDirections =
        Enumerable.Range(0, 8).Select(i => new Vector2(MathF.Cos(i * MathF.PI / 4f), MathF.Sin(i * MathF.PI / 4f))).ToArray();

    public static float OutlineWidth(float px) => MathF.Max(1f, px * 0.07f);
}
