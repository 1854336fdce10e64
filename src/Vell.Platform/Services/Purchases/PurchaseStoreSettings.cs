namespace Vell.Platform.Services.Purchases;

/// <summary>How the stand-in store behaves: how long a payment takes and how often one is declined.</summary>
public sealed record PurchaseStoreSettings
{
    /// <summary>Seconds between the Buy button and the store's answer.</summary>
    public float ProcessingSeconds { get; init; } = 1.2f;

    /// <summary>Share of payments the store declines, 0 to 1.</summary>
    public double FailureRate { get; init; }

    /// <summary>Seed of the decline draw; none draws a new sequence every run.</summary>
    public int? Seed { get; init; }

    public void Validate()
    {
        if (double.IsNaN(FailureRate) || FailureRate < 0 || FailureRate > 1)
            throw new ArgumentOutOfRangeException(nameof(FailureRate), FailureRate, "Failure rate must be between 0 and 1.");
        if (!(ProcessingSeconds >= 0))
            throw new ArgumentOutOfRangeException(nameof(ProcessingSeconds), ProcessingSeconds, "Processing time cannot be negative.");
    }
}
