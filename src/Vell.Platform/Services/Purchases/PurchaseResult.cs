namespace Vell.Platform.Services.Purchases;

public enum PurchaseOutcome
{
    Completed,
    Cancelled,
    Failed,
}

/// <summary>Why a purchase did not complete.</summary>
public enum PurchaseFailureReason
{
    None,
    /// <summary>The player closed the sheet without buying.</summary>
    UserCancelled,
    /// <summary>The store was not started for this run.</summary>
    StoreUnavailable,
    /// <summary>The id is not in the store's listing.</summary>
    ProductUnavailable,
    /// <summary>Another purchase is still on the sheet or being processed.</summary>
    ExistingPurchasePending,
    /// <summary>A product that stays owned is owned already.</summary>
    AlreadyOwned,
    /// <summary>The payment was refused while processing.</summary>
    PaymentDeclined,
}

/// <summary>The end of one purchase: which product, how it ended, and a receipt number when it completed.</summary>
public sealed record PurchaseResult(string productId, PurchaseOutcome outcome, PurchaseFailureReason reason, string? transactionId)
{
    public bool completed => outcome == PurchaseOutcome.Completed;
}

public sealed class PurchaseEventArgs(PurchaseResult result) : EventArgs
{
    public PurchaseResult Result { get; } = result;
}
