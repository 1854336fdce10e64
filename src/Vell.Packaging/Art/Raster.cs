/*
 * Paints smooth-edged shapes into a square floating-point picture and hands it out as 8-bit RGBA
 * bytes. Each shape method reduces its outline to a bounding box and an inside test, and Fill
 * counts how many samples of a pixel pass both. Blend then lays the colour over what the pixel
 * already holds, so shapes must be painted from back to front. ToRgba only reads the picture.
 */
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Packaging.Art;

/// <summary>
/// A square picture painted on the processor, with shapes given in a unit box (x right, y down) as the
/// game's own drawings are, so one drawing lands sharp at every icon size. Edges are smoothed by 4x4
/// samples a pixel; colours blend over with their alpha.
/// </summary>
internal sealed class Raster
{
    const int Samples = 4;
    /// <summary>
    /// Four floats a pixel, rows from the top, colour already multiplied by alpha. A new picture is
    /// all zero, hence fully transparent.
    /// </summary>
    readonly float[] rgba;

    public Raster(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        this.size = size;
        rgba = new float[size * size * 4];
    }

    public int size { get; }

    public void Circle(float x, float y, float r, Color c) => Fill(x - r, y - r, x + r, y + r, c, (px, py) => Sq(px - x) + Sq(py - y) <= r * r);

    public void Ellipse(float x, float y, float rx, float ry, Color c) =>
        Fill(x - rx, y - ry, x + rx, y + ry, c, (px, py) => Sq((px - x) / rx) + Sq((py - y) / ry) <= 1f);

    public void Round(float x, float y, float w, float h, float radius, Color c) => Fill(x, y, x + w, y + h, c, (px, py) =>
    {
        // Distance beyond the inner box, which is the outer one shrunk by radius on each side; 0
        // inside it. With x 0, w 1 and radius 0.2, px 0.1 gives dx 0.1. Both distances exceed 0
        // only near a corner, which rounds it; radius 0 leaves a plain rectangle.
        float dx = MathF.Max(MathF.Max(x + radius - px, px - (x + w - radius)), 0f);
        float dy = MathF.Max(MathF.Max(y + radius - py, py - (y + h - radius)), 0f);
        return dx * dx + dy * dy <= radius * radius;
    });

    public void Rect(float x, float y, float w, float h, Color c) => Round(x, y, w, h, 0f, c);

    /// <summary>A vertical gradient inside a rounded box.</summary>
    public void RoundGradient(float x, float y, float w, float h, float radius, Color top, Color bottom)
    {
        for (int row = 0; row < size; row++)
        {
            // Taken at the middle of the pixel row: with size 4, y 0 and h 1, row 0 gives 0.125
            // and row 3 gives 0.875.
            float t = Math.Clamp(((row + 0.5f) / size - y) / h, 0f, 1f);
            float y0 = (float)row / size, y1 = (float)(row + 1) / size;
            var band = Palette.Lerp(top, bottom, t);
            // The box is cut to this one row, so no sample falls into two bands and a translucent
            // gradient is not blended twice. The corner test still measures the whole box.
            Fill(x, MathF.Max(y, y0), x + w, MathF.Min(y + h, y1), band, (px, py) =>
            {
                float dx = MathF.Max(MathF.Max(x + radius - px, px - (x + w - radius)), 0f);
                float dy = MathF.Max(MathF.Max(y + radius - py, py - (y + h - radius)), 0f);
                return dx * dx + dy * dy <= radius * radius;
            });
        }
    }

    public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color c)
    {
        float Side(float px, float py, float x0, float y0, float x1, float y1) => (x1 - x0) * (py - y0) - (y1 - y0) * (px - x0);
        Fill(MathF.Min(ax, MathF.Min(bx, cx)), MathF.Min(ay, MathF.Min(by, cy)), MathF.Max(ax, MathF.Max(bx, cx)), MathF.Max(ay, MathF.Max(by, cy)), c, (px, py) =>
        {
            float d1 = Side(px, py, ax, ay, bx, by), d2 = Side(px, py, bx, by, cx, cy), d3 = Side(px, py, cx, cy, ax, ay);
            // Inside means the three signs do not conflict, so the corners may come in either
            // winding order and points on an edge count.
            return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
        });
    }

    void Fill(float x0, float y0, float x1, float y1, Color c, Func<float, float, bool> inside)
    {
        // Clamping to the picture lets shapes reach past the unit box; what lies outside is
        // dropped.
        int left = Math.Max(0, (int)MathF.Floor(x0 * size)), right = Math.Min(size - 1, (int)MathF.Ceiling(x1 * size));
        int topRow = Math.Max(0, (int)MathF.Floor(y0 * size)), bottomRow = Math.Min(size - 1, (int)MathF.Ceiling(y1 * size));
        for (int py = topRow; py <= bottomRow; py++)
            for (int px = left; px <= right; px++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float ux = (px + (sx + 0.5f) / Samples) / size, uy = (py + (sy + 0.5f) / Samples) / size;
                        if (ux >= x0 && ux <= x1 && uy >= y0 && uy <= y1 && inside(ux, uy)) hits++;
                    }
                // Coverage scales the alpha: 8 hits of 16 with an alpha of 1 blend at 0.5.
                if (hits > 0) Blend(px, py, c, c.a * hits / (Samples * Samples));
            }
    }

    // Premultiplied "over".
    void Blend(int x, int y, Color c, float alpha)
    {
        int i = (y * size + x) * 4;
        float keep = 1f - alpha;
        rgba[i] = c.r * alpha + rgba[i] * keep;
        rgba[i + 1] = c.g * alpha + rgba[i + 1] * keep;
        rgba[i + 2] = c.b * alpha + rgba[i + 2] * keep;
        rgba[i + 3] = alpha + rgba[i + 3] * keep;
    }

    /// <summary>Straight (not premultiplied) 8-bit RGBA rows, as PNG keeps them.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            float a = rgba[i + 3];
            // Dividing by alpha undoes the premultiplying; a pixel with alpha 0 has no colour to
            // recover and becomes black. Adding 0.5 rounds instead of truncating.
            for (int k = 0; k < 3; k++) bytes[i + k] = a > 0f ? (byte)(Math.Clamp(rgba[i + k] / a, 0f, 1f) * 255f + 0.5f) : (byte)0;
            bytes[i + 3] = (byte)(Math.Clamp(a, 0f, 1f) * 255f + 0.5f);
        }
        return bytes;
    }

    static float Sq(float v) => v * v;
}
