using System.Numerics;
using Vell.Data;
using Vell.Desktop.Window;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Window;

/// <summary>
/// Popups in a wide window and the display choices, in the real window: what is drawn, and real clicks of
/// the X display's mouse on where it is drawn.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DisplayWindowTests : IDisposable
{
    static readonly string Shots = Path.Combine(Path.GetTempPath(), "vell-window-shots");
    const string Display = "Canvas/DisplayPopup/Popup";
    readonly DisplayFixture display;
    readonly string dataPath = Path.Combine(Path.GetTempPath(), "vell-window-tests", Guid.NewGuid().ToString("N"));
    Engine? settingsEngine;

    public DisplayWindowTests(DisplayFixture display) => this.display = display;

    public void Dispose()
    {
        settingsEngine?.Shutdown();
        LocalizationSettings.Reset();
        if (display.Available) AtlasTests.Resize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
    }

    WindowHost Window => display.Window!;

    void Frames(Engine engine, int count)
    {
        Window.fixedFrameTime = 1f / 60f;
        for (int i = 0; i < count; i++) Assert.True(Window.Frame(engine));
    }

    Screenshot Shot(string name)
    {
        var path = Path.Combine(Shots, name + ".png");
        Window.SaveScreenshot(path);
        return new Screenshot(path);
    }

    Vector2 DrawnCentre(string path) => Window.CanvasToScreen(SceneManager.Find(path)!.GetComponent<RectTransform>()!.rect.center);

    [SkippableFact]
    public void A_popup_in_a_wide_window_is_drawn_larger_than_letterboxed_and_a_click_on_its_drawn_close_button_closes_it()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        AtlasTests.Resize(1280, 720);
        using var run = new BusyRestaurant([8, 4]);
        Frames(run.engine, 10);
        (byte r, byte g, byte b) side;
        using (var before = Shot("wide-street-1280x720")) side = before.At(60, 360);
        EventSystem.ClickObject(SceneManager.Find("World/Floors/Floor0/Controls/UpgradeButton")!);
        Frames(run.engine, 40);
        const string popup = "PopupCanvas/KitchenPopup/Popup";
        Assert.True(SceneManager.Find(popup)!.activeInHierarchy);

        using (var shot = Shot("wide-upgrade-1280x720"))
        {
            // Letterboxed, the 980-unit panel would be 980 x 0.375 = 367 pixels wide; the window's height lets this tall one grow by a tenth.
            var (from, to) = shot.Extent(360, Palette.cream, 12);
            Assert.InRange(to - from, 980 * 0.375 * 1.1, 720 * 1.0);
            Assert.InRange((from + to) / 2f, 630f, 650f);
            // Beside the building the dimmer covers the window too: the street there is much darker than before.
            var (r, g, b) = shot.At(60, 360);
            Assert.True(r <= side.r * 0.65 && g <= side.g * 0.65 && b <= side.b * 0.65, $"the side of the window is not dimmed: {r},{g},{b} after {side}");
        }

        // The close button reaches out beside the building's column, where the window used to show a bar: a click there closes the popup.
        var close = SceneManager.Find(popup + "/Panel/CloseButton")!.GetComponent<RectTransform>()!.rect;
        Assert.True(close.xMax > CanvasSpace.Width + 20f, $"the close button {close} does not reach beside the column");
        var beside = Window.CanvasToScreen(new Vector2((CanvasSpace.Width + close.xMax) / 2f, close.center.Y));
        Assert.True(beside.X > Window.letterbox.ToScreen(CanvasSpace.Full).xMax);
        XPointer.Click(Window, run.engine, beside);
        Frames(run.engine, 30);
        Assert.False(SceneManager.Find(popup)!.activeInHierarchy, "the click on the drawn close button did not close the popup");
    }

    // Settings with the display popup, built alone in a scene of their own.
    void OpenSettings()
    {
        LocalizationSettings.Reset();
        var channels = new GameChannels();
        var sounds = SoundManagerSO.Create(new DatabaseSO(), channels);
        settingsEngine = new Engine(new EngineOptions { DataPath = dataPath });
        settingsEngine.RegisterScene(0, "Settings", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            SettingPopupBuilder.Build(canvas.transform, new DatabaseSO(), sounds, channels);
        });
        settingsEngine.Launch(0);
        LocalizationSettings.InitializationOperation.WaitForCompletion();
        Frames(settingsEngine, 3);
        channels.onSettingRequested.RaiseEvent(true);
        Frames(settingsEngine, 20);
    }

    void ClickDrawn(string path)
    {
        XPointer.Click(Window, settingsEngine!, DrawnCentre(path));
        Frames(settingsEngine!, 20);
    }

    [SkippableFact]
    public void The_ui_scale_changes_how_large_the_popup_is_drawn_and_where_its_buttons_are_clicked()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        AtlasTests.Resize(1280, 720);
        OpenSettings();
        ClickDrawn("Canvas/SettingPopup/Popup/Panel/DisplayButton");
        Assert.True(SceneManager.Find(Display)!.activeInHierarchy, "the display button did not open the display popup");

        // The panel's drawn width, beside the width its layout gives at the window's scale.
        (int drawn, float laidOut) Width(string name)
        {
            using var shot = Shot(name);
            var (from, to) = shot.Extent((int)DrawnCentre(Display + "/Panel/UiScaleHint").Y, Palette.cream, 12);
            return (to - from + 1, SceneManager.Find(Display + "/Panel")!.GetComponent<RectTransform>()!.rect.width * Window.letterbox.scale);
        }
        var atDefault = Width("display-100");
        var defaultPlace = DrawnCentre(Display + "/Panel/Scale90Button");

        ClickDrawn(Display + "/Panel/Scale150Button");
        Assert.Equal(150, DisplaySettings.uiScalePercent);
        var atLargest = Width("display-150");
        var largestPlace = DrawnCentre(Display + "/Panel/Scale90Button");
        Assert.NotEqual(defaultPlace, largestPlace);
        // As large as the window's height allows: the close button standing out of the corner stays in the window.
        var closeBox = Window.letterbox.ToScreen(SceneManager.Find(Display + "/Panel/CloseButton")!.GetComponent<RectTransform>()!.rect);
        Assert.InRange(closeBox.y, 0f, 40f);

        // The 90 % button has moved with the scale: a click where it is drawn now chooses it.
        XPointer.Click(Window, settingsEngine!, largestPlace);
        Frames(settingsEngine!, 20);
        Assert.Equal(90, DisplaySettings.uiScalePercent);
        var atSmallest = Width("display-90");

        // What is drawn is what is laid out (and clicked), a pixel or two for the rounded corners' antialiasing.
        foreach (var (drawn, laidOut) in new[] { atDefault, atLargest, atSmallest }) Assert.InRange(drawn, laidOut - 3, laidOut + 3);
        // 920 units at 0.375 pixels each, 1.5 times larger in the wide window, 1.35 times at 90 %.
        float letterboxed = DisplayPopupBuilder.PanelSize.X * 0.375f;
        Assert.Equal(1.5f, atDefault.laidOut / letterboxed, 2);
        Assert.Equal(1.35f, atSmallest.laidOut / letterboxed, 2);
        Assert.True(atLargest.drawn > atDefault.drawn * 1.15f, $"150 % draws {atLargest.drawn} pixels wide, 100 % {atDefault.drawn}");
    }

    [SkippableFact]
    public void The_frame_rate_choice_paces_the_window_from_the_next_frame()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        OpenSettings();
        ClickDrawn("Canvas/SettingPopup/Popup/Panel/DisplayButton");
        Assert.Equal(60, Window.pacer.cap);

        ClickDrawn(Display + "/Panel/Cap30Button");
        Assert.Equal(30, Window.pacer.cap);
        Assert.Equal(30, Window.pacer.RateFor(WindowPresence.Focused));
        Assert.Equal(30, PlayerPrefs.GetInt(DisplaySettings.FrameRateCapKey));

        ClickDrawn(Display + "/Panel/UncappedButton");
        Assert.Equal(0, Window.pacer.cap);
        // Unfocused, it still rests at 30.
        Assert.Equal(FramePacer.UnfocusedRate, Window.pacer.RateFor(WindowPresence.Unfocused));
    }
}
