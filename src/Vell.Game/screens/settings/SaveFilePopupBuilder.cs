/*
 * Lays out the save-file popup and connects it to the services it works with. BuildScreen creates
 * the SaveFilePopup, hands Host a callback that fills the panel row by row from the top, then
 * hooks the opener button to Show. The three action buttons call straight into the popup, which
 * does the file work and reports the result. Build takes the same path for callers that need only
 * the popup; BuildScreen also returns the panel and an unused row, so a caller can place one more
 * button there.
 */
using System.Numerics;
using Vell.Channels;
using Vell.Data.Saving;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;
using static Vell.Screens.PopupKit;
using Colors = Vell.Platform.UI.Palette;

namespace Vell.Screens;

/// <summary>
/// Builds the save-file popup under a canvas, opened by the settings popup's save-file button. Paths:
/// "SaveFilePopup/Popup/Panel/" with PathInput, ExportButton, ImportButton, ReturnButton and CloseButton.
/// </summary>
public static class SaveFilePopupBuilder
{
    // Room at the foot for the cloud saves' button.
    static readonly Vector2 PanelSize = new(920, 1230);
    static readonly Vector2 RowSize = new(820, 130);

    // The buttons stand a little further apart than the rows above them.
    const float ButtonSpace = 10f;

    /// <summary>The built popup, its panel and the top of the free row at its foot.</summary>
    public sealed record Screen(SaveFilePopup popup, Transform panel, float footRow);

    public static SaveFilePopup Build(Transform canvas, SoundManagerSO sounds, SaveTransfer transfer, Button opener, SceneLoadChannelSO? sceneLoaded = null) =>
        BuildScreen(canvas, sounds, transfer, opener, sceneLoaded).popup;

    public static Screen BuildScreen(Transform canvas, SoundManagerSO sounds, SaveTransfer transfer, Button opener, SceneLoadChannelSO? sceneLoaded = null)
    {
        // Both locals are filled inside the callback given to Host and read after it returns, so
        // the callback has to run during that call; otherwise the Screen would carry a null panel
        // and a row at 0.
        Transform panel = null!;
        float footRow = 0;
        // The saver is a lookup made at each save, not a reference kept from build time, so it
        // finds the DataManager of whatever "Systems" object exists then. Without one it gives
        // null, which SaveNow counts as success.
        var popup = new SaveFilePopup
        {
            soundManagerSO = sounds,
            transfer = transfer,
            sceneLoadedChannel = sceneLoaded,
            saver = () => SceneManager.Find("Systems")?.GetComponent<DataManager>(),
        };
        Host("SaveFilePopup", canvas, PanelSize, SaveFilePopup.Entry("Title"), () => popup.Show(false), parts =>
        {
            // Show reads this object's active state first, so it must be set before any button can
            // open or close the popup.
            popup.popup = parts.root;
            panel = parts.panel.transform;
            var rows = new Column(175, 10);

            var info = Label("Info", panel, TopCentre, new Vector2(0, rows.Row(130)), new Vector2(820, 130), 38f, Colors.brownLight);
            info.overflow = TextOverflow.Wrap;
            Localize(info, SaveFilePopup.Entry("Info"));
            popup.pathInput = PathInput(panel, rows.Row(110, space: 5));
            var hint = Label("Hint", panel, TopCentre, new Vector2(0, rows.Row(90)), new Vector2(820, 90), 32f, Colors.brownLight);
            hint.overflow = TextOverflow.Wrap;
            Localize(hint, SaveFilePopup.Entry("Hint"));

            LocalizedButton("ExportButton", panel, TopCentre, new Vector2(0, rows.Row(RowSize.Y, ButtonSpace)), RowSize, Colors.mint, SaveFilePopup.Entry("Export"), popup.Export, 50f);
            LocalizedButton("ImportButton", panel, TopCentre, new Vector2(0, rows.Row(RowSize.Y, ButtonSpace)), RowSize, Colors.mustard, SaveFilePopup.Entry("Import"), popup.Import, 50f);
            LocalizedButton("ReturnButton", panel, TopCentre, new Vector2(0, rows.Row(RowSize.Y, ButtonSpace)), RowSize, Colors.tomato, SaveFilePopup.Entry("Return"), popup.ReturnToBackup, 50f);
            // Reserves the last row without drawing in it; its top goes out as Screen.footRow.
            footRow = rows.Row(RowSize.Y, ButtonSpace);
        }, popup);
        // Pressing the opener while the popup is already open does nothing, because Show returns
        // when the state would not change.
        opener.onClick.AddListener(() => popup.Show(true));
        return new Screen(popup, panel, footRow);
    }

    static InputField PathInput(Transform panel, float y)
    {
        var box = Panel("PathInput", panel, TopCentre, new Vector2(0, y), new Vector2(820, 110), Colors.white, 24f);
        box.shadow = false;
        var field = box.gameObject.AddComponent<InputField>();
        field.characterLimit = 400;
        field.fontSize = 34f;
        var binding = box.gameObject.AddComponent<LocalizeStringEvent>();
        // The handler is attached before the reference is set, so it hears any update that setting
        // the reference raises.
        binding.OnUpdateString += value => field.placeholder = value;
        binding.StringReference = SaveFilePopup.Entry("PathPlaceholder");
        return field;
    }
}
