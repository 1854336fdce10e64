using Vell.Platform.Services.Purchases;

namespace Vell.Services;

/// <summary>
/// Every product of the shop, authored in <c>config/shop.json</c>: coin bundles and boost items for diamonds,
/// diamond bundles and the two packs for real money. The packs are listed in their index order.
/// </summary>
public sealed class ShopCatalog
{
    public const string FileName = "shop.json";

    /// <summary>The store ids other screens look owned packs up by.</summary>
    public static readonly string[] PackIds = [OfflinePopup.OfflinePack, BoostManager.OnlinePack];

    /// <summary>How the stand-in store behaves in this run.</summary>
    [Vell.Data.ConfigOptional("the stand-in store's defaults serve a normal run")] public PurchaseStoreSettings store = new();
    public List<CoinProductSO> coins = new();
    public List<BoostProductSO> boosts = new();
    public List<DiamondProductSO> diamonds = new();
    public List<PackProductSO> packs = new();

    public IEnumerable<StoreProductBaseSO> StoreProducts => diamonds.Cast<StoreProductBaseSO>().Concat(packs);

    /// <summary>Stops with the file name and the reason when the catalogue cannot work as the game expects.</summary>
    public void Check()
    {
        void Fail(string reason) => throw new InvalidDataException($"{FileName}: {reason}");
        try { store.Validate(); }
        catch (ArgumentOutOfRangeException e) { Fail(e.Message); }
        foreach (var p in coins.Cast<InAppProductBaseSO>().Concat(boosts))
            if (!(p.Price > 0)) Fail($"product '{p.name}' needs a price above zero.");
        foreach (var c in coins)
            if (c.CoinValue <= 0) Fail($"coin product '{c.name}' needs a positive CoinValue.");
        foreach (var b in boosts)
            if (b.BoostDuration <= 0 || b.BoostEffective <= 1) Fail($"boost product '{b.name}' needs a positive duration and a multiplier above 1.");
        foreach (var d in diamonds)
            if (d.DiamondValue <= 0) Fail($"diamond product '{d.name}' needs a positive DiamondValue.");
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in StoreProducts)
        {
            if (string.IsNullOrWhiteSpace(p.GooglePlayID) || string.IsNullOrWhiteSpace(p.AppStoreID)) Fail($"store product '{p.name}' needs both store ids.");
            if (!ids.Add(p.GooglePlayID)) Fail($"store id '{p.GooglePlayID}' is used twice.");
        }
        if (packs.Count != PackIds.Length) Fail($"the shop sells exactly {PackIds.Length} packs.");
        for (int i = 0; i < packs.Count; i++)
        {
            if (packs[i].index != i) Fail($"pack '{packs[i].name}' is listed at {i} but has index {packs[i].index}.");
            if (packs[i].GooglePlayID != PackIds[i]) Fail($"pack {i} must have the store id '{PackIds[i]}'.");
            if (packs[i].ProductType != ProductType.NonConsumable) Fail($"pack '{packs[i].name}' must be non-consumable.");
        }
        foreach (var d in diamonds)
            if (d.ProductType != ProductType.Consumable) Fail($"diamond product '{d.name}' must be consumable.");
    }
}
