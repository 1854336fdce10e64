namespace Vell.Platform;

/// <summary>Process-wide application services: folders, quit, URLs, frame-rate target.</summary>
public static partial class Application
{
    /// <summary>Folder holding the designer data (config/, localization/). Copied beside every program that uses the game.</summary>
    public static string assetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");
}
