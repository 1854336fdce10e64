using System.Collections;
using System.Globalization;
using Vell.Channels;
using Vell.Data;
using Vell.Input;
using Vell.Model;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.Services.Purchases;
using Vell.Platform.UI;

namespace Vell.Services;

/// <summary>
/// The shop: listens to every product's purchase channel and grants the product. Diamond-priced products
/// (cash bundles, boost items) are checked, confirmed and charged here; store products (diamond bundles,
/// packs) arrive only once the store has completed their purchase, so they are granted at once. Owned packs
/// are recorded in the player database and their entries hidden.
/// </summary>
public sealed class ShopManager : MonoBehaviour
{
    public const string ScreenName = "ShopPopup";

    /// <summary>A pack's entry in the shop and its product.</summary>
    public struct PackProduct
    {
        public GameObject target;
        public PackProductSO product;
    }

    /// <summary>Arguments of the diamonds-received message and of the purchase question.</summary>
    public string DiamondValue { get; set; } = "";
    public string ItemValue { get; set; } = "";

    public required SoundManagerSO soundManagerSO;
    public required BoolChannelSO onShopReq;
    public VoidChannelSO? onDiamondShopReq;
    public PackProductPurchaseChannelSO[] packProductChannels = [];
    public CoinProductPurchaseChannelSO[] coinProductsChannels = [];
    public BoostProductPurchaseChannelSO[] boostProductsChannels = [];
    public DiamondProductPurchaseChannelSO[] diamondProductsChannels = [];
    public PackProduct[] packProduct = [];
    public RectTransform? shopRectransform;
    public GameObject packHeader = null!;
    public GameObject targetPopup = null!;
    public required BoostManager boostManager;
    public required CoinItemPool coinItemPool;
    public Transform coinTargetLabel = null!;
    public required GameManager gameManager;
    public required DataManager dataManager;
    public Inventory? inventory;

    /// <summary>The store found a pack owned that the player database lacks.</summary>
    public VoidChannelSO? onRestorePurchasesReq;

    public Formulas gameProcess => gameManager.model.Formulas;

    static InputAction backAction => InputManagement.GameControl.MenuActions.ShopeeClose;

    protected override void OnEnable()
    {
        onShopReq.OnEventRaised += ShowPopup;
        if (onDiamondShopReq is not null) onDiamondShopReq.OnEventRaised += ShowDiamonds;
        foreach (var channel in coinProductsChannels) channel.OnEventRaised += BuyCoin;
        foreach (var channel in boostProductsChannels) channel.OnEventRaised += BuyBoost;
        foreach (var channel in diamondProductsChannels) channel.OnEventRaised += BuyDiamond;
        foreach (var channel in packProductChannels) channel.OnEventRaised += BuyPack;
        backAction.performed += CloseAction_performed;
        if (onRestorePurchasesReq is not null) onRestorePurchasesReq.OnEventRaised += RestorePurchases;
    }

    protected override void OnDisable()
    {
        onShopReq.OnEventRaised -= ShowPopup;
        if (onDiamondShopReq is not null) onDiamondShopReq.OnEventRaised -= ShowDiamonds;
        foreach (var channel in coinProductsChannels) channel.OnEventRaised -= BuyCoin;
        foreach (var channel in boostProductsChannels) channel.OnEventRaised -= BuyBoost;
        foreach (var channel in diamondProductsChannels) channel.OnEventRaised -= BuyDiamond;
        foreach (var channel in packProductChannels) channel.OnEventRaised -= BuyPack;
        backAction.performed -= CloseAction_performed;
        if (onRestorePurchasesReq is not null) onRestorePurchasesReq.OnEventRaised -= RestorePurchases;
    }

    protected override void Start()
    {
        StartCoroutine(SetupVisuals());
    }

    DatabaseSO database => dataManager.DatabaseSO;

    /// <summary>Hides the packs already owned, and the packs' heading once every pack is owned.</summary>
    public IEnumerator SetupVisuals()
    {
        yield return null;
        var owned = database.nonConsume;
        bool anyForSale = false;
        foreach (var pack in packProduct)
        {
            bool bought = owned.Contains(pack.product.GooglePlayID);
            if (bought) pack.target.SetActive(false);
            anyForSale |= !bought;
        }
        // Counted by pack, not by entries of the list: a pack delivered twice must not hide the other's heading.
        if (!anyForSale) packHeader.SetActive(false);
    }

    public void ShowPopup(bool value)
    {
        if (value)
        {
            soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Popup);
            InputManagement.Open("ShopeeClose");
        }
        else InputManagement.Close("ShopeeClose");
        targetPopup.SetActive(value);
    }

    /// <summary>Opens the shop at its end, where the diamonds are sold: the way on from "not enough diamonds".</summary>
    public void ShowDiamonds()
    {
        if (!targetPopup.activeSelf) ShowPopup(true);
        StartCoroutine(ScrollToDiamonds());
    }

    // Once laid out: the list knows how far it scrolls only after its first layout.
    System.Collections.IEnumerator ScrollToDiamonds()
    {
        yield return null;
        if (shopRectransform?.GetComponent<ScrollRect>() is { } list) list.verticalNormalizedPosition = 0f;
    }

    void CloseAction_performed(InputAction.CallbackContext context)
    {
        if (targetPopup.activeSelf && context.performed) ShowPopup(false);
    }

    /// <summary>The restaurant's instant cash: a coin product pays a multiple of it.</summary>
    public double GetInstantCash() => gameProcess.GetInstantCash(dataManager.ConfigSO.Restaurant.idleCash);

    public void BuyCoin(CoinProductSO product) => AskToPay(product, () =>
    {
        double amount = GetInstantCash() * product.CoinValue;
        coinItemPool.Pool(coinTargetLabel, amount, isCoin: true);
    });

    public void BuyBoost(BoostProductSO product)
    {
        // Without an inventory to hold it the item would be paid for and lost: nothing is sold.
        if (inventory is null)
        {
            Debug.LogWarning("The shop found no inventory in the scene; the boost item is not sold.");
            Notification.instance?.Warning(WarningType.Error);
            soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Notification);
            return;
        }
        var holder = inventory;
        AskToPay(product, () => holder.Add(new Item { duration = product.BoostDuration, effective = product.BoostEffective, itemCount = 1 }));
    }

    // The check before the question, the question, and on yes the charge and the grant.
    void AskToPay(InAppProductBaseSO product, Action grant)
    {
        if (!CanPay(product.Price)) return;
        ItemValue = product.Price.ToString(CultureInfo.CurrentCulture);
        Notification.instance!.Confirm(() =>
        {
            // Checked again on yes: the balance may have dropped while the question was open.
            if (!CanPay(product.Price)) return;
            gameManager.SetDiamond(-product.Price);
            grant();
            soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Purchased);
        }, ConfirmType.BuyItemWithDiamond, this);
    }

    /// <summary>The diamonds the wallet holds now (none before the restaurant is wired).</summary>
    public double Diamonds() => dataManager is null ? 0 : database.diamond;

    bool CanPay(double price)
    {
        if (!(database.diamond < price)) return true;
        Notification.instance?.Warning(WarningType.NotEnoughDiamond);
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Notification);
        return false;
    }

    public void BuyDiamond(DiamondProductSO product)
    {
        gameManager.SetDiamond(product.DiamondValue);
        DiamondValue = product.DiamondValue.ToString(CultureInfo.InvariantCulture);
        Notification.instance?.Warning(WarningType.PurchasingDiamond, this);
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Purchased);
        Tracking.instance?.IAP(product.GooglePlayID);
        SaveBought();
    }

    // Paid for with real money: on disk before the game goes on, with the restaurant, so that a crash cannot lose it.
    void SaveBought() => dataManager.SaveNow();

    public void BuyPack(PackProductSO product)
    {
        Record(product.index);
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Purchased);
        Notification.instance?.Warning(WarningType.PurchaseCompleted);
        // A pack outside the list has no entry to name it: it is logged under its own id.
        bool listed = product.index >= 0 && product.index < packProduct.Length;
        Tracking.instance?.IAP(listed ? packProduct[product.index].product.GooglePlayID : product.GooglePlayID);
        StartCoroutine(SetupVisuals());
        SaveBought();
    }

    // The pack at this place of the list is owned from now on.
    void Record(int index)
    {
        if (index == 0)
            database.nonConsume.Add(packProduct[0].product.GooglePlayID);
        else if (index == 1)
        {
            database.nonConsume.Add(packProduct[1].product.GooglePlayID);
            boostManager.TotalEffectiveCompute();
        }
    }

    /// <summary>
    /// "Restore purchases": the store names the packs this account owns, and each one the player database
    /// lacks (lost with its save files) is granted again; no purchase event, nothing paid.
    /// </summary>
    public void RestorePurchases()
    {
        var owned = PurchaseStore.RestorePurchases();
        if (owned is null)
        {
            Notification.instance?.Warning(WarningType.RestoreFailed);
            soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Notification);
            return;
        }
        for (int i = 0; i < packProduct.Length; i++)
        {
            var id = packProduct[i].product.GooglePlayID;
            if (owned.Contains(packProduct[i].product.StoreID) && !database.nonConsume.Contains(id)) Record(i);
        }
        Notification.instance?.Warning(WarningType.RestoreCompleted);
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Purchased);
        StartCoroutine(SetupVisuals());
        SaveBought();
    }
}
