namespace Vell.Platform.Rendering;

/// <summary>A picture in the building: a sprite id of the host's art registry, tinted by the colour.</summary>
public sealed class SpriteRenderer : WorldRenderer
{
    public string? sprite { get; set; }

    /// <summary>Mirrors the picture on top of whatever the transform's facing does.</summary>
    public bool flipX { get; set; }

    public bool isFlipped => flipX ^ facesLeft;
}
