/*
 * Lays out the map popup as a row of restaurant cards and connects them to MapManager, which fills
 * in pictures and prices and handles the clicks. Build creates the popup and the manager, then in
 * the callback of Host makes one card for each scene and hands the manager the buttons and prices
 * in scene order. Card only lays out; what depends on a purchase is left to MapManager.Init.
 */
using System.Numerics;
using Vell.Channels;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;
using static Vell.Screens.PopupKit;
using Colors = Vell.Platform.UI.Palette;

namespace Vell.Screens;

/// <summary>
/// Builds the map "MapPopup/Popup/Panel/..." with one card a restaurant, "Restaurants/&lt;scene name&gt;" (its
/// "Price" shows what a restaurant not yet bought costs), and the popup's "CloseButton".
/// </summary>
public static class MapBuilder
{
    public const string Table = "Map";

    static LocalizedString Entry(string key) => new(Table, key);

    public static MapPopup Build(Transform canvas, SoundManagerSO sound, IReadOnlyList<GameSceneSO> scenes, SceneLoadChannelSO sceneLoadChannel, RestaurantScene.Parts restaurant)
    {
        var popup = new MapPopup { soundManagerSO = sound };
        var map = new MapManager { sceneLoadChannel = sceneLoadChannel, RestaurantScenes = [.. scenes], dataManager = restaurant.data, gameManager = restaurant.game };
        Host("MapPopup", canvas, new Vector2(980, 1000), Entry("MapTitle"), popup.Close, parts =>
        {
            popup.popup = parts.root;
            var panel = parts.panel.transform;
            Localize(Label("Hint", panel, TopCentre, new Vector2(0, 180), new Vector2(900, 80), BodySize, Colors.brownLight), Entry("Hint"));

            var list = Node("Restaurants", panel).Place(TopCentre, new Vector2(0, 290), new Vector2(900, 620));
            var row = list.AddComponent<HorizontalLayoutGroup>();
            row.spacing = 40f;
            row.childAlignment = TextAnchor.UpperCenter;
            // Cards keep their own size: two of 420 with the gap of 40 take 880 of the 900 wide
            // list.
            row.childControlWidth = false;
            row.childControlHeight = false;
            row.childForceExpandWidth = false;
            row.childForceExpandHeight = false;
            // Same length and order as RestaurantScenes, which MapManager relies on to pair them
            // by index; without scenes both arrays are empty.
            var buttons = new Button[scenes.Count];
            var prices = new Text[scenes.Count];
            for (int i = 0; i < scenes.Count; i++) (buttons[i], prices[i]) = Card(list.transform, scenes[i], map);
            map.RestaurantButtons = buttons;
            map.RestaurantPriceTexts = prices;
        }, map, popup);
        return popup;
    }

    static (Button, Text) Card(Transform list, GameSceneSO scene, MapManager map)
    {
        var card = Node(scene.name, list).Place(TopLeft, Vector2.Zero, new Vector2(420, 420));
        // On the button's own object, because MapManager.Init looks the Image up there to set
        // sprite and alpha.
        var picture = card.AddComponent<Image>();
        var button = card.AddComponent<Button>();
        button.onClick.AddListener(() => map.btn_onClick(scene));
        // The name plate hangs under the picture.
        var plate = Panel("Plate", card.transform, new Vector2(0.5f, 1f), new Vector2(0, 10), new Vector2(380, 150), Colors.cream, 30f);
        // Hung by its upper edge 10 below the 420 high picture, the plate runs from 430 to 580,
        // inside the 620 high list.
        plate.rectTransform.pivot = new Vector2(0.5f, 0f);
        plate.raycastTarget = false;
        var name = Label("Name", plate.transform, TopCentre, new Vector2(0, 10), new Vector2(360, 70), 46f, Colors.brown, text: scene.SceneName);
        name.bold = true;
        // Blank until Init writes the price, and blank again once the restaurant is bought.
        var price = Label("Price", plate.transform, TopCentre, new Vector2(0, 80), new Vector2(360, 60), 40f, Colors.tomatoDark);
        price.bold = true;
        return (button, price);
    }
}
