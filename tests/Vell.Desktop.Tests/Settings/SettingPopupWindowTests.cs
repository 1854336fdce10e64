/*
 * Builds the settings popup and the save file popup on a bare canvas in a scene of their own, then
 * drives them with clicks and looks at the result. Open starts the engine and shows the settings,
 * Frames moves the shared window on by a fixed time step, and the tests read captions from the
 * objects and colours from saved screenshots. The engine, the save file popup and the data folder
 * are fields because Open fills them and Dispose or a test needs them later. A test must check
 * that a display is available before it calls Open, which already draws.
 */
using System.Numerics;
using Vell.Data;
using Vell.Data.Saving;
using Vell.Desktop.Tests.Window;
using Vell.Desktop.Window;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Settings;

/// <summary>
/// The settings popup drawn in the real window in each language: every caption fits its box at a readable
/// size and every letter is one the font set draws. The screenshots stay in the temp folder for looking at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SettingPopupWindowTests : IDisposable
{
    public static readonly string Shots = Path.Combine(Path.GetTempPath(), "vell-window-shots");
    readonly DisplayFixture display;
    readonly string dataPath = Path.Combine(Path.GetTempPath(), "vell-window-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stays null when a test is skipped before Open, which is why Dispose asks first.
    /// </summary>
    Engine? engine;
    SaveFilePopup saveFile = null!;

    public SettingPopupWindowTests(DisplayFixture display) => this.display = display;

    public void Dispose()
    {
        // The engine is stopped before its data folder is deleted. The language setting is static
        // and would otherwise carry over into the next test.
        engine?.Shutdown();
        LocalizationSettings.Reset();
        try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Starts the engine on an empty data folder and returns the settings popup, opened. The
    /// scene's callback assigns both popup and saveFile, so neither can be used before Launch has
    /// built the scene.
    /// </summary>
    SettingPopup Open()
    {
        LocalizationSettings.Reset();
        var channels = new GameChannels();
        var sounds = SoundManagerSO.Create(new DatabaseSO(), channels);
        SettingPopup popup = null!;
        engine = new Engine(new EngineOptions { DataPath = dataPath });
        engine.RegisterScene(0, "Settings", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            popup = SettingPopupBuilder.Build(canvas.transform, new DatabaseSO(), sounds, channels);
            saveFile = SaveFilePopupBuilder.Build(canvas.transform, sounds, new SaveTransfer(dataPath, new SaveFileSet([DatabaseSO.FileName])), popup.btn_SaveFile);
        });
        engine.Launch(0);
        // Blocks until localization has finished initializing, so the first frames are not drawn
        // while it is still loading.
        LocalizationSettings.InitializationOperation.WaitForCompletion();
        Frames(3);
        // The popup is asked for through the same channels object it was built with; another
        // GameChannels instance would not reach it.
        channels.onSettingRequested.RaiseEvent(true);
        channels.onUserSignedOut.RaiseEvent();
        return popup;
    }

    void Frames(int n)
    {
        var window = display.Window!;
        // A fixed step makes time depend on the frame count and not on the machine: 20 frames are
        // a third of a second, 30 are half a second.
        window.fixedFrameTime = 1f / 60f;
        for (int i = 0; i < n; i++) Assert.True(window.Frame(engine!));
    }

    /// <summary>
    /// The button's name in the panel, the locale code its click must select, and the settings
    /// title in that language.
    /// </summary>
    public static TheoryData<string, string, string> Languages => new()
    {
        { "EnButton", "en", "Settings" },
        { "TrButton", "tr", "Ayarlar" },
        { "EsButton", "es", "Ajustes" },
        { "DeButton", "de", "Einstellungen" },
    };

    [SkippableTheory]
    [MemberData(nameof(Languages))]
    public void EveryCaptionFitsAndDrawsInEachLanguage(string button, string code, string title)
    {
        Skip.IfNot(display.Available, display.SkipReason);
        var popup = Open();
        // A first run starts in English, whose button is then disabled: go through another language first.
        EventSystem.ClickObject(popup.popup.Find(button == "EnButton" ? "Panel/TrButton" : "Panel/" + button)!);
        // The first choice needs a frame to take effect before the English button is clicked. The
        // "en" row thus goes Turkish, one frame, English; the others click once.
        Frames(1);
        if (button == "EnButton") EventSystem.ClickObject(popup.popup.Find("Panel/EnButton")!);
        Frames(20);

        Assert.Equal(code, LocalizationSettings.SelectedLocale.Code);
        var texts = popup.popup.GetComponentsInChildren<Text>();
        // The selected code alone would not show that the captions on screen followed it, so the
        // translated title is looked for too.
        Assert.Contains(texts, t => t.text == title);
        Window.TextFit.AssertFits(popup.popup, includeHidden: true);

        var path = Path.Combine(Shots, $"settings-{code}.png");
        display.Window!.SaveScreenshot(path);
        using var shot = new Screenshot(path);
        Assert.True(shot.DistinctColours() > 20, "the picture looks blank");
        // The header of the panel is tomato above its title (window pixels are half canvas units).
        Assert.True(shot.Share(150, 123, 390, 133, Palette.tomato, 30) > 0.5, "no tomato header");

        // The display choices it opens fit in the language too.
        EventSystem.ClickObject(popup.popup.Find("Panel/DisplayButton")!);
        // Gives the display popup a third of a second to open before it is measured and
        // photographed.
        Frames(20);
        // This popup hangs under the canvas beside the settings and not inside them, so it is
        // found by its full path.
        var choices = SceneManager.Find("Canvas/DisplayPopup/Popup")!;
        Assert.True(choices.activeInHierarchy);
        Window.TextFit.AssertFits(choices);
        display.Window!.SaveScreenshot(Path.Combine(Shots, $"display-{code}.png"));
    }

    /// <summary>
    /// Keyed by locale code, because the title in the shared Languages rows is that of the settings
    /// popup; the test below ignores it.
    /// </summary>
    static readonly Dictionary<string, string> SaveFileTitles = new()
    {
        ["en"] = "Save file", ["tr"] = "Kayıt dosyası", ["es"] = "Archivo de partida", ["de"] = "Spielstand-Datei",
    };

    [SkippableTheory]
    [MemberData(nameof(Languages))]
    public void TheSaveFilePopupFitsAndDrawsInEachLanguage(string button, string code, string _)
    {
        Skip.IfNot(display.Available, display.SkipReason);
        var popup = Open();
        // The same detour through Turkish for the "en" row as in the settings test, since the
        // English button starts out disabled.
        EventSystem.ClickObject(popup.popup.Find(button == "EnButton" ? "Panel/TrButton" : "Panel/" + button)!);
        Frames(1);
        if (button == "EnButton") EventSystem.ClickObject(popup.popup.Find("Panel/EnButton")!);
        EventSystem.ClickObject(popup.popup.Find("Panel/SaveFileButton")!);
        Frames(30);

        Assert.Equal(code, LocalizationSettings.SelectedLocale.Code);
        Assert.Equal(SaveFileTitles[code], saveFile.popup.Find("Panel/Header/Title")!.GetComponent<Text>()!.text);
        Window.TextFit.AssertFits(saveFile.popup, includeHidden: true);
        // Before anything is typed, the path box must already offer the default folder.
        Assert.Equal(SaveTransfer.DefaultFolder(), saveFile.pathInput.text);

        var path = Path.Combine(Shots, $"save-file-{code}.png");
        display.Window!.SaveScreenshot(path);
        using var shot = new Screenshot(path);
        Assert.True(shot.DistinctColours() > 20, "the picture looks blank");
        // The three actions in their colours: export mint, import mustard, return tomato.
        Assert.True(shot.Share(100, 505, 440, 510, Palette.mint, 40) > 0.5, "no export button");
        // The three samples are strips 340 pixels wide and 5 high, 75 pixels apart, one per
        // button. Over half of a strip must be near the button's colour, which leaves room for
        // other colours in it.
        Assert.True(shot.Share(100, 580, 440, 585, Palette.mustard, 40) > 0.5, "no import button");
        Assert.True(shot.Share(100, 655, 440, 660, Palette.tomato, 40) > 0.5, "no return button");
    }

    /// <summary>
    /// Clicks only the music switch and measures how much mint is left in two boxes of equal size,
    /// 170 by 70 pixels, one on each switch.
    /// </summary>
    [SkippableFact]
    public void AMutedSwitchLooksOffAndTheOtherStaysOn()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        var popup = Open();
        Frames(20);
        EventSystem.ClickObject(popup.popup.Find("Panel/MusicButton")!);
        Frames(20);

        var path = Path.Combine(Shots, "settings-music-off.png");
        display.Window!.SaveScreenshot(path);
        using var shot = new Screenshot(path);
        // Music (left) turns grey, sound (right) stays mint.
        Assert.True(shot.Share(80, 230, 250, 300, Palette.mint, 40) < 0.1, "the music switch still looks on");
        // The control for the check above: mint still found here shows that the left switch lost
        // it through the click, not that the whole panel lacks it.
        Assert.True(shot.Share(290, 230, 460, 300, Palette.mint, 40) > 0.3, "the sound switch no longer looks on");
    }
}
