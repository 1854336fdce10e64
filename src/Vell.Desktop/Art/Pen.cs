using System.Numerics;
using Vell.Desktop.Window;
using Vell.Platform.UI;
using Color = Vell.Platform.Color;
using Rect = Vell.Platform.UI.Rect;

namespace Vell.Desktop.Art;

/// <summary>
/// Draws a picture in a box with coordinates from 0 to 1 (x right, y down), mirrored when flipped, so each
/// drawing is written once at unit size and lands at any size and facing.
/// </summary>
internal readonly struct Pen
{
    public readonly Painter painter;
    public readonly Rect box;
    public readonly bool flip;

    public Pen(Painter painter, Rect box, bool flip = false)
    {
        this.painter = painter;
        this.box = box;
        this.flip = flip;
    }

    /// <summary>Box side used for radii and line widths.</summary>
    public float unit => MathF.Min(box.width, box.height);

    public Vector2 P(float x, float y) => new(box.x + (flip ? 1f - x : x) * box.width, box.y + y * box.height);

    public Rect R(float x, float y, float w, float h) =>
        new(box.x + (flip ? 1f - x - w : x) * box.width, box.y + y * box.height, w * box.width, h * box.height);

    public void Rect(float x, float y, float w, float h, Color c) => painter.Rect(R(x, y, w, h), c);

    public void Round(float x, float y, float w, float h, float radius, Color c) => painter.RoundRect(R(x, y, w, h), radius * unit, c);

    public void Outline(float x, float y, float w, float h, float radius, float thickness, Color c) =>
        painter.RoundRectOutline(R(x, y, w, h), radius * unit, thickness * unit, c);

    public void Gradient(float x, float y, float w, float h, Color top, Color bottom) => painter.GradientV(R(x, y, w, h), top, bottom);

    public void Circle(float x, float y, float r, Color c) => painter.Circle(P(x, y), r * unit, c);

    public void Ellipse(float x, float y, float rx, float ry, Color c) => painter.Ellipse(P(x, y), rx * box.width, ry * box.height, c);

    public void Ring(float x, float y, float inner, float outer, Color c) => painter.Ring(P(x, y), inner * unit, outer * unit, c);

    public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color c) =>
        painter.Triangle(P(ax, ay), P(bx, by), P(cx, cy), c);

    public void Line(float ax, float ay, float bx, float by, float thickness, Color c) =>
        painter.Line(P(ax, ay), P(bx, by), thickness * unit, c);

    /// <summary>A short label centred on a point, sized as a share of the box height.</summary>
    public void Label(string text, float x, float y, float size, Color c, bool outline = false)
    {
        float px = size * box.height;
        float w = painter.Measure(text, px, true);
        painter.Text(text, P(x, y) - new Vector2(w * 0.5f, px * 0.55f), px, c, true, outline, Palette.brown);
    }

    /// <summary>The same pen over a sub-box (in this pen's unit coordinates).</summary>
    public Pen Sub(float x, float y, float w, float h) => new(painter, R(x, y, w, h), flip);
}
