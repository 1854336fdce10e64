namespace Vell.Platform.Services.Purchases;

/// <summary>How the store treats a product once it is bought.</summary>
public enum ProductType
{
    /// <summary>Used up when delivered; can be bought again and again.</summary>
    Consumable = 0,
    /// <summary>Bought once and owned for good; a second purchase is refused.</summary>
    NonConsumable = 1,
    /// <summary>Owned while it runs; the stand-in store treats it as owned once bought.</summary>
    Subscription = 2,
}

/// <summary>One product of the store's listing: its store id, its kind, and what the purchase sheet shows.</summary>
public sealed record ProductDefinition(string id, ProductType type, string title, string priceLabel)
{
    /// <summary>Products that stay with the player once bought.</summary>
    public bool staysOwned => type != ProductType.Consumable;
}
