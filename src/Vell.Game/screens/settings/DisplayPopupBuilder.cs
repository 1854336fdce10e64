using System.Numerics;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;
using static Vell.Screens.PopupKit;
using Colors = Vell.Platform.UI.Palette;

namespace Vell.Screens;

/// <summary>
/// Builds the display popup under a canvas: "DisplayPopup/Popup/Panel/" with the UI-scale buttons
/// Scale90Button to Scale150Button, the frame-rate buttons Cap30Button, Cap60Button and UncappedButton, the
/// motion buttons MotionFullButton and MotionReducedButton, and CloseButton. It starts hidden; the settings' DisplayButton shows it.
/// </summary>
public static class DisplayPopupBuilder
{
    public static readonly Vector2 PanelSize = new(920f, 896f);

    public static LocalizedString Entry(string key) => new(DisplayPopup.Table, key);

    public static DisplayPopup Build(Transform canvas, SoundManagerSO? sounds)
    {
        var display = new DisplayPopup { soundManagerSO = sounds };
        Host("DisplayPopup", canvas, PanelSize, Entry("Title"), () => display.Show(false), parts =>
        {
            display.popup = parts.root;
            var panel = parts.panel.transform;
            // Each heading leads its choices and their hint; a group stands apart from the one above.
            var rows = new Column(180f, 2f);

            Heading("UiScaleLabel", panel, rows.Row(HeadingHeight), "UiScale");
            display.scaleButtons = Row(panel, rows.Row(ButtonHeight, space: 8f), 160f, DisplaySettings.UiScales,
                percent => "Scale" + percent + "Button", percent => Entry("Percent"), display.ChooseScale);
            Hint("UiScaleHint", panel, rows.Row(HintHeight, space: 10f), "UiScaleHint");

            Heading("FrameRateLabel", panel, rows.Row(HeadingHeight, space: 46f), "FrameRate");
            display.capButtons = Row(panel, rows.Row(ButtonHeight, space: 8f), 270f, DisplaySettings.FrameRateCaps,
                cap => cap == 0 ? "UncappedButton" : "Cap" + cap + "Button", cap => Entry(cap == 0 ? "Uncapped" : "Fps"), display.ChooseCap);
            Hint("FrameRateHint", panel, rows.Row(HintHeight, space: 10f), "FrameRateHint");

            // Motion on one line, its name beside its two choices, so the popup keeps room to grow.
            float motionRow = rows.Row(ButtonHeight, space: 10f);
            var motion = Label("MotionLabel", panel, TopCentre, new Vector2(-290f, motionRow), new Vector2(260f, 100f), 48f, Colors.brown);
            motion.bold = true;
            Localize(motion, Entry("Motion"));
            display.motionButtons = Row(panel, motionRow, 270f, [0, 1],
                reduced => reduced == 1 ? "MotionReducedButton" : "MotionFullButton", reduced => Entry(reduced == 1 ? "MotionReduced" : "MotionFull"),
                reduced => display.ChooseMotion(reduced == 1), centre: 150f);
            Hint("KeysHint", panel, rows.Row(HintHeight), "KeyDisplay");
        }, display);
        return display;
    }

    const float HeadingHeight = 60f, ButtonHeight = 110f, HintHeight = 50f;

    static void Heading(string name, Transform panel, float top, string key)
    {
        var label = Label(name, panel, TopCentre, new Vector2(0f, top), new Vector2(820f, HeadingHeight), 48f, Colors.brown);
        label.bold = true;
        Localize(label, Entry(key));
    }

    static void Hint(string name, Transform panel, float top, string key)
    {
        var label = Label(name, panel, TopCentre, new Vector2(0f, top), new Vector2(840f, HintHeight), 34f, Colors.brownLight);
        Localize(label, Entry(key));
    }

    // A row of choice buttons, centred, each captioned with its value through a localized pattern.
    static Button[] Row(Transform panel, float top, float width, int[] values, Func<int, string> name, Func<int, LocalizedString> caption, Action<int> choose, float centre = 0f)
    {
        const float Gap = 14f;
        var buttons = new Button[values.Length];
        float span = values.Length * width + (values.Length - 1) * Gap;
        for (int i = 0; i < values.Length; i++)
        {
            int value = values[i];
            float x = centre - span / 2f + width / 2f + i * (width + Gap);
            var button = TextButton(name(value), panel, TopCentre, new Vector2(x, top), new Vector2(width, ButtonHeight), Colors.mustard, "", () => choose(value), 42f);
            Localize(CaptionOf(button), caption(value), value);
            buttons[i] = button;
        }
        return buttons;
    }
}
