/*
 * Launches one restaurant scene with a prepared config and its own data folder, then takes the
 * shop through opening, scrolling, a successful purchase and a declined one. Each stage is checked
 * by which objects are active, by how many colours a screenshot holds, and by the diamond balance.
 * The stages depend on their order: the purchase sheet is opened from a card in the shop, and the
 * declined purchase is measured against the balance the first one left. Store settings are static,
 * so they are reset at the end along with the engine and the folder.
 */
using Vell.Data;
using Vell.Platform;
using Vell.Platform.Services.Purchases;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Window;

/// <summary>The shop and the store's purchase sheet in the window.</summary>
[Collection(WindowCollection.Name)]
public class ShopWindowTests
{
    const string Content = "PopupCanvas/ShopPopup/Popup/Panel/Scroll/Viewport/Content/";
    readonly DisplayFixture display;
    static readonly string Shots = Path.Combine(Path.GetTempPath(), "vell-window-shots");

    public ShopWindowTests(DisplayFixture display) => this.display = display;

    [SkippableFact]
    public void The_shop_draws_its_sections_scrolls_to_the_diamonds_and_the_store_sheet_draws_over_it()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        // A fresh folder name for each run keeps saves of earlier runs from being loaded.
        var dataPath = Path.Combine(Path.GetTempPath(), "vell-window-" + Guid.NewGuid().ToString("N"));
        var config = GameConfig.Load(Path.Combine(Application.assetsPath, GameConfig.FolderName));
        var game = new GameAssets(config);
        ref var restaurant = ref config.Restaurants[0].Configuration.Restaurant;
        restaurant.KitchenDatas.Add(new KitchenData { level = 6, floor = 0 });
        restaurant.KitchenDatas.Add(new KitchenData { level = 3, floor = 1 });
        // The balance checks below count from this: one bag adds 450, giving 590.
        config.Database.diamond = 140;
        config.Database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]);
        // A set clock and a seeded random source give each run the same start time and random
        // sequence.
        var engine = new Engine(new EngineOptions { DataPath = dataPath, Clock = new FakeClock(new DateTime(2026, 3, 14, 12, 0, 0)), Random = new System.Random(3) });
        // The number registered here has to match the one passed to Launch.
        engine.RegisterScene(2, "Restaurant1", scene => RestaurantScenes.Build(scene, game, config.Restaurants[0]));
        engine.Launch(2);
        try
        {
            var window = display.Window!;
            window.fixedFrameTime = 1f / 60f;
            void Draw(int frames) { for (int i = 0; i < frames; i++) Assert.True(window.Frame(engine)); }
            Screenshot Shot(string name)
            {
                var path = Path.Combine(Shots, name);
                window.SaveScreenshot(path);
                return new Screenshot(path);
            }

            // The store belongs to the running game's persistent scene; started here over the restaurant alone.
            ShopBuilder.BuildStore(game);
            Draw(10);
            EventSystem.ClickObject(SceneManager.Find(ObjectPaths.ShopButton)!);
            Draw(40);
            Assert.True(SceneManager.Find("PopupCanvas/ShopPopup/Popup")!.activeInHierarchy);
            // Colours are counted in coarse bins, so a blank picture would give one.
            using (var top = Shot("shop.png")) Assert.True(top.DistinctColours() > 40, "the picture looks blank");

            var scroll = SceneManager.Find("PopupCanvas/ShopPopup/Popup/Panel/Scroll")!.GetComponent<ScrollRect>()!;
            // Zero is the bottom end of the scroll range.
            scroll.verticalNormalizedPosition = 0f;
            Draw(10);
            using (var bottom = Shot("shop-scrolled.png")) Assert.True(bottom.DistinctColours() > 40, "the picture looks blank");

            EventSystem.ClickObject(SceneManager.Find(Content + "DiamondSection/Cards/DiamondBag/PriceButton")!);
            Draw(20);
            var sheet = "Purchases/PurchaseStore/StoreCanvas/Page/Sheet/";
            Assert.Equal("Bag of diamonds", SceneManager.Find(sheet + "Title")!.GetComponent<Text>()!.text);
            using (var shot = Shot("purchase-sheet.png")) Assert.True(shot.DistinctColours() > 20, "the picture looks blank");

            EventSystem.ClickObject(SceneManager.Find(sheet + "BuyButton")!);
            Draw(20);
            // The purchase takes time: it must still be processing 20 frames after the click, a
            // third of a second at the fixed frame time, and the sheet must be gone after 90 more.
            Assert.True(SceneManager.Find(sheet + "Processing")!.activeInHierarchy);
            using (var busy = Shot("purchase-processing.png")) Assert.True(busy.DistinctColours() > 20, "the picture looks blank");
            Draw(90);
            Assert.False(SceneManager.Find(sheet)!.activeInHierarchy);
            Assert.Equal(140 + 450, config.Database.diamond);

            // A failure rate of 1 makes the next purchase decline, while the other settings stay
            // as they were. The balance must then still be 590.
            PurchaseStore.Settings = PurchaseStore.Settings with { FailureRate = 1 };
            EventSystem.ClickObject(SceneManager.Find(Content + "DiamondSection/Cards/DiamondBag/PriceButton")!);
            Draw(5);
            EventSystem.ClickObject(SceneManager.Find(sheet + "BuyButton")!);
            Draw(100);
            Assert.True(SceneManager.Find(sheet + "OkButton")!.activeInHierarchy);
            using (var declined = Shot("purchase-declined.png")) Assert.True(declined.DistinctColours() > 20, "the picture looks blank");
            Assert.Equal(140 + 450, config.Database.diamond);
        }
        finally
        {
            PurchaseStore.Settings = new PurchaseStoreSettings();
            // The engine shuts down before its folder is deleted, because shutting down can still
            // write saves there.
            engine.Shutdown();
            // A folder that cannot be deleted because of an IOException is left behind and does
            // not fail the test.
            try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
        }
    }
}
