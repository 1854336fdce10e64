using Vell.Channels;
using Vell.Platform;
using Vell.Platform.Services.Purchases;

namespace Vell.Services;

/// <summary>
/// Starts the in-app store with the shop's listing and turns each completed purchase into the raise of that
/// product's purchase channel. Cancelled and failed purchases grant nothing and are only logged, except a
/// pack the store already owns, which the shop restores.
/// </summary>
public sealed class StoreDelivery : MonoBehaviour
{
    public PurchaseStoreSettings storeSettings = new();
    public DiamondProductSO[] diamondProducts = [];
    public DiamondProductPurchaseChannelSO[] diamondProductsChannels = [];
    public PackProductSO[] packProducts = [];
    public PackProductPurchaseChannelSO[] packProductChannels = [];

    /// <summary>Asks the open restaurant's shop to restore the owned packs.</summary>
    public VoidChannelSO? onRestorePurchasesReq;

    protected override void Awake()
    {
        PurchaseStore.Settings = storeSettings;
        PurchaseStore.Initialize(Listing(), gameObject);
    }

    protected override void OnEnable() => PurchaseStore.PurchaseFinished += Deliver;

    protected override void OnDisable() => PurchaseStore.PurchaseFinished -= Deliver;

    IEnumerable<ProductDefinition> Listing() =>
        diamondProducts.Cast<StoreProductBaseSO>().Concat(packProducts)
            .Select(p => new ProductDefinition(p.StoreID, p.ProductType, p.Name, p.StrPrice));

    void Deliver(object? sender, PurchaseEventArgs args)
    {
        var result = args.Result;
        if (!result.completed)
        {
            Debug.Log($"Purchase of {result.productId} ended {result.outcome} ({result.reason}).");
            // A pack the store says is owned but the player database lacks (its saves were lost): give it back.
            if (result.reason == PurchaseFailureReason.AlreadyOwned && packProducts.Any(p => p.StoreID == result.productId))
                onRestorePurchasesReq?.RaiseEvent();
            return;
        }
        for (int i = 0; i < diamondProducts.Length; i++)
            if (diamondProducts[i].StoreID == result.productId)
            {
                diamondProductsChannels[i].RaiseEvent(diamondProducts[i]);
                return;
            }
        for (int i = 0; i < packProducts.Length; i++)
            if (packProducts[i].StoreID == result.productId)
            {
                packProductChannels[i].RaiseEvent(packProducts[i]);
                return;
            }
        Debug.LogWarning($"A completed purchase of {result.productId} matches no product of the shop.");
    }
}
