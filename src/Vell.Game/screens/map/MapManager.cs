/*
 * Paints each restaurant's button by whether it is sold and decides what a click on it does. Init
 * runs at the start and again after a purchase, loading each scene's saved state before showing
 * it. A click ends in a warning or in a confirmation whose callback loads the scene or buys it.
 * Buying does not enter the restaurant; that takes another click.
 */
using Vell.Channels;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>
/// The restaurants of the map and their buttons, paired by index: a bought restaurant is entered, one not yet
/// bought is bought with cash.
/// </summary>
public sealed class MapManager : MonoBehaviour
{
    public const string Info = "Scenes, buttons and Texts needs to be in the same index";

    public GameSceneSO[] RestaurantScenes = [];
    public Button[] RestaurantButtons = [];
    /// <summary>The price under each button, shown until the restaurant is bought.</summary>
    public Text[] RestaurantPriceTexts = [];
    public required SceneLoadChannelSO sceneLoadChannel;
    public required DataManager dataManager;
    public required GameManager gameManager;

    /// <summary>Arguments of the confirmation and warning texts.</summary>
    public string RestaurantName { get; set; } = "";
    public string RestaurantBuyPrice { get; set; } = "";

    protected override void Start() => Init();

    public void Init()
    {
        for (int i = 0; i < RestaurantScenes.Length; i++)
        {
            var scene = RestaurantScenes[i];
            // Loaded first, as the sprite, alpha and price below depend on Sold.
            scene.LoadFromFile();
            var image = RestaurantButtons[i].GetComponent<Image>()!;
            image.sprite = scene.Sold ? scene.AvailableSprite : scene.NotAvailableSprite;
            var c = image.color;
            image.color = c with { a = scene.Sold ? 1f : 0.7f };
            // There may be fewer price texts than scenes, but each scene needs a button, or the
            // lookup above throws.
            if (i < RestaurantPriceTexts.Length)
                RestaurantPriceTexts[i].text = scene.Sold ? "" : GameUtilities.Currencies.Convert(scene.BuyPrice);
        }
    }

    public void btn_onClick(GameSceneSO scene)
    {
        // Set before any dialog, because the notifications get this object for their text
        // arguments.
        RestaurantName = scene.SceneName;
        RestaurantBuyPrice = GameUtilities.Currencies.Convert(scene.BuyPrice);
        var notification = Notification.instance!;
        if (scene.Sold)
        {
            // With no active scene the comparison is false, so the change of map is offered.
            if (SceneManager.GetActiveScene()?.buildIndex == scene.Index)
                notification.Warning(WarningType.YouAreAlreadyInThisRestaurant, this);
            else
                notification.Confirm(() => sceneLoadChannel.RaiseEvent(scene), ConfirmType.ChangeMap, this);
            return;
        }
        if (!(dataManager.DatabaseSO.cash > scene.BuyPrice))
        {
            notification.Warning(WarningType.NotEnoughCoinToBuyRestaurant, this);
            return;
        }
        notification.Confirm(() =>
        {
            gameManager.SetCash(-scene.BuyPrice);
            scene.Sold = true;
            // Must come before Init, which loads each scene from its file again and would
            // otherwise read the state from before the purchase.
            scene.SaveToFile();
            Init();
            notification.Warning(WarningType.PurchaseCompleted, this);
        }, ConfirmType.DidntBoughtThisRestaurant, this);
    }
}
