using System.Numerics;
using Vell.Platform;
using Vell.Platform.Rendering;
using Vell.Platform.UI;
using static Vell.Scenes.RestaurantLayout;
using Colors = Vell.Platform.UI.Palette;

namespace Vell.Scenes;

/// <summary>
/// Adds the restaurant's screens to its scene and wires the stations' taps to them: "PopupCanvas" with the
/// three upgrade popups, the manager popup and its sell dialog, the overview, the map, the inventory, the daily
/// reward, the boost popup, the welcome-back popup, the free-diamond popup, the shop, the leaderboard, the
/// statistics and the rating prompt;
/// the bottom bar's buttons; the top bar's boost badge; the coin flights; and the barrier on top of the
/// floors, under the roof.
/// </summary>
public static class RestaurantScreens
{
    public const int PopupOrder = 10;

    public static void Build(RestaurantScene.Parts parts, GameAssets assets)
    {
        var gameManager = parts.game;
        var sound = assets.Sounds;
        var channels = assets.Channels;

        var canvas = PopupKit.Canvas("PopupCanvas", PopupOrder).transform;
        canvas.gameObject.AddComponent<PopupQueueRunner>();
        var kitchenPopup = UpgradePopupBuilder.BuildKitchen(canvas, sound, gameManager);
        var elevatorPopup = UpgradePopupBuilder.BuildElevator(canvas, sound, gameManager);
        var restaurantPopup = UpgradePopupBuilder.BuildRestaurant(canvas, sound, gameManager);
        var managerPopup = ManagerScreensBuilder.Build(canvas, sound, channels.onInterstitialReq, gameManager);
        var overview = OverviewBuilder.Build(canvas, sound, gameManager);
        var statistics = StatisticsBuilder.Build(canvas, parts, assets);
        var map = MapBuilder.Build(canvas, sound, [.. assets.Config.Restaurants.Select(r => r.Scene)], channels.sceneLoadChannel, parts);
        var rating = RatingBuilder.Build(canvas, assets.Ads.androidStoreLink);
        var freeDiamonds = FreeDiamondsBuilder.Build(canvas, sound, channels.onInterstitialReq, assets.Time, parts);

        // Floors are copies of the template, made at start and when bought: each is heard as it is made.
        gameManager.floorAdded += floor =>
        {
            floor.propertiesRequested += kitchenPopup.Show;
            floor.managerProfileRequested += managerPopup.Show;
        };
        gameManager.elevator.propertiesRequested += _ => elevatorPopup.Show();
        gameManager.elevator.managerProfileRequested += managerPopup.Show;
        gameManager.restaurantController.propertiesRequested += _ => restaurantPopup.Show();
        gameManager.restaurantController.managerProfileRequested += managerPopup.Show;

        var templates = parts.templates;
        var inventory = InventoryBuilder.Build(canvas, templates, sound, parts.data);

        var topBar = parts.topBar;
        var inventoryButton = BottomBar(topBar.canvas.transform, overview, map, inventory, freeDiamonds, statistics, channels);
        AddShortcuts(parts.world, inventoryButton.transform.parent!.gameObject);

        var bars = topBar.canvas.AddComponent<BarScaler>();
        bars.topBar = topBar.bar.gameObject.Rect();
        bars.bottomBar = inventoryButton.transform.parent!.gameObject.Rect();
        bars.topHeight = TopBarHeight;
        bars.bottomHeight = BottomBarHeight;
        bars.view = parts.world.GetComponent<WorldView>()!;
        var cashIcon = topBar.cashIcon;
        var coins = CoinFlightBuilder.Build(canvas, sound, templates, cashIcon, topBar.diamondIcon, inventoryButton.transform, gameManager);
        RewardBuilder.Build(canvas, templates, sound, channels, assets.Config.Reward, coins, inventory, gameManager);
        OfflineBuilder.Build(canvas, coins, cashIcon, channels.onInterstitialReq, parts.data);
        ShopBuilder.Build(canvas, assets, parts, inventory, coins, cashIcon);
        LeaderboardBuilder.Build(canvas, sound, assets.Config.Database, assets.Config.Countries, channels);

        BoostBuilder.Build(gameManager.boostManager, canvas, topBar.bar, sound, channels.onInterstitialReq);
        gameManager.barrier = BuildBarrier(gameManager, parts.roof, sound, channels, rating);
    }

    // The bottom bar of round buttons, one for each screen the player opens from the restaurant, evenly spread.
    // Returns the inventory button, where boost items fly to.
    static GameObject BottomBar(Transform canvas, OverviewPopup overview, MapPopup map, Inventory inventory, GetFreeCoin freeDiamonds,
        StatisticsPopup statistics, GameChannels channels)
    {
        var bar = PopupKit.Node("BottomBar", canvas);
        var rt = bar.Rect();
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(0f, BottomBarHeight);
        var background = bar.AddComponent<Image>();
        background.color = Colors.tomato;
        background.shadow = true;
        var row = bar.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 10f;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = false;
        row.childControlHeight = false;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        RoundIconButton("SettingsButton", bar.transform, "icon_settings", () => channels.onSettingRequested.RaiseEvent(true));
        RoundIconButton("MapButton", bar.transform, "icon_map", map.Show);
        RoundIconButton("ShopButton", bar.transform, "icon_shop", () => channels.onShopReq.RaiseEvent(true));
        var inventoryButton = RoundIconButton("InventoryButton", bar.transform, "icon_inventory", () => inventory.Show(true));
        RoundIconButton("OverviewButton", bar.transform, "icon_overview", overview.Show);
        RoundIconButton("LeaderboardButton", bar.transform, "icon_leaderboard", () => channels.onLeaderboardReq.RaiseEvent(true));
        var free = RoundIconButton("FreeDiamondsButton", bar.transform, "icon_free_diamonds", () => freeDiamonds.ShowPopup(true));
        freeDiamonds.notification = [FreeDiamondsBuilder.Badge(free.transform)];
        RoundIconButton("DailyRewardButton", bar.transform, "icon_daily_reward", () => channels.showDailyRewardInfoPopup.RaiseEvent(true));
        RoundIconButton("ProfileButton", bar.transform, "icon_profile", () => channels.onProfileReq.RaiseEvent(true));
        RoundIconButton("StatisticsButton", bar.transform, "icon_statistics", statistics.Show, StatisticsPopup.Table);
        FitRow(bar.transform, row.spacing);
        return inventoryButton;
    }

    // The keys over the restaurant: they scroll the building, start its stations and press the bar's buttons.
    static void AddShortcuts(GameObject world, GameObject bar)
    {
        var keys = bar.AddComponent<KeyboardShortcuts>();
        keys.view = world.GetComponent<WorldView>()!;
        keys.floorStep = FloorHeight * Scale;
        keys.building = world.transform;
        keys.screenButtons = [.. bar.Children.Select(b => b.GetComponent<Button>()!)];
    }

    const float RoundButtonSize = 124f;

    // Buttons shrink from their full size when the row would not fit the canvas width with a margin each side.
    static void FitRow(Transform bar, float spacing)
    {
        var buttons = bar.gameObject.Children.ToList();
        if (buttons.Count == 0) return;
        float diameter = MathF.Min(RoundButtonSize, (1080f - 40f - spacing * (buttons.Count - 1)) / buttons.Count);
        foreach (var button in buttons)
        {
            button.Rect().sizeDelta = new Vector2(diameter, diameter);
            button.GetComponent<Image>()!.cornerRadius = diameter / 2f;
        }
    }

    static GameObject RoundIconButton(string name, Transform bar, string sprite, Action onClick, string tooltips = TooltipPresenter.Table)
    {
        var button = PopupKit.TextButton(name, bar, PopupKit.TopLeft, Vector2.Zero, new Vector2(RoundButtonSize, RoundButtonSize), Colors.mustard, "", onClick, 30f);
        var icon = button.GetComponent<Image>()!;
        icon.sprite = sprite;
        icon.color = Colors.white;
        icon.cornerRadius = RoundButtonSize / 2f;
        PopupKit.CaptionOf(button).gameObject.SetActive(false);
        TooltipPresenter.Attach(button.gameObject, name, tooltips);
        return button.gameObject;
    }

    // The barrier takes a floor's place between the top floor and the roof; the roof moves up to make room.
    static BarrierController BuildBarrier(GameManager gameManager, GameObject roof, SoundManagerSO sound, GameChannels channels, Rating rating)
    {
        var floors = gameManager.kitchenContent;
        foreach (var piece in roof.Children)
            piece.transform.localPosition += new Vector3(0f, FloorHeight, 0f);
        var layout = floors.gameObject.GetComponent<FloorStackLayout>()!;
        layout.baseHeight += FloorHeight * Scale;
        layout.Arrange();

        var panel = SceneKit.Panel("Barrier", roof.transform, RoomLeft, 0f, RoomWidth, FloorHeight).gameObject;
        return BarrierBuilder.Build(panel, new Vector2(RoomWidth * Scale, FloorHeight * Scale), gameManager, sound, channels.onInterstitialReq, rating, channels.onDiamondShopReq);
    }
}
