namespace Vell.Platform.Services.Ads;

/// <summary>How the stand-in network behaves: how often a request is filled and how long things take.</summary>
public sealed record AdNetworkSettings
{
    /// <summary>Share of load requests that get an ad, 0 to 1.</summary>
    public double FillRate { get; init; } = 0.9;

    /// <summary>Seconds from a load request to the loaded (or failed) report.</summary>
    public float LoadSeconds { get; init; } = 1.5f;

    /// <summary>Seconds the ad plays before its close button appears.</summary>
    public float ShowSeconds { get; init; } = 5f;

    /// <summary>Seed of the fill draw; none draws a new sequence every run.</summary>
    public int? Seed { get; init; }

    public void Validate()
    {
        if (double.IsNaN(FillRate) || FillRate < 0 || FillRate > 1)
            throw new ArgumentOutOfRangeException(nameof(FillRate), FillRate, "Fill rate must be between 0 and 1.");
        if (!(LoadSeconds >= 0)) throw new ArgumentOutOfRangeException(nameof(LoadSeconds), LoadSeconds, "Load time cannot be negative.");
        if (!(ShowSeconds >= 0)) throw new ArgumentOutOfRangeException(nameof(ShowSeconds), ShowSeconds, "Show time cannot be negative.");
    }
}
