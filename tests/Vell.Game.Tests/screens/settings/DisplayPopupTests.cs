/*
 * Plays the display popup through a hosted game, using clicks, keys, window sizes and restarts,
 * and checks the outcome in DisplaySettings, in the preferences file and in the laid out
 * rectangles. Most tests come in through Open, which goes by way of the settings popup, and then
 * look the buttons up under Panel. The popups take time to open and close, so a test advances the
 * host's clock before asking what is shown. xUnit builds a new instance, and so a new host, for
 * each test case.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Vell.Game.Tests.Hosting;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Screens.Settings;

/// <summary>The display popup in the running game: opened from settings, its choices kept over a restart, its keys.</summary>
public sealed class DisplayPopupTests : IDisposable
{
    const string Settings = "Canvas/SettingPopup/Popup";
    const string Display = "Canvas/DisplayPopup/Popup";
    /// <summary>
    /// Ends in a slash so a button's name can be appended; trim it to find the panel itself.
    /// </summary>
    const string Panel = Display + "/Panel/";

    readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A missing object counts as not shown, because null == true is false.
    /// </summary>
    bool Shown(string path) => host.Find(path)?.activeInHierarchy == true;

    /// <summary>
    /// The button of the current choice cannot be pressed, so false here means that this option is
    /// the chosen one.
    /// </summary>
    bool Pressable(string button) => host.Find<Button>(Panel + button).interactable;

    void Open()
    {
        host.Click("Canvas/BottomBar/SettingsButton");
        host.Advance(0.5);
        host.Click(Settings + "/Panel/DisplayButton");
        host.Advance(0.5);
        Assert.True(Shown(Display));
    }

    [Fact]
    public void With_settings_in_front_the_digits_1_and_2_open_the_display_and_the_save_file()
    {
        host.Driver.PressKey("1");
        host.Advance(0.5);
        Assert.True(Shown(Settings));
        // The same digit means something else now: with nothing open it opened settings, with
        // settings in front it opens the display popup.
        host.Driver.PressKey("1");
        host.Advance(0.5);
        Assert.True(Shown(Display));
        // Over the display popup the digits do nothing; back to settings, 2 opens the save file.
        host.Driver.PressKey("2");
        host.Advance(0.5);
        Assert.False(Shown(ObjectPaths.SaveFilePanel.TrimEnd('/')));
        host.PressBack();
        host.Advance(0.5);
        host.Driver.PressKey("2");
        host.Advance(0.5);
        Assert.True(Shown(ObjectPaths.SaveFilePanel.TrimEnd('/')));
        Assert.False(Shown(Display));
    }

    /// <summary>
    /// Each row pairs a scale button and its percentage with a cap button and its frame rate, where
    /// 0 means uncapped.
    /// </summary>
    public static TheoryData<string, int, string, int> Choices => new()
    {
        { "Scale90Button", 90, "Cap30Button", 30 },
        { "Scale125Button", 125, "UncappedButton", 0 },
        { "Scale150Button", 150, "Cap60Button", 60 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_choice_is_kept_in_the_preferences_and_shown_chosen_after_a_restart(string scaleButton, int percent, string capButton, int cap)
    {
        Open();
        Assert.False(Pressable("Scale100Button"));
        Assert.False(Pressable("Cap60Button"));
        host.Click(Panel + scaleButton);
        // 60 is the cap at the start and its button cannot be pressed then, so the last row
        // changes the scale alone and expects the cap to stay.
        if (capButton != "Cap60Button") host.Click(Panel + capButton);
        Assert.Equal((percent, cap), (DisplaySettings.uiScalePercent, DisplaySettings.frameRateCap));

        host.Restart();
        Assert.Equal((percent, cap), (DisplaySettings.uiScalePercent, DisplaySettings.frameRateCap));
        // Reads the file itself, so the check does not rest only on the values DisplaySettings
        // holds in memory.
        var stored = JsonNode.Parse(File.ReadAllText(Path.Combine(host.DataPath, PlayerPrefs.FileName)))!;
        Assert.Equal(percent, (int)stored[DisplaySettings.UiScaleKey]!);
        Open();
        Assert.False(Pressable(scaleButton));
        Assert.False(Pressable(capButton));
        // Any scale that was not chosen must still be pressable: the 150 button in the 90 row, the
        // 90 button in the others.
        Assert.True(Pressable(scaleButton == "Scale90Button" ? "Scale150Button" : "Scale90Button"));
    }

    [Fact]
    public void Values_the_game_does_not_offer_in_the_preferences_file_read_as_the_defaults()
    {
        // The file is changed as part of the restart, so the coming start is the one that reads
        // 400 and 45. Neither is an offered value, and both fall back, to 100 and 60.
        host.Restart(meanwhile: () =>
        {
            var path = Path.Combine(host.DataPath, PlayerPrefs.FileName);
            var prefs = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            prefs[DisplaySettings.UiScaleKey] = 400;
            prefs[DisplaySettings.FrameRateCapKey] = 45;
            File.WriteAllText(path, prefs.ToJsonString());
        });
        Assert.Equal((100, 60), (DisplaySettings.uiScalePercent, DisplaySettings.frameRateCap));
        Open();
        Assert.False(Pressable("Scale100Button"));
    }

    [Fact]
    public void Up_and_down_step_the_scale_the_page_keys_the_cap_and_the_back_key_closes_only_the_popup()
    {
        Open();
        host.Driver.PressKey("up");
        host.Driver.PressKey("up");
        host.Driver.PressKey("pagedown");
        // Two steps up from 100 pass 110 and reach 125; one page down takes the cap from 60 to 30.
        Assert.Equal((125, 30), (DisplaySettings.uiScalePercent, DisplaySettings.frameRateCap));
        for (int i = 0; i < 6; i++) host.Driver.PressKey("up");
        host.Driver.PressKey("pageup");
        host.Driver.PressKey("pageup");
        // The scale stops at its largest choice, 150, however many presses follow. The cap goes
        // 30, 60, uncapped, so 0 stands above 60 in the order of the choices.
        Assert.Equal((150, 0), (DisplaySettings.uiScalePercent, DisplaySettings.frameRateCap));
        Assert.False(Pressable("Scale150Button"));

        host.PressBack();
        host.Advance(0.5);
        Assert.False(Shown(Display));
        Assert.True(Shown(Settings));
        // With settings on top the keys no longer reach the display choices.
        host.Driver.PressKey("down");
        Assert.Equal(150, DisplaySettings.uiScalePercent);
    }

    [Fact]
    public void In_a_wide_window_popups_are_laid_out_larger_about_the_middle_and_a_larger_ui_scale_grows_them_further()
    {
        var panel = host.Find<RectTransform>(Panel.TrimEnd('/'));
        Open();
        var portrait = panel.rect;
        CanvasSpace.SetWindow(1280, 720);
        // The rectangle is read with no frame run after the window changed, so the layout must
        // follow SetWindow at once.
        var wide = panel.rect;
        host.Click(Panel + "Scale125Button");
        var larger = panel.rect;

        Assert.Equal(DisplayPopupBuilder.PanelSize, new Vector2(portrait.width, portrait.height));
        Assert.Equal(1.5f, wide.width / portrait.width, 3);
        // The growth is held by the canvas height times Room, so the test asks only for larger
        // than before and within that limit, with half a unit for rounding.
        Assert.True(larger.height > wide.height && larger.height <= CanvasSpace.Height * CanvasSpace.Room + 0.5f, $"{larger.height}");
        Assert.Equal(portrait.center, larger.center);
        // The buttons are where they are laid out now: clicking them by their place works.
        host.Click(Panel + "Scale110Button");
        Assert.Equal(110, DisplaySettings.uiScalePercent);
    }

    /// <summary>
    /// The expected scales fit one rule on a canvas 1080 by 1920: the larger of 0.6 / (window
    /// height / 1920) and the UI scale, but no more than the visible width / 1080. At 1280x720 the
    /// first term is 0.6 / 0.375 = 1.6, which beats 1.25. At 700x960 the visible width is 700 / 960
    /// * 1920 = 1400, which holds 1.5 down to about 1.3.
    /// </summary>
    public static TheoryData<int, int, int, float> Bars => new()
    {
        // window, UI scale % => bars' scale
        { 540, 960, 150, 1f },          // portrait: the bars already span the window
        { 1280, 720, 100, 1.6f },       // landscape: they grow with the building, zoomed to stay readable
        { 1280, 720, 125, 1.6f },
        { 1920, 1080, 100, 0.6f / 0.5625f },
        { 1920, 1080, 150, 1.5f },      // the UI scale where it is larger than the zoom
        { 700, 960, 150, 1400f / 1080f },  // held by the window's width
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void The_bars_grow_with_the_ui_scale_where_the_window_has_room_and_the_building_stays_between_them(int width, int height, int percent, float expected)
    {
        CanvasSpace.SetWindow(width, height);
        DisplaySettings.uiScalePercent = percent;
        host.Frames(2);
        var top = host.Find<RectTransform>("Canvas/TopBar").rect;
        var bottom = host.Find<RectTransform>("Canvas/BottomBar").rect;
        var view = host.Find<Vell.Platform.Rendering.WorldView>("World").viewport;

        Assert.Equal(CanvasSpace.Width * expected, top.width, 2);
        Assert.Equal(CanvasSpace.Width / 2f, top.center.X, 2);
        Assert.Equal((0f, CanvasSpace.Height), (top.y, bottom.yMax));
        // The building's view starts where the top bar ends and stops where the bottom bar begins,
        // with neither gap nor overlap.
        Assert.Equal((top.yMax, bottom.y), (view.y, view.yMax));
        Assert.True(top.width <= CanvasSpace.Visible.width + 0.5f);
        // The bar's buttons grow with it and are clicked where they are laid out.
        host.Click("Canvas/BottomBar/SettingsButton");
        host.Advance(0.5);
        Assert.True(Shown(Settings));
    }
}
