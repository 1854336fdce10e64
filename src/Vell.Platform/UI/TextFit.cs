/*
 * Holds a single entry, the last inputs and result of TextFitter.Fit, so alternating between two
 * boxes refits on every call.
 */
using System.Numerics;

namespace Vell.Platform.UI;

/// <summary>Fitting measures strings, so a label keeps its result until text, size, box, mode or measurer change.</summary>
public sealed class TextFit
{
    /// <summary>
    /// Refilled in place by each refit, so a list returned earlier changes with it.
    /// </summary>
    readonly List<string> lines = new();
    string? text;
    float font, min, size;
    Vector2 box;
    TextOverflow mode;
    object? measurer;

    public IReadOnlyList<string> Get(string newText, float fontSize, float minSize, Vector2 newBox, TextOverflow newMode,
        Func<string, float, float> measure, out float fitted)
    {
        // Measurers compare by reference: a delegate newly created for each call forces a refit
        // every time.
        if (text != newText || font != fontSize || min != minSize || box != newBox || mode != newMode || !ReferenceEquals(measurer, measure))
        {
            size = TextFitter.Fit(newText, fontSize, minSize, newBox, newMode, measure, lines);
            text = newText;
            font = fontSize;
            min = minSize;
            box = newBox;
            mode = newMode;
            measurer = measure;
        }
        fitted = size;
        return lines;
    }
}
