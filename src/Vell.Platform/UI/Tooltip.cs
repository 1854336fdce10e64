namespace Vell.Platform.UI;

/// <summary>A short text naming what a widget does, shown near it while the mouse rests on it.</summary>
public sealed class Tooltip : UIBehaviour
{
    public string text { get; set; } = "";
}
