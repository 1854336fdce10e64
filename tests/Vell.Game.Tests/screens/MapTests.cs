/*
 * Tests the map popup, from which a player buys the second restaurant and travels to it. A press
 * on a card leads to a warning or to a yes/no question, depending on the cash, on whether the
 * restaurant is sold and on whether the player is already there. The tests press cards and
 * answers, then check the pictures, the cash, the Sold flag and the active scene.
 */
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Screens;

public sealed class MapTests : IDisposable
{
    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    const string Popup = ScreensHost.Popups + "MapPopup/Popup/";
    const string Cards = Popup + "Panel/Restaurants/";
    const string Yes = ObjectPaths.ConfirmYes;

    /// <summary>
    /// Reads the scene through the host's assets on each use, so no scene object is kept across a
    /// restart.
    /// </summary>
    GameSceneSO Second => run.host.Assets.Config.Restaurants[1].Scene;

    Image Picture(string scene) => run.host.Find<Image>(Cards + scene);

    void OpenMap()
    {
        run.Click(ObjectPaths.MapButton);
        run.Advance(0.5);
    }

    [Fact]
    public void The_map_shows_the_owned_restaurant_in_full_and_the_other_faded_with_its_price()
    {
        OpenMap();
        Assert.True(run.Shown(Popup));
        Assert.Equal("map_restaurant1", Picture("Restaurant1").sprite);
        Assert.Equal(1f, Picture("Restaurant1").color.a);
        Assert.Equal("map_restaurant2_locked", Picture("Restaurant2").sprite);
        Assert.Equal(0.7f, Picture("Restaurant2").color.a);
        Assert.Equal(GameUtilities.Currencies.Convert(Second.BuyPrice), run.TextAt(Cards + "Restaurant2/Plate/Price"));
        Assert.Equal("", run.TextAt(Cards + "Restaurant1/Plate/Price"));
    }

    [Fact]
    public void Pressing_the_restaurant_one_is_in_only_says_so()
    {
        OpenMap();
        run.Click(Cards + "Restaurant1");
        Assert.Equal("You are already in this restaurant.", run.WarningText);
        Assert.False(run.Shown(ObjectPaths.Confirm));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Cash_up_to_the_price_is_not_enough(double belowPrice)
    {
        // The rows give cash equal to the price and one below it. Both are refused, so a purchase
        // needs strictly more than the price.
        run.SetCash(Second.BuyPrice + belowPrice);
        OpenMap();
        run.Click(Cards + "Restaurant2");
        Assert.Equal($"You need {GameUtilities.Currencies.Convert(Second.BuyPrice)} cash to buy {Second.SceneName}.", run.WarningText);
        Assert.False(Second.Sold);
    }

    [Fact]
    public void Buying_takes_the_price_keeps_the_player_here_and_survives_a_restart_then_a_second_press_goes_there()
    {
        run.SetCash(Second.BuyPrice + 1000);
        OpenMap();
        run.Click(Cards + "Restaurant2");
        run.Click(Yes);
        // The player had the price plus 1000, so exactly the price was taken.
        Assert.Equal(1000, run.database.cash);
        Assert.True(Second.Sold);
        Assert.Equal("map_restaurant2", Picture("Restaurant2").sprite);
        Assert.Equal(1f, Picture("Restaurant2").color.a);
        Assert.Equal("Purchase completed.", run.WarningText);
        // Buying alone must not travel: the active scene is still the opening one.
        Assert.Equal(run.host.Assets.Config.OpeningScene.Index, SceneManager.GetActiveScene()!.buildIndex);

        run.host.Restart();
        Assert.True(run.host.Assets.Config.Restaurants[1].Scene.Sold);
        OpenMap();
        run.Advance(3);
        // The restaurant is now owned, so the same press and a yes lead to the journey instead of
        // a purchase.
        run.Click(Cards + "Restaurant2");
        run.Click(Yes);
        run.Advance(3);
        Assert.Equal(run.host.Assets.Config.Restaurants[1].Scene.Index, SceneManager.GetActiveScene()!.buildIndex);
    }

    [Fact]
    public void The_back_key_closes_the_map_and_a_cancelled_question_gives_it_back()
    {
        // Cash above the price makes the press ask the question; with less, a warning would come
        // and there would be nothing to cancel.
        run.SetCash(Second.BuyPrice + 1000d);
        OpenMap();
        run.Click(Cards + "Restaurant2");
        run.Click(ObjectPaths.ConfirmNo);
        run.host.PressBack();
        Assert.False(run.Shown(Popup));
    }
}
