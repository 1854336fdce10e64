namespace Vell.Platform.Rendering;

/// <summary>A label in the building: stock amounts on the floors, sale amounts floating up.</summary>
public sealed class WorldText : WorldRenderer
{
    public WorldText()
    {
        color = UI.Palette.brown;
        size = new System.Numerics.Vector2(300f, 60f);
        pivot = new System.Numerics.Vector2(0.5f, 0.5f);
    }

    public string text { get; set; } = "";

    /// <summary>Font size in world units; shrinks to fit <see cref="WorldRenderer.size"/>.</summary>
    public float fontSize { get; set; } = 44f;

    public bool bold { get; set; } = true;

    public bool outline { get; set; } = true;

    public Color outlineColor { get; set; } = UI.Palette.white;

    UI.TextFit fit = new();

    /// <summary>The lines and font size that fit the label's size; cached like a widget label's.</summary>
    public IReadOnlyList<string> Fit(Func<string, float, float> measure, out float fittedSize) =>
        fit.Get(text, fontSize, fontSize * 0.25f, size, UI.TextOverflow.Shrink, measure, out fittedSize);

    protected internal override void OnCloned() => fit = new UI.TextFit();
}
