namespace Vell.Platform.Rendering;

/// <summary>A picture in the building: a sprite id of the host's art registry, tinted by the colour.</summary>
public sealed class SpriteRenderer : WorldRenderer
{
    public string? sprite { get; set; }

    /// <summary>Mirrors the picture on top of whatever the transform's facing does.</summary>
    public bool flipX { get; set; }

    public bool isFlipped => flipX ^ facesLeft;
}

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
}
