using Vell.Platform;
using Vell.Platform.Services.Purchases;

namespace Vell.Services;

/// <summary>What a diamond-priced product is tagged with; nothing reads it.</summary>
public enum BuyType
{
    Diamond = 0,
    Coin = 1,
}

/// <summary>A product paid with the player's diamonds.</summary>
public abstract class InAppProductBaseSO : ScriptableObject
{
    public BuyType buyType;
    /// <summary>Diamonds charged.</summary>
    public double Price;
}

/// <summary>A bundle of cash: the restaurant's instant cash times <see cref="CoinValue"/>.</summary>
public sealed class CoinProductSO : InAppProductBaseSO
{
    public int CoinValue;
}

/// <summary>A boost item for the inventory.</summary>
public sealed class BoostProductSO : InAppProductBaseSO
{
    /// <summary>Seconds the boost runs once used.</summary>
    public int BoostDuration;
    public int BoostEffective;
}

/// <summary>A product paid with real money through the in-app store.</summary>
public abstract class StoreProductBaseSO : ScriptableObject
{
    public string Name = "";
    public double Price;
    public string StrPrice = "";
    public string AppStoreID = "";
    /// <summary>The Android store id; also the key recorded for owned packs and sent to analytics.</summary>
    public string GooglePlayID = "";
    public ProductType ProductType;

    /// <summary>The id the store knows the product by on this platform.</summary>
    public string StoreID => OperatingSystem.IsIOS() ? AppStoreID : GooglePlayID;
}

public sealed class DiamondProductSO : StoreProductBaseSO
{
    public int DiamondValue;
}

/// <summary>A one-time pack; <see cref="index"/> is its place in the shop's pack list.</summary>
public sealed class PackProductSO : StoreProductBaseSO
{
    public int index;
}
