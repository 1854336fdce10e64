namespace Vell.Platform.Services.Ads;

/// <summary>A request for one ad. The stand-in network needs no targeting, so it carries no options.</summary>
public sealed class AdRequest
{
    public sealed class Builder
    {
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "the ad network's builder shape")]
        public AdRequest Build() => new();
    }
}
