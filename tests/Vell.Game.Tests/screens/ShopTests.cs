/*
 * Drives the shop through its buttons and checks the wallet, the held items, the save files and
 * the logged events. Purchases take two routes: cash bundles and boosts cost diamonds and pass
 * through the yes/no question, while diamond bundles and packs pass through the store's sheet,
 * which answers after a processing time. Products reach the tests through the catalog, so most
 * expected values follow the shipped configuration. The analytics service and the store settings
 * are static, so they are set for each test and put back afterwards.
 */
using System.Numerics;
using Vell.Data;
using Vell.Data.Saving;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Services.Analytics;
using Vell.Platform.Services.Purchases;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Screens;

public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// The prefixes keep their trailing slash so that child names can be appended directly.
    /// </summary>
    const string Popup = ScreensHost.Popups + "ShopPopup/Popup/";
    const string Content = Popup + "Panel/Scroll/Viewport/Content/";
    const string Packs = Content + "PackSection/";
    const string Sheet = "Purchases/PurchaseStore/StoreCanvas/Page/Sheet/";
    const string Yes = ObjectPaths.ConfirmYes;
    const string No = ObjectPaths.ConfirmNo;

    sealed class Recorder : IAnalyticsService
    {
        public readonly List<string> events = new();

        /// <summary>
        /// Flattens an event to its name and parameter values, so a purchase reads
        /// "iap:offlinepack;user;purchase". Parameter names are dropped, and the order of the
        /// values matters to the assertions.
        /// </summary>
        public void LogEvent(string name, params AnalyticsParameter[] parameters) =>
            events.Add(name + ":" + string.Join(";", parameters.Select(p => p.value)));
    }

    readonly ScreensHost run = new();
    readonly Recorder analytics = new();

    public ShopTests()
    {
        // The game has already booted in the field initializer, so events logged during boot do
        // not reach the recorder.
        Analytics.Service = analytics;
        // BuyInStore waits 1.5 s and depends on this one second of processing; a longer time here
        // needs a longer wait there.
        PurchaseStore.Settings = new PurchaseStoreSettings { ProcessingSeconds = 1f, Seed = 5 };
    }

    public void Dispose()
    {
        Analytics.Reset();
        // Puts back default settings, so that a test's failure rate or timing does not carry over
        // into the next one.
        PurchaseStore.Settings = new PurchaseStoreSettings();
        run.Dispose();
    }

    ShopCatalog catalog => run.host.Assets.Config.Shop;
    /// <summary>
    /// Fetched on each use, because tests restart the game and then go on using the shop.
    /// </summary>
    ShopManager shop => run.host.Find<ShopManager>(ScreensHost.Popups + "ShopPopup");
    bool ConfirmShown => run.Shown(ObjectPaths.Confirm);
    string ConfirmText => run.TextAt(ObjectPaths.ConfirmQuestion);

    void OpenShop()
    {
        run.Click(ObjectPaths.ShopButton);
        run.Advance(0.5);
    }

    /// <summary>Scrolls the shop until the card is in the middle of the view, then presses its price button.</summary>
    void Press(string section, string card)
    {
        var path = Content + section + "/Cards/" + card + "/PriceButton";
        var scroll = run.host.Find<ScrollRect>(Popup + "Panel/Scroll");
        var target = run.host.Find<RectTransform>(path).rect;
        // Scrolls by the distance between the two centres. With the view's centre at 900 and the
        // button's at 1500 the step is -600, and negative steps lead towards the end of the list,
        // as in PressRestore. The short wait that follows lets frames pass before the click looks
        // for the button at its new place.
        scroll.ScrollBy(new Vector2(0f, scroll.rectTransform.rect.center.Y - target.center.Y));
        run.Advance(0.1);
        run.Click(path);
    }

    /// <summary>Buys a store product through the purchase sheet and waits for the store's answer.</summary>
    void BuyInStore(string section, string card)
    {
        // The price button of a store product opens the sheet at once, so its buy button can be
        // clicked without a wait.
        Press(section, card);
        run.Click(Sheet + "BuyButton");
        run.Advance(1.5);
    }

    [Fact]
    public void The_shop_button_opens_the_shop_with_every_section_and_the_back_key_closes_it()
    {
        var menu = InputManagement.GameControl.MenuActions;
        OpenShop();
        Assert.True(run.Shown(Popup));
        Assert.True(menu.ShopeeClose.enabled);
        Assert.Equal("Shop", run.TextAt(Popup + "Panel/Header/Title"));
        Assert.Equal("Special packs", run.TextAt(Packs + "Heading/Text"));
        Assert.Equal("$2.99", run.TextAt(Packs + "Cards/OfflinePack/PriceButton/Label"));
        Assert.Equal("20", run.TextAt(Content + "CoinSection/Cards/CoinHandful/PriceButton/Label"));
        Assert.Equal("80", run.TextAt(Content + "DiamondSection/Cards/DiamondPouch/Value"));
        Assert.Equal("30m", run.TextAt(Content + "BoostSection/Cards/BoostX2Short/Value"));
        Assert.True(run.host.Find<ScrollRect>(Popup + "Panel/Scroll").maxOffset.Y > 0, "the shop is taller than its view and scrolls");

        run.host.PressBack();
        Assert.False(run.Shown(Popup));
        Assert.False(menu.ShopeeClose.enabled);
        // Closing hands the back key on: the shop's close action goes off and the quit action
        // comes on.
        Assert.True(InputManagement.GameControl.GameActions.CloseGameAction.enabled);
    }

    // The refusal is diamonds < price: the exact price is enough.
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(35, true)]
    public void A_cash_bundle_is_offered_only_for_at_least_its_price_and_pays_instant_cash_times_its_value(double aboveTheprice, bool sold)
    {
        var product = catalog.coins[1];
        // Sets the balance relative to the price: one short is refused, the exact price leaves 0
        // and 35 more leaves 35.
        run.SetDiamonds(product.Price + aboveTheprice);
        double cash = run.database.cash;
        OpenShop();
        Press("CoinSection", product.name);
        if (!sold)
        {
            Assert.Equal("You don't have enough diamonds.", run.WarningText);
            // The refusal comes before any question, so a player who is short is not asked to
            // confirm.
            Assert.False(ConfirmShown);
            Assert.Equal(product.Price - 1, run.database.diamond);
            return;
        }
        Assert.Equal($"Buy this item for {product.Price} diamonds?", ConfirmText);
        // Worked out before the answer from the same method the shop offers, so the test follows
        // the configured values.
        double expected = shop.GetInstantCash() * product.CoinValue;
        run.Click(Yes);
        run.Advance(4);
        Assert.Equal(aboveTheprice, run.database.diamond);
        // The exact comparison holds only while nothing else earns cash during the four seconds,
        // so a test variant with working floors would need another check.
        Assert.Equal(cash + expected, run.database.cash);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(75)]
    public void Instant_cash_follows_the_idle_income_and_falls_back_to_the_base_without_any(double idleCash)
    {
        // The restaurant is returned by reference, so this writes into the running game's own
        // data. It has to happen before the shop opens, as the card's value is compared with it
        // below.
        run.restaurant.idleCash = idleCash;
        var database = run.database;
        // Without idle income the base amount applies; with 75 the result is instantCoinTime * 75.
        double instant = idleCash == 0 ? database.baseInstantCoin : database.instantCoinTime * idleCash;
        Assert.Equal(instant, shop.GetInstantCash());
        OpenShop();
        var chest = catalog.coins[2];
        Assert.Equal(GameUtilities.Currencies.Convert(instant * chest.CoinValue), run.TextAt(Content + "CoinSection/Cards/" + chest.name + "/Value"));
    }

    [Fact]
    public void Saying_no_to_the_question_charges_and_grants_nothing_and_gives_the_shop_its_back_key()
    {
        run.SetDiamonds(500);
        double cash = run.database.cash;
        OpenShop();
        Press("CoinSection", catalog.coins[0].name);
        run.Click(No);
        // The wait gives a late charge or payout time to show up before the balances are compared.
        run.Advance(3);
        Assert.Equal(500, run.database.diamond);
        Assert.Equal(cash, run.database.cash);
        Assert.True(InputManagement.GameControl.MenuActions.ShopeeClose.enabled);
        run.host.PressBack();
        Assert.False(run.Shown(Popup));
    }

    [Fact]
    public void A_balance_that_dropped_while_the_question_was_open_is_not_charged_below_zero()
    {
        var product = catalog.coins[0];
        run.SetDiamonds(product.Price);
        double cash = run.database.cash;
        OpenShop();
        Press("CoinSection", product.name);
        // The price is met when the question opens and missed by 5 when Yes is clicked. The
        // balance must therefore be checked again at the answer, or it would end at -5.
        run.SetDiamonds(product.Price - 5);
        run.Click(Yes);
        run.Advance(3);
        Assert.Equal(product.Price - 5, run.database.diamond);
        Assert.Equal(cash, run.database.cash);
        Assert.Equal("You don't have enough diamonds.", run.WarningText);
    }

    [Fact]
    public void The_same_boost_bought_twice_is_one_inventory_entry_of_two()
    {
        // The shop holds the restaurant's own inventory, found at start.
        var inventory = Assert.IsType<Inventory>(shop.inventory);
        var product = catalog.boosts[2];
        // Enough for both purchases with 3 left over, so the final balance shows that the price
        // was taken exactly twice.
        run.SetDiamonds(product.Price * 2 + 3);
        OpenShop();
        for (int i = 0; i < 2; i++)
        {
            Press("BoostSection", product.name);
            run.Click(Yes);
            run.Advance(1);
        }
        var item = Assert.Single(inventory.items);
        // The second purchase merges into the first entry, because multiplier and duration are
        // equal, and raises its count to 2.
        Assert.Equal((product.BoostEffective, product.BoostDuration, 2), (item.effective, item.duration, item.itemCount));
        Assert.Same(run.database.item, inventory.items);
        Assert.Equal(3, run.database.diamond);
    }

    [Fact]
    public void Without_an_inventory_in_the_scene_no_boost_is_sold_and_nothing_is_charged()
    {
        shop.inventory!.gameObject.SetActive(false);
        // With the reference cleared the shop has nowhere to put a boost. The balance of 500 stays
        // whole, and the general warning appears in place of the one about diamonds, so the
        // refusal is not about the price.
        shop.inventory = null;
        run.SetDiamonds(500);
        OpenShop();
        Press("BoostSection", catalog.boosts[0].name);
        Assert.False(ConfirmShown);
        Assert.Equal("Something went wrong. Please try again.", run.WarningText);
        Assert.Equal(500, run.database.diamond);
        Assert.Empty(run.database.item);
    }

    [Fact]
    public void A_diamond_bundle_is_granted_only_when_the_store_completes_it()
    {
        var product = catalog.diamonds[1];
        // Starting from 7 shows that the bundle is added to the balance and does not replace it.
        run.SetDiamonds(7);
        OpenShop();
        Press("DiamondSection", product.name);
        Assert.True(run.Shown(Sheet));
        Assert.Equal(product.Name, run.TextAt(Sheet + "Title"));
        Assert.Equal(product.StrPrice, run.TextAt(Sheet + "Price"));

        run.Click(Sheet + "CancelButton");
        // Longer than the store's processing second, so a grant that arrived in spite of the
        // cancel would be seen.
        run.Advance(2);
        Assert.False(run.Shown(Sheet));
        Assert.Equal(7, run.database.diamond);
        Assert.False(run.Shown(ObjectPaths.Warning));

        BuyInStore("DiamondSection", product.name);
        Assert.Equal(7 + product.DiamondValue, run.database.diamond);
        Assert.Equal($"You received {product.DiamondValue} diamonds!", run.WarningText);
        // Other events are recorded too, so the filter picks out purchases; the cancelled attempt
        // must not have logged one.
        Assert.Equal($"iap:{product.GooglePlayID};user;purchase", Assert.Single(analytics.events, e => e.StartsWith("iap", StringComparison.Ordinal)));
        // On disk at once: a crash right after paying keeps what was bought.
        Assert.Equal(7 + product.DiamondValue, new SaveSystem(run.database).LoadFromFile<DatabaseSO.SaveData>()!.Value.diamond);
    }

    [Fact]
    public void A_declined_payment_grants_nothing()
    {
        // A rate of 1 makes the payment fail. The with expression keeps the one-second processing
        // time that BuyInStore relies on.
        PurchaseStore.Settings = PurchaseStore.Settings with { FailureRate = 1 };
        OpenShop();
        BuyInStore("DiamondSection", catalog.diamonds[0].name);
        Assert.Equal(0, run.database.diamond);
        Assert.DoesNotContain(analytics.events, e => e.StartsWith("iap", StringComparison.Ordinal));
        // The sheet itself reports the failure and stays open until OK is clicked, so the game
        // shows no warning of its own.
        Assert.False(run.Shown(ObjectPaths.Warning));
        run.Click(Sheet + "OkButton");
        Assert.False(run.Shown(Sheet));
    }

    [Fact]
    public void Each_pack_bought_is_recorded_and_hidden_and_the_heading_goes_with_the_last_one_for_good()
    {
        var boosts = run.game.boostManager;
        int online = run.game.model.Configuration.SharedSO.BoostConfig.onlineBoostEffective;
        OpenShop();
        BuyInStore("PackSection", "OfflinePack");
        run.Advance(0.1);
        Assert.Equal(["offlinepack"], run.database.nonConsume);
        Assert.False(run.Shown(Packs + "Cards/OfflinePack"));
        // The heading stays as long as one pack is still on sale.
        Assert.True(run.Shown(Packs + "Heading"));
        Assert.True(run.Shown(Packs + "Cards/OnlinePack"));
        Assert.Equal("Purchase completed.", run.WarningText);
        // The offline pack leaves the multiplier at 1; the online pack below is the one that
        // raises it.
        Assert.Equal(1, boosts.totalEffective);

        BuyInStore("PackSection", "OnlinePack");
        run.Advance(0.1);
        Assert.Equal(["offlinepack", "onlinepack"], run.database.nonConsume);
        // With both packs recorded the whole section is hidden, heading included.
        Assert.False(run.Shown(Packs));
        Assert.Equal(online, boosts.totalEffective);
        Assert.Equal(["iap:offlinepack;user;purchase", "iap:onlinepack;user;purchase"], analytics.events.Where(e => e.StartsWith("iap", StringComparison.Ordinal)));

        run.host.Restart();
        OpenShop();
        Assert.False(run.Shown(Packs));
        Assert.False(run.Shown(Packs + "Cards/OfflinePack"));
        // Read through run.game and not through the variable above, which still holds the boost
        // manager from before the restart. The multiplier has to be rebuilt from the recorded
        // packs.
        Assert.Equal(online, run.game.boostManager.totalEffective);
    }

    /// <summary>A reinstall: the save files are gone, the store's account (its owned products) is not.</summary>
    void ReinstallKeepingTheStoreAccount() => run.host.Restart(meanwhile: () =>
    {
        // Runs inside the restart and spares only the store's own file, so the game comes up with
        // empty progress while the store still knows what was paid for.
        foreach (var file in Directory.GetFiles(run.host.DataPath))
            if (Path.GetFileName(file) != PurchaseStore.OwnedFileName) File.Delete(file);
    });

    void PressRestore()
    {
        var scroll = run.host.Find<ScrollRect>(Popup + "Panel/Scroll");
        // Far more than the list is long, so the view ends up at its last row, where the restore
        // button is.
        scroll.ScrollBy(new Vector2(0f, -100_000f));
        run.Advance(0.1);
        run.Click(Content + "RestoreRow/RestoreButton");
        run.Advance(0.1);
    }

    [Fact]
    public void Restore_purchases_grants_the_owned_packs_the_lost_saves_forgot_and_nothing_else()
    {
        int online = run.game.model.Configuration.SharedSO.BoostConfig.onlineBoostEffective;
        OpenShop();
        BuyInStore("PackSection", "OnlinePack");
        ReinstallKeepingTheStoreAccount();
        // The pack is forgotten and its card is on sale again, so whatever appears after the
        // restore comes from the store's record.
        Assert.Empty(run.database.nonConsume);
        OpenShop();
        Assert.True(run.Shown(Packs + "Cards/OnlinePack"));

        PressRestore();

        Assert.Equal("Your purchases have been restored.", run.WarningText);
        Assert.Equal(["onlinepack"], run.database.nonConsume);
        Assert.False(run.Shown(Packs + "Cards/OnlinePack"));
        // Restoring covers owned products only, so the pack that was not bought stays on sale.
        Assert.True(run.Shown(Packs + "Cards/OfflinePack"));
        Assert.Equal(online, run.game.boostManager.totalEffective);
        // A restore is no purchase, and a second one adds nothing.
        Assert.Single(analytics.events, e => e.StartsWith("iap", StringComparison.Ordinal));
        // The pack is already recorded by now, so a second restore must not append it again.
        PressRestore();
        Assert.Equal(["onlinepack"], run.database.nonConsume);
        // Written at once, like a purchase.
        run.host.Restart();
        Assert.Equal(["onlinepack"], run.database.nonConsume);
    }

    [Fact]
    public void Pressing_a_pack_the_store_already_owns_restores_it_instead_of_failing_silently()
    {
        OpenShop();
        BuyInStore("PackSection", "OfflinePack");
        ReinstallKeepingTheStoreAccount();
        OpenShop();

        // Uses Press and not BuyInStore, since an owned pack opens no sheet to confirm: the press
        // itself leads to the restore.
        Press("PackSection", "OfflinePack");
        run.Advance(0.1);

        Assert.Equal(["offlinepack"], run.database.nonConsume);
        Assert.Equal("Your purchases have been restored.", run.WarningText);
        Assert.False(run.Shown(Packs + "Cards/OfflinePack"));
    }

    [Fact]
    public void A_pack_delivered_twice_is_recorded_twice_but_leaves_the_other_pack_and_the_heading_on_sale()
    {
        var offline = catalog.packs[0];
        // Raising the channel directly skips the sheet and the store, which makes a double
        // delivery possible to test.
        var channel = run.host.Assets.Channels.ProductChannel<Vell.Channels.PackProductPurchaseChannelSO>(offline);
        OpenShop();
        channel.RaiseEvent(offline);
        channel.RaiseEvent(offline);
        run.Advance(0.1);
        // Two entries for one pack equal the number of packs in the catalog. Hiding the heading by
        // counting entries would therefore be wrong; it depends on which packs are recorded.
        Assert.Equal(["offlinepack", "offlinepack"], run.database.nonConsume);
        Assert.True(run.Shown(Packs + "Heading"));
        Assert.True(run.Shown(Packs + "Cards/OnlinePack"));
    }

    [Fact]
    public void A_pack_outside_the_list_records_nothing_but_completes_and_is_logged_under_its_own_id()
    {
        // Index 5 belongs to neither pack of the catalog, so there is no card to hide and no entry
        // to record.
        var stray = new PackProductSO { name = "StrayPack", GooglePlayID = "straypack", index = 5 };
        OpenShop();
        // The event travels through the second pack's channel but carries the stray product. The
        // log must therefore take its id from the product delivered, not from the channel's owner.
        run.host.Assets.Channels.ProductChannel<Vell.Channels.PackProductPurchaseChannelSO>(catalog.packs[1]).RaiseEvent(stray);
        run.Advance(0.1);
        Assert.Empty(run.database.nonConsume);
        Assert.Equal("Purchase completed.", run.WarningText);
        Assert.Contains("iap:straypack;user;purchase", analytics.events);
        Assert.True(run.Shown(Packs + "Cards/OfflinePack"));
    }
}
