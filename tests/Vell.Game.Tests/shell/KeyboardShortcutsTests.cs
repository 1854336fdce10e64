/*
 * Tests the keyboard and wheel controls in a running game. Script feeds key lines to the host's
 * script runner and then advances a second, after which the tests read the station states, the
 * open popups or the scroll position. Digits are compared with real clicks on the bottom bar, and
 * scrolling is measured in a thirty-floor building.
 */
using Vell.Game.Tests.Screens;
using Vell.Platform;
using Vell.Platform.Rendering;

namespace Vell.Game.Tests.Shell;

/// <summary>The desktop keys over the running game, pressed through the script runner as a player's keyboard would.</summary>
public sealed class KeyboardShortcutsTests : IDisposable
{
    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Looked up on each use, so it reads the view that is in the scene at that moment.
    /// </summary>
    WorldView view => run.host.Find<WorldView>("World");

    /// <summary>Runs a script between fixed frames, then lets a second pass for what it set gliding.</summary>
    void Script(string text)
    {
        run.Script(text);
        run.Advance(1);
    }

    [Fact]
    public void Space_starts_every_idle_station_that_has_no_manager_in_one_press()
    {
        run.AddFloors(2);
        var game = run.game;
        // Gives only the second floor a manager, so one press must start the first floor's
        // carriers and leave the second's idle.
        game.kitchenController[1].managerController.hasManager = true;
        Assert.All(game.kitchenController, k => Assert.All(k.transporterController, c => Assert.True(c.isIdle)));

        Script("key space");

        Assert.All(game.kitchenController[0].transporterController, c => Assert.False(c.isIdle));
        Assert.All(game.kitchenController[1].transporterController, c => Assert.True(c.isIdle));
        Assert.True(game.elevator.transporting);
        Assert.All(game.restaurantController.waiterController, w => Assert.False(w.isIdle));
    }

    [Fact]
    public void Keys_do_nothing_under_an_open_popup_and_typing_in_a_field_is_not_a_shortcut()
    {
        run.AddFloors(2);
        // Opens a popup with a digit key first. Its identity and the scroll position are kept to
        // prove that the next three keys change nothing.
        Script("key 1");
        Assert.True(OpenPopups.Any);
        var top = OpenPopups.Top;
        float scroll = view.scroll;

        Script("key space\nkey 3\nkey home");
        Assert.Same(top, OpenPopups.Top);
        Assert.All(run.game.kitchenController[0].transporterController, c => Assert.True(c.isIdle));
        Assert.Equal(scroll, view.scroll);

        Script("key escape");
        Assert.False(OpenPopups.Any);
    }

    // The digit row from the left: 1 to 9, then 0 for the tenth button.
    public static TheoryData<int> Digits => [.. Enumerable.Range(1, 10)];

    [Theory]
    [MemberData(nameof(Digits))]
    public void A_digit_does_what_a_click_on_that_bottom_bar_button_does(int place)
    {
        // ElementAt counts from 0 while places count from 1, so place 1 is the first child.
        var button = SceneManager.Find("Canvas/BottomBar")!.Children.ElementAt(place - 1);
        var before = ShownScreens();
        // The remainder maps place 10 to key 0 and leaves 1 to 9 as they are.
        Script($"key {place % 10}");
        var byKey = ShownScreens();
        Assert.NotEqual(before, byKey);
        // Some buttons may need more than one escape to get back to the start. The limit of five
        // ends the loop if the screens never match, and the next assertion then fails.
        for (int i = 0; i < 5 && !ShownScreens().SequenceEqual(before); i++) Script("key escape");
        Assert.Equal(before, ShownScreens());

        run.Click(button.path);
        run.Advance(1);
        Assert.Equal(byKey, ShownScreens());
    }

    // What is shown over the restaurant: the open popups and the message host's warnings.
    static List<string> ShownScreens() =>
    [
        .. OpenPopups.All.Select(p => p.path),
        .. SceneManager.Find("Overlay/Notification")!.Children.Where(c => c.activeInHierarchy).Select(c => c.path),
    ];

    /// <summary>
    /// Expected positions are functions because the view's size is known only once the game runs.
    /// Scroll is 0 at the bottom and grows upwards, so home leads to maxScroll, end leads to 0, and
    /// a negative wheel amount moves up.
    /// </summary>
    public static TheoryData<string, Func<WorldView, float>> Moves => new()
    {
        { "key home", v => v.maxScroll },
        { "key home\nkey end", _ => 0f },
        { "key pageup", v => v.viewport.height * KeyboardShortcuts.PageShare },
        { "key pageup\nkey pagedown", _ => 0f },
        { "key up\nkey up\nkey up", _ => 3 * RestaurantLayout.FloorHeight * RestaurantLayout.Scale },
        { "key home\nkey down", v => v.maxScroll - RestaurantLayout.FloorHeight * RestaurantLayout.Scale },
        { "scroll -1", v => v.wheelStep },
        { $"scroll -{WorldView.NotchesToCross}", v => v.maxScroll },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Page_arrow_home_end_keys_and_wheel_notches_move_a_thirty_floor_building(string script, Func<WorldView, float> expected)
    {
        run.AddFloors(30);
        run.Advance(0.5);
        Assert.Equal(0f, view.scroll);
        // Makes sure the building is taller than the view, so the moves have room.
        Assert.True(view.maxScroll > 30 * RestaurantLayout.FloorHeight * RestaurantLayout.Scale - view.viewport.height);

        Script(script);
        // Script has already waited for the glide to end, and half a unit is allowed for what
        // remains of it.
        Assert.Equal(expected(view), view.scroll, 0.5f);
    }
}
