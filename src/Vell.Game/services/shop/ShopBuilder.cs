/*
 * Builds the shop's object tree from the catalogue and wires it to a ShopManager, which does the
 * checking, charging and granting. The manager is created first because the popup's callbacks
 * capture it; filling the popup then hands back the objects it needs later: the root, the scroll
 * view, the pack heading and the pack entries. A diamond price button raises the product's
 * channel, which the manager listens to, while a money button only starts a purchase with the
 * store. The store side is built separately, from the same catalogue and channel lookup, and the
 * two meet only through those channels.
 */
using System.Numerics;
using Vell.Channels;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.Services.Purchases;
using Vell.Platform.UI;
using static Vell.Screens.PopupKit;
using Colors = Vell.Platform.UI.Palette;

namespace Vell.Services;

/// <summary>
/// Builds the shop "ShopPopup/Popup/Panel/Scroll/Viewport/Content/..." with its sections "PackSection"
/// ("Heading", "Cards/OfflinePack", "Cards/OnlinePack"), "CoinSection", "BoostSection" and "DiamondSection",
/// each product a card named after its asset with "Picture", "Value" and "PriceButton", then
/// "RestoreRow/RestoreButton"; the popup's "CloseButton". Store products start a purchase with the store; diamond-priced ones raise their channel.
/// </summary>
public static class ShopBuilder
{
    public const string Table = "Shop";
    /// <summary>
    /// Width of a section heading and of the restore row; the grids below are sized to fit within
    /// it.
    /// </summary>
    const float ContentWidth = 920f;

    static LocalizedString Entry(string key) => new(Table, key);

    /// <summary>
    /// The channel arrays follow the catalogue's order, so place i in an array belongs to product i
    /// of its list. The card loops rely on this when they pick a channel by index.
    /// </summary>
    public static ShopManager Build(Transform canvas, GameAssets assets, RestaurantScene.Parts restaurant, Inventory inventory, CoinItemPool coins, Transform cashCounter)
    {
        var catalog = assets.Config.Shop;
        var channels = assets.Channels;
        var shop = new ShopManager
        {
            soundManagerSO = assets.Sounds,
            onShopReq = channels.onShopReq,
            onDiamondShopReq = channels.onDiamondShopReq,
            gameManager = restaurant.game,
            dataManager = restaurant.data,
            inventory = inventory,
            boostManager = restaurant.game.boostManager,
            onRestorePurchasesReq = channels.onRestorePurchasesReq,
            coinItemPool = coins,
            coinTargetLabel = cashCounter,
            coinProductsChannels = [.. catalog.coins.Select(channels.ProductChannel<CoinProductPurchaseChannelSO>)],
            boostProductsChannels = [.. catalog.boosts.Select(channels.ProductChannel<BoostProductPurchaseChannelSO>)],
            diamondProductsChannels = [.. catalog.diamonds.Select(channels.ProductChannel<DiamondProductPurchaseChannelSO>)],
            packProductChannels = [.. catalog.packs.Select(channels.ProductChannel<PackProductPurchaseChannelSO>)],
        };
        // ShowPopup works on targetPopup, so this content callback must have run before the shop
        // is opened or closed.
        Host(ShopManager.ScreenName, canvas, new Vector2(1000, 1600), Entry("Title"), () => shop.ShowPopup(false), parts =>
        {
            shop.targetPopup = parts.root;
            var (view, content) = ScrollView(parts.panel.transform, new Vector2(0, 170), new Vector2(940, 1400));
            // ShowDiamonds looks for the ScrollRect on this transform to jump to the end of the
            // list. The diamond section therefore has to stay near the bottom.
            shop.shopRectransform = view;

            var shared = assets.Config.SharedConfig.BoostConfig;
            var packs = Section(content, "PackSection", "Packs", new Vector2(440, 560), 2);
            // The whole section, not just its title, is kept as the header: once every pack is
            // owned, SetupVisuals hides it together with its grid.
            shop.packHeader = packs.section;
            // Indexed by catalogue place. BuyPack and Record look entries up by the pack's own
            // index, which ShopCatalog.Check requires to equal that place.
            shop.packProduct = new ShopManager.PackProduct[catalog.packs.Count];
            for (int i = 0; i < catalog.packs.Count; i++)
            {
                var pack = catalog.packs[i];
                // Any pack that is not the offline one gets the online pack's picture, name, text
                // and factor, so a third pack would need its own case here.
                bool offline = pack.GooglePlayID == OfflinePopup.OfflinePack;
                var card = Card(packs.cards, pack.name, new Vector2(440, 560), offline ? "shop_pack_offline" : "shop_pack_online", 220f);
                // Offsets run from the card's top: the picture ends at 24 + 220 = 244, the name
                // spans 256 to 320, the text 326 to 426, and the button begins at 560 - 18 - 100 =
                // 442.
                var name = Label("Name", card.transform, TopCentre, new Vector2(0, 256), new Vector2(400, 64), 46f, Colors.brown);
                name.bold = true;
                Localize(name, Entry(offline ? "OfflinePackName" : "OnlinePackName"));
                var text = Label("Value", card.transform, TopCentre, new Vector2(0, 326), new Vector2(400, 100), 36f, Colors.brownLight);
                text.overflow = TextOverflow.Wrap;
                // The multiplier shown is read from the shared boost configuration, so the text
                // follows a change of balance without a new translation.
                int factor = offline ? shared.offlineBoostEffective : shared.onlineBoostEffective;
                Localize(text, Entry(offline ? "OfflinePackText" : "OnlinePackText"), new Dictionary<string, object> { ["factor"] = factor });
                StorePrice(card.transform, pack, 400f);
                shop.packProduct[i] = new ShopManager.PackProduct { target = card, product = pack };
            }

            var coinCards = Section(content, "CoinSection", "Coins", new Vector2(290, 420), 3).cards;
            for (int i = 0; i < catalog.coins.Count; i++)
            {
                var product = catalog.coins[i];
                // Pictures are numbered from 1 and stop at 3: the first bundle gets shop_cash_1,
                // and a fourth one (i = 3) reuses shop_cash_3.
                var card = Card(coinCards, product.name, new Vector2(290, 420), "shop_cash_" + Math.Min(i + 1, 3), 190f);
                var value = ValueLine(card.transform, 290f);
                var refresh = card.AddComponent<ShopCardValue>();
                refresh.text = value;
                // Null while the formulas are not there yet, which makes ShopCardValue leave the
                // text alone. BuyCoin works the amount out again when the player confirms, so the
                // cash paid can differ from the figure shown if the restaurant has grown since.
                refresh.value = () => shop.gameProcess is null ? null : GameUtilities.Currencies.Convert(shop.GetInstantCash() * product.CoinValue);
                // Fetched outside the lambda on purpose: the loop variable is shared by all
                // passes, so a click would otherwise index with its final value, one past the end.
                var channel = shop.coinProductsChannels[i];
                DiamondPrice(card.transform, product, 260f, () => channel.RaiseEvent(product), shop.Diamonds);
            }

            var boostCards = Section(content, "BoostSection", "Boosts", new Vector2(215, 400), 4).cards;
            for (int i = 0; i < catalog.boosts.Count; i++)
            {
                var product = catalog.boosts[i];
                // The picture is chosen by multiplier, not by place: a BoostEffective of 2 asks
                // for boost_x2, so a new multiplier needs a picture of that name.
                var card = Card(boostCards, product.name, new Vector2(215, 400), "boost_x" + product.BoostEffective, 160f);
                var value = ValueLine(card.transform, 215f);
                var refresh = card.AddComponent<ShopCardValue>();
                refresh.text = value;
                refresh.value = () => GameUtilities.DateTime.Convert(product.BoostDuration).Trim();
                var channel = shop.boostProductsChannels[i];
                DiamondPrice(card.transform, product, 190f, () => channel.RaiseEvent(product), shop.Diamonds);
            }

            var diamondCards = Section(content, "DiamondSection", "Diamonds", new Vector2(215, 400), 4).cards;
            for (int i = 0; i < catalog.diamonds.Count; i++)
            {
                var product = catalog.diamonds[i];
                var card = Card(diamondCards, product.name, new Vector2(215, 400), "shop_diamonds_" + Math.Min(i + 1, 4), 160f);
                // A fixed amount, written once; unlike the cash bundles it needs no ShopCardValue
                // to refresh it.
                ValueLine(card.transform, 215f).text = product.DiamondValue.ToString(System.Globalization.CultureInfo.CurrentCulture);
                StorePrice(card.transform, product, 190f);
            }

            // One-time packs bought on this account come back after a reinstall.
            var restore = Node("RestoreRow", content);
            restore.Rect().sizeDelta = new Vector2(ContentWidth, 110);
            // Calls the manager directly; the restore channel leads to the same method when it is
            // raised from elsewhere.
            LocalizedButton("RestoreButton", restore.transform, Centre, Vector2.Zero, new Vector2(760, 100), Colors.grey, Entry("Restore"), shop.RestorePurchases, 44f);

        }, shop);
        return shop;
    }

    /// <summary>The persistent scene's store: "Purchases" starts the store and delivers completed purchases.</summary>
    public static StoreDelivery BuildStore(GameAssets assets)
    {
        var catalog = assets.Config.Shop;
        var channels = assets.Channels;
        var holder = new GameObject("Purchases");
        // Products and channels are passed as parallel arrays, so both must come from the same
        // list in the same order. They are set before the component is attached, so it starts with
        // them in place.
        var delivery = new StoreDelivery
        {
            storeSettings = catalog.store,
            diamondProducts = [.. catalog.diamonds],
            diamondProductsChannels = [.. catalog.diamonds.Select(channels.ProductChannel<DiamondProductPurchaseChannelSO>)],
            packProducts = [.. catalog.packs],
            packProductChannels = [.. catalog.packs.Select(channels.ProductChannel<PackProductPurchaseChannelSO>)],
            onRestorePurchasesReq = channels.onRestorePurchasesReq,
        };
        holder.AddComponent(delivery);
        return delivery;
    }

    static (RectTransform view, Transform content) ScrollView(Transform panel, Vector2 top, Vector2 size)
    {
        var view = Node("Scroll", panel).Place(TopCentre, top, size);
        view.Rect().pivot = new Vector2(0.5f, 0f);
        var content = ScrollArea(view, 10f);
        Column(content, 36f);
        // Column has to run first, since it adds the layout group fetched here.
        content.GetComponent<VerticalLayoutGroup>()!.padding = new RectOffset(0, 0, 0, 20);
        // Lets the content grow to the height of its sections, which gives the list something to
        // scroll.
        content.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        return (view.Rect(), content.transform);
    }

    /// <summary>
    /// Stacks children at full width but leaves their heights alone, so a row must bring its own,
    /// as the restore row does with 110.
    /// </summary>
    static void Column(GameObject o, float spacing)
    {
        var group = o.AddComponent<VerticalLayoutGroup>();
        group.spacing = spacing;
        group.childControlWidth = true;
        group.childControlHeight = false;
        group.childForceExpandWidth = true;
        group.childForceExpandHeight = false;
    }

    // A heading and a grid of equal cards, centred.
    static (GameObject section, Transform cards) Section(Transform content, string name, string heading, Vector2 cell, int columns)
    {
        var section = Node(name, content);
        Column(section, 14f);
        var title = Panel("Heading", section.transform, TopLeft, Vector2.Zero, new Vector2(ContentWidth, 84), Colors.mustard, 42f);
        title.shadow = false;
        title.raycastTarget = false;
        var text = Label("Text", title.transform, Centre, Vector2.Zero, new Vector2(ContentWidth - 60, 70), 50f, Colors.white);
        text.bold = true;
        Ink(text, Colors.mustard);
        Localize(text, Entry(heading));
        var cards = Node("Cards", section.transform);
        var grid = cards.AddComponent<GridLayoutGroup>();
        grid.cellSize = cell;
        grid.spacing = new Vector2(20, 20);
        grid.constraint = GridConstraint.FixedColumnCount;
        // Cells plus gaps of 20 must fit ContentWidth: 2 x 440 + 20 = 900 for packs, 3 x 290 + 40
        // = 910 for coins, and 4 x 215 + 60 = 920, the full width, for boosts and diamonds.
        grid.constraintCount = columns;
        grid.childAlignment = TextAnchor.UpperCenter;
        return (section, cards.transform);
    }

    /// <summary>
    /// Position is left at zero because the grid places the card. Panel and picture are taken out
    /// of raycasts, so they do not catch presses meant for other elements.
    /// </summary>
    static GameObject Card(Transform cards, string name, Vector2 size, string sprite, float picture)
    {
        var card = Panel(name, cards, TopLeft, Vector2.Zero, size, Colors.creamDark, 30f);
        card.shadow = false;
        card.raycastTarget = false;
        var image = Node("Picture", card.transform).Place(TopCentre, new Vector2(0, 24), new Vector2(picture, picture)).AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = false;
        return card.gameObject;
    }

    static Text ValueLine(Transform card, float width)
    {
        // The 136 is the price button's offset of 18, its height of 100 and a gap of 18; change it
        // along with PriceButton.
        var value = Label("Value", card, BottomCentre, new Vector2(0, -136), new Vector2(width - 20, 70), 46f, Colors.brown);
        value.rectTransform.pivot = new Vector2(0.5f, 1f);
        value.bold = true;
        return value;
    }

    static Button PriceButton(Transform card, float width, Color color, Action onClick)
    {
        // The caption starts empty; DiamondPrice and StorePrice each fill in their own.
        var button = TextButton("PriceButton", card, BottomCentre, new Vector2(0, -18), new Vector2(width, 100), color, "", onClick, 44f);
        button.rectTransform.pivot = new Vector2(0.5f, 1f);
        return button;
    }

    // Paid with diamonds: a diamond and the number.
    static void DiamondPrice(Transform card, InAppProductBaseSO product, float width, Action onClick, Func<double> balance)
    {
        var button = PriceButton(card, width, Colors.diamondFill, onClick);
        // The class name is required: this class's own DiamondPrice hides the statically imported
        // one.
        PopupKit.DiamondPrice(button).text = product.Price.ToString(System.Globalization.CultureInfo.CurrentCulture);
        var look = button.gameObject.AddComponent<PriceLook>();
        look.price = product.Price;
        // Handed over as a function rather than a number, so the wallet can be read again after
        // the card is built.
        look.balance = balance;
    }

    // Paid with money: the store's price label; the store takes it from there.
    static void StorePrice(Transform card, StoreProductBaseSO product, float width)
    {
        // Nothing is granted on the click. The product arrives through its channel, in BuyDiamond
        // or BuyPack, after the store has completed the purchase.
        var button = PriceButton(card, width, Colors.tomato, () => PurchaseStore.InitiatePurchase(product.StoreID));
        // The label is the catalogue's ready-made text; the numeric Price is not formatted here.
        CaptionOf(button).text = product.StrPrice;
    }
}
