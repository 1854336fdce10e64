namespace Vell.Platform.UI;

/// <summary>Something the host draws in a widget's box: a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : UIBehaviour
{
    public Color color { get; set; } = Color.white;

    /// <summary>When true the graphic catches clicks at its box, so nothing behind it gets them.</summary>
    public bool raycastTarget { get; set; } = true;
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A clock hand sweeping from the top, clockwise.</summary>
    Radial360,
}

/// <summary>
/// A picture (a sprite id of the host's art registry) or, without one, a plain panel in <see cref="Graphic.color"/>.
/// A fill amount below 1 shows only that part: horizontal fills from the left (origin 1: from the right),
/// vertical from the bottom (origin 1: from the top), radial clockwise from the top.
/// </summary>
public sealed class Image : Graphic
{
    float fill = 1f;

    public string? sprite { get; set; }

    public float fillAmount { get => fill; set => fill = Math.Clamp(value, 0f, 1f); }

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    public int fillOrigin { get; set; }

    /// <summary>Corner radius of a panel, in canvas units.</summary>
    public float cornerRadius { get; set; }

    /// <summary>A soft drop shadow under the box.</summary>
    public bool shadow { get; set; }

    /// <summary>Sprites keep their proportions inside the box.</summary>
    public bool preserveAspect { get; set; } = true;
}

/// <summary>Multiplies the alpha of everything below it and can switch off clicks there, for fading and dimming popups.</summary>
public sealed class CanvasGroup : UIBehaviour
{
    float alphaValue = 1f;

    public float alpha { get => alphaValue; set => alphaValue = Math.Clamp(value, 0f, 1f); }

    /// <summary>False: widgets below look the same but ignore presses (a click on them is swallowed).</summary>
    public bool interactable { get; set; } = true;

    /// <summary>False: clicks pass through everything below as if it were not there.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Start afresh here instead of combining with groups further up.</summary>
    public bool ignoreParentGroups { get; set; }
}

/// <summary>Clips everything below it to its box, and clicks outside the box miss it.</summary>
public sealed class RectMask2D : UIBehaviour
{
}
