using System.Numerics;

namespace Vell.Platform.UI;

public enum TextOverflow
{
    /// <summary>
    /// Keeps its lines and shrinks the font until they fit the box; where that would take it below
    /// <see cref="TextFitter.KeepShare"/> of its size and the box has room for more lines, it breaks at word ends instead.
    /// </summary>
    Shrink,
    /// <summary>Breaks lines at word ends to the box's width, and shrinks as well when the lines are too many.</summary>
    Wrap,
}

/// <summary>
/// Decides the font size and lines that make a text fit its box. Knows nothing of fonts: the host passes a
/// measurer giving the width of a string at a font size, in the same units as the box.
/// </summary>
public static class TextFitter
{
    /// <summary>Line advance as a multiple of the font size.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>The share of its size a shrinking text keeps before it tries breaking into lines instead.</summary>
    public const float KeepShare = 0.85f;

    const float Step = 0.92f;
    const int MaxSteps = 40;

    /// <summary>Fills <paramref name="lines"/> and returns the font size to draw them at (never below <paramref name="minSize"/>).</summary>
    public static float Fit(string text, float fontSize, float minSize, Vector2 box, TextOverflow mode,
        Func<string, float, float> measure, List<string> lines)
    {
        lines.Clear();
        minSize = MathF.Min(minSize, fontSize);
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) { lines.Add(text ?? ""); return fontSize; }
        return mode == TextOverflow.Wrap
            ? FitWrapped(text, fontSize, minSize, box, measure, lines)
            : FitShrunkOrBroken(text, fontSize, minSize, box, measure, lines);
    }

    // A long translation wraps before it shrinks far: the larger of the two sizes wins.
    static float FitShrunkOrBroken(string text, float fontSize, float minSize, Vector2 box, Func<string, float, float> measure, List<string> lines)
    {
        float shrunk = FitShrunk(text, fontSize, minSize, box, measure, lines);
        if (shrunk >= fontSize * KeepShare || !text.Contains(' ') || box.Y < 2f * shrunk * LineHeight) return shrunk;
        var broken = new List<string>();
        for (float size = fontSize; size > shrunk; size *= 0.96f)
        {
            broken.Clear();
            if (Wrap(text, size, box.X, measure, broken) && broken.Count * size * LineHeight <= box.Y)
            {
                lines.Clear();
                lines.AddRange(broken);
                return size;
            }
        }
        return shrunk;
    }

    static float FitShrunk(string text, float fontSize, float minSize, Vector2 box, Func<string, float, float> measure, List<string> lines)
    {
        foreach (var line in text.Split('\n')) lines.Add(line);
        float widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, measure(line, fontSize));
        float size = fontSize;
        // Widths grow in step with the size, so one division lands close; the loop mops up rounding in the font.
        if (widest > box.X && widest > 0f) size = fontSize * box.X / widest;
        float byHeight = box.Y / (lines.Count * LineHeight);
        size = MathF.Min(size, byHeight);
        for (int i = 0; i < MaxSteps && size > minSize && Widest(lines, size, measure) > box.X; i++) size *= 0.98f;
        return MathF.Max(size, minSize);
    }

    static float Widest(List<string> lines, float size, Func<string, float, float> measure)
    {
        float widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, measure(line, size));
        return widest;
    }

    static float FitWrapped(string text, float fontSize, float minSize, Vector2 box, Func<string, float, float> measure, List<string> lines)
    {
        float size = fontSize;
        for (int i = 0; i < MaxSteps; i++)
        {
            lines.Clear();
            bool fitsWidth = Wrap(text, size, box.X, measure, lines);
            if (fitsWidth && lines.Count * size * LineHeight <= box.Y) return size;
            if (size <= minSize) break;
            size = MathF.Max(minSize, size * Step);
        }
        lines.Clear();
        Wrap(text, minSize, box.X, measure, lines);
        return minSize;
    }

    /// <summary>Greedy word wrap; returns false when a single word is wider than the box.</summary>
    public static bool Wrap(string text, float size, float width, Func<string, float, float> measure, List<string> lines)
    {
        bool fits = true;
        foreach (var paragraph in text.Split('\n'))
        {
            string current = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (measure(candidate, size) <= width || current.Length == 0)
                {
                    current = candidate;
                    if (measure(current, size) > width) fits = false;
                }
                else
                {
                    lines.Add(current);
                    current = word;
                    if (measure(current, size) > width) fits = false;
                }
            }
            lines.Add(current);
        }
        return fits;
    }
}
