namespace Vell.Platform.Services.Ads;

/// <summary>A request for one ad. The stand-in network needs no targeting, so it carries no options.</summary>
public sealed class AdRequest
{
    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}
