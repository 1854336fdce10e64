/*
 * Builds small widget trees with UIFixture, sends canvas points or objects to EventSystem, and
 * checks which button is pressed. Buttons made with the shared `pressed` list append their name
 * through a click listener, so the list shows both who was pressed and in what order. Points are
 * in canvas units with y growing downwards, and a box covers its x, y, width and height from the
 * parent's top-left corner. Later tests go past plain clicks to refusals, failing listeners, drags
 * and text entry.
 */
using System.Numerics;
using Vell.Platform.UI;

namespace Vell.Platform.Tests.UI;

public sealed class EventSystemTests : IDisposable
{
    readonly UIFixture ui = new();
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this list starts empty and
    /// entries never carry over between tests.
    /// </summary>
    readonly List<string> pressed = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Topmost_wins_by_sibling_order_and_by_canvas_sorting_order()
    {
        var low = ui.Canvas("Low", sortingOrder: 0);
        // Under covers 0..500 on both axes and Over 100..600, so they overlap from 100 to 500.
        // Popup, on the other canvas, covers 400..700.
        UIFixture.ButtonAt(low, "Under", 0, 0, 500, 500, pressed);
        UIFixture.ButtonAt(low, "Over", 100, 100, 500, 500, pressed);
        // Created first but sorted above: order of creation must not matter.
        var high = ui.Canvas("High", sortingOrder: 10);
        UIFixture.ButtonAt(high, "Popup", 400, 400, 300, 300, pressed);

        // (50, 50) lies in Under alone. (200, 200) lies in Under and Over, where the later sibling
        // wins. (450, 450) lies in all three, where the canvas with order 10 wins. (900, 1800)
        // hits nothing, so Click returns false.
        Assert.True(EventSystem.Click(new Vector2(50, 50)));
        Assert.True(EventSystem.Click(new Vector2(200, 200)));
        Assert.True(EventSystem.Click(new Vector2(450, 450)));
        Assert.False(EventSystem.Click(new Vector2(900, 1800)));
        Assert.Equal(new[] { "Under", "Over", "Popup" }, pressed);

        // Dropping High from 10 to -5 puts it below Low's 0, so the point that pressed Popup now
        // reaches Over. The order is therefore read again after a change, not fixed when the
        // canvas is created.
        high.sortingOrder = -5;
        EventSystem.Click(new Vector2(450, 450));
        Assert.Equal("Over", pressed[^1]);
    }

    [Fact]
    public void A_dimmer_blocks_what_lies_behind_it_and_a_label_passes_the_click_to_its_button()
    {
        var main = ui.Canvas("Main");
        UIFixture.ButtonAt(main, "Shop", 0, 0, 300, 300, pressed);
        var popups = ui.Canvas("Popups", 5);
        // The dimmer fills the 1080 x 1920 canvas on a higher sorting order and carries an Image
        // but no Button. It can take the hit, yet has nothing to press.
        var dimmer = UIFixture.Box(popups, "Dimmer", 0, 0, 1080, 1920);
        dimmer.gameObject.AddComponent<Image>().color = Palette.dimmer;
        var close = UIFixture.ButtonAt(dimmer, "Close", 800, 100, 200, 200, pressed);
        // The label covers its button completely and is a raycast target, so the hit at (900, 200)
        // falls on the label and has to travel up to Close to count.
        var label = UIFixture.Box(close, "Label", 0, 0, 200, 200);
        label.gameObject.AddComponent<Text>().raycastTarget = true;

        // Shop lies under this point, but the dimmer takes the hit, so Click returns false and
        // Shop stays out of the list. The Raycast below confirms what stopped it.
        Assert.False(EventSystem.Click(new Vector2(100, 100)));
        Assert.Equal(dimmer.gameObject, EventSystem.Raycast(new Vector2(100, 100)));
        Assert.True(EventSystem.Click(new Vector2(900, 200)));
        Assert.Equal(new[] { "Close" }, pressed);

        // Switching the dimmer off takes its child Close out of play too, and the same point
        // reaches Shop again.
        dimmer.gameObject.SetActive(false);
        Assert.True(EventSystem.Click(new Vector2(100, 100)));
        Assert.Equal("Shop", pressed[^1]);
    }

    [Fact]
    public void Inactive_disabled_and_non_raycast_widgets_are_ignored()
    {
        var canvas = ui.Canvas();
        UIFixture.ButtonAt(canvas, "Back", 0, 0, 400, 400, pressed);
        // Four boxes of Back's exact size are added after it, so any of them would win as a later
        // sibling if it took part in the raycast. Each is excluded for a different reason:
        // inactive object, raycastTarget off, disabled Image, and a CanvasGroup that lets rays
        // through.
        var inactive = UIFixture.ButtonAt(canvas, "Inactive", 0, 0, 400, 400, pressed);
        inactive.gameObject.SetActive(false);
        var decoration = UIFixture.Box(canvas, "Decoration", 0, 0, 400, 400);
        decoration.gameObject.AddComponent<Image>().raycastTarget = false;
        var disabledImage = UIFixture.Box(canvas, "DisabledImage", 0, 0, 400, 400);
        disabledImage.gameObject.AddComponent<Image>().enabled = false;
        var passThrough = UIFixture.Box(canvas, "PassThrough", 0, 0, 400, 400);
        passThrough.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // This Image keeps its default settings, so the group's blocksRaycasts is the one thing
        // that keeps it from catching the click.
        passThrough.gameObject.AddComponent<Image>();

        Assert.True(EventSystem.Click(new Vector2(200, 200)));
        Assert.Equal(new[] { "Back" }, pressed);
    }

    [Fact]
    public void A_non_interactable_button_swallows_the_click_without_pressing()
    {
        var canvas = ui.Canvas();
        UIFixture.ButtonAt(canvas, "Back", 0, 0, 400, 400, pressed);
        var front = UIFixture.ButtonAt(canvas, "Front", 0, 0, 400, 400, pressed);
        // Front still takes the hit while it refuses the press. If the click fell through to the
        // equally large Back, `pressed` would hold "Back" and the final check would fail.
        front.interactable = false;
        Assert.False(EventSystem.Click(new Vector2(10, 10)));

        // The button's own flag is restored first, so that the second refusal can come from the
        // CanvasGroup alone.
        front.interactable = true;
        front.gameObject.AddComponent<CanvasGroup>().interactable = false;
        Assert.False(EventSystem.Click(new Vector2(10, 10)));
        Assert.Empty(pressed);
    }

    [Fact]
    public void A_mask_clips_hits_to_its_box()
    {
        var canvas = ui.Canvas();
        var view = UIFixture.Box(canvas, "View", 0, 0, 300, 300);
        view.gameObject.AddComponent<RectMask2D>();
        // Row spans y 250..350 while the masked view ends at 300. A click at y 320 is inside Row
        // but clipped away; one at y 280 is inside both and lands.
        UIFixture.ButtonAt(view, "Row", 0, 250, 300, 100, pressed);

        Assert.False(EventSystem.Click(new Vector2(100, 320)));
        Assert.True(EventSystem.Click(new Vector2(100, 280)));
    }

    [Fact]
    public void ClickObject_presses_through_the_click_path()
    {
        var canvas = ui.Canvas();
        var button = UIFixture.ButtonAt(canvas, "Shop", 100, 100, 200, 100, pressed);
        EventSystem.ClickObject(button.gameObject);
        Assert.Equal(new[] { "Shop" }, pressed);
        // The pressed look is still on after ClickObject has returned, so it outlasts the click
        // itself.
        Assert.True(button.isPressedLook);
    }

    /// <summary>
    /// The first string picks a case in the switch of the test below, the second is a fragment
    /// expected in the error. A new row needs a matching case: without one the button stays
    /// clickable, nothing is thrown and the test fails.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "inactive", "it is inactive" },
        { "not a button", "it is not a button" },
        { "not interactable", "it is not interactable" },
        { "covered", "it is covered by 'Popups/Dimmer'" },
        { "transparent", "it is hidden" },
        { "clipped", "outside the visible area" },
        { "canvas off", "not on an active canvas" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ClickObject_says_why_a_player_could_not_click(string situation, string reason)
    {
        // Starts from a button that could be clicked, then the switch spoils one condition. Cases
        // that need another object reassign `target`, which is why the path in the expected
        // message is read after the switch.
        var canvas = ui.Canvas();
        var button = UIFixture.ButtonAt(canvas, "Shop", 100, 100, 200, 100, pressed);
        var target = button.gameObject;
        switch (situation)
        {
            case "inactive": target.SetActive(false); break;
            case "not a button": target = UIFixture.Box(canvas, "Label", 0, 0, 10, 10).gameObject; break;
            case "not interactable": button.interactable = false; break;
            case "covered":
                // Order 1 puts this canvas above the default 0, and the two names form the path
                // 'Popups/Dimmer' that the message must quote.
                var popups = ui.Canvas("Popups", 1);
                UIFixture.Box(popups, "Dimmer", 0, 0, 1080, 1920).gameObject.AddComponent<Image>();
                break;
            case "transparent": target.AddComponent<CanvasGroup>().alpha = 0f; break;
            case "clipped":
                var view = UIFixture.Box(canvas, "View", 0, 0, 100, 100);
                view.gameObject.AddComponent<RectMask2D>();
                // Row starts at y 150 in a view that is 100 high, so it lies wholly outside the
                // mask.
                target = UIFixture.ButtonAt(view, "Row", 0, 150, 100, 50, pressed).gameObject;
                break;
            case "canvas off": canvas.enabled = false; break;
        }

        var error = Assert.Throws<InvalidOperationException>(() => EventSystem.ClickObject(target));
        Assert.StartsWith($"Cannot click '{target.path}': ", error.Message);
        Assert.Contains(reason, error.Message);
        // A refusal must also leave the listeners alone, whether the target was Shop or Row.
        Assert.Empty(pressed);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_next_listener_still_runs()
    {
        var canvas = ui.Canvas();
        // No journal is passed here, so "second" can come from the listener added below and
        // nothing else.
        var button = UIFixture.ButtonAt(canvas, "Shop", 0, 0, 100, 100);
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => pressed.Add("second"));
        var logged = new List<string>();
        void Watch(Microsoft.Extensions.Logging.LogLevel level, string line) => logged.Add(line);
        // LineLogged is reached through the type and outlives this test, so the handler is removed
        // in `finally`, even if Click throws. Otherwise later tests would go on writing to this
        // list.
        Debug.LineLogged += Watch;
        try { EventSystem.Click(new Vector2(50, 50)); }
        finally { Debug.LineLogged -= Watch; }

        Assert.Equal(new[] { "second" }, pressed);
        Assert.Contains(logged, l => l.Contains("boom"));
    }

    [Fact]
    public void A_press_then_release_clicks_but_a_drag_does_not()
    {
        var canvas = ui.Canvas();
        var button = UIFixture.ButtonAt(canvas, "Shop", 0, 0, 400, 400, pressed);

        EventSystem.PointerDown(new Vector2(100, 100));
        Assert.True(button.isPointerDown);
        // The release is 2 right and 1 down from the press, a small enough movement to remain a
        // click.
        EventSystem.PointerUp(new Vector2(102, 101));
        Assert.False(button.isPointerDown);
        Assert.Single(pressed);

        EventSystem.PointerDown(new Vector2(100, 100));
        // One unit past the threshold turns the press into a drag, and the button lets go at once,
        // before the release.
        EventSystem.PointerMove(new Vector2(100, 100 + EventSystem.DragThreshold + 1));
        Assert.False(button.isPointerDown);
        // (100, 150) is still inside the 400 x 400 button, so the missing second press is due to
        // the drag and not to where the pointer was released.
        EventSystem.PointerUp(new Vector2(100, 150));
        Assert.Single(pressed);
    }

    [Fact]
    public void A_text_field_takes_focus_typing_a_limit_and_ends_its_edit_when_the_focus_leaves()
    {
        var canvas = ui.Canvas();
        var field = UIFixture.Box(canvas, "Name", 0, 0, 600, 100).gameObject.AddComponent<InputField>();
        field.characterLimit = 6;
        var changes = new List<string>();
        var ended = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ended.Add);

        // Nothing has the focus yet, so the typed text is dropped and raises no change.
        EventSystem.TypeText("lost");
        Assert.Equal("", field.text);

        EventSystem.Click(new Vector2(10, 10));
        Assert.True(field.isFocused);
        EventSystem.TypeText("Şef");
        // Three characters plus four would make seven; the limit of 6 cuts the last one, leaving
        // "Şefİğn". The tab that follows changes nothing.
        EventSystem.TypeText("İğne");
        EventSystem.TypeText("\t");
        Assert.Equal("ŞefİğnShort"[..6], field.text);
        EventSystem.Backspace();
        Assert.Equal("Şefİğ", field.text);

        // This point lies outside the field, whose box ends at (600, 100), so the click takes the
        // focus away and ends the edit.
        EventSystem.Click(new Vector2(900, 1500));
        Assert.False(field.isFocused);
        // There is one change per call that altered the text, not one per character, and none for
        // the tab. The end of the edit is reported once, with the final text.
        Assert.Equal(new[] { "Şef", "Şefİğn", "Şefİğ" }, changes);
        Assert.Equal(new[] { "Şefİğ" }, ended);
    }
}
