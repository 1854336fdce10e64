using System.Numerics;
using Vell.Channels;
using Vell.Data.Saving;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;
using static PopupKit;
using Colors = Vell.Platform.UI.Palette;

/// <summary>
/// Builds the save-file popup under a canvas, opened by the settings popup's save-file button. Paths:
/// "SaveFilePopup/Popup/Panel/" with PathInput, ExportButton, ImportButton, ReturnButton and CloseButton.
/// </summary>
public static class SaveFilePopupBuilder
{
    // Room at the foot for the cloud saves' button.
    static readonly Vector2 PanelSize = new(920, 1230);
    static readonly Vector2 RowSize = new(820, 130);

    public static SaveFilePopup Build(Transform canvas, SoundManagerSO sounds, SaveTransfer transfer, Button opener, SceneLoadChannelSO? sceneLoaded = null)
    {
        var holder = Node("SaveFilePopup", canvas).Stretch();
        holder.SetActive(false);
        var popup = new SaveFilePopup
        {
            soundManagerSO = sounds,
            transfer = transfer,
            sceneLoadedChannel = sceneLoaded,
            saver = () => SceneManager.Find("Systems")?.GetComponent<DataManager>(),
        };
        var parts = Popup("Popup", holder.transform, PanelSize, SaveFilePopup.Entry("Title"), () => popup.Show(false));
        popup.popup = parts.root;
        var panel = parts.panel.transform;

        var info = Label("Info", panel, TopCentre, new Vector2(0, 175), new Vector2(820, 130), 38f, Colors.brownLight);
        info.overflow = TextOverflow.Wrap;
        Localize(info, SaveFilePopup.Entry("Info"));
        popup.pathInput = PathInput(panel, 320);
        var hint = Label("Hint", panel, TopCentre, new Vector2(0, 440), new Vector2(820, 90), 32f, Colors.brownLight);
        hint.overflow = TextOverflow.Wrap;
        Localize(hint, SaveFilePopup.Entry("Hint"));

        LocalizedButton("ExportButton", panel, TopCentre, new Vector2(0, 550), RowSize, Colors.mint, SaveFilePopup.Entry("Export"), popup.Export, 50f);
        LocalizedButton("ImportButton", panel, TopCentre, new Vector2(0, 700), RowSize, Colors.mustard, SaveFilePopup.Entry("Import"), popup.Import, 50f);
        LocalizedButton("ReturnButton", panel, TopCentre, new Vector2(0, 850), RowSize, Colors.tomato, SaveFilePopup.Entry("Return"), popup.ReturnToBackup, 50f);

        opener.onClick.AddListener(() => popup.Show(true));
        holder.AddComponent(popup);
        holder.SetActive(true);
        return popup;
    }

    static InputField PathInput(Transform panel, float y)
    {
        var box = Panel("PathInput", panel, TopCentre, new Vector2(0, y), new Vector2(820, 110), Colors.white, 24f);
        box.shadow = false;
        var field = box.gameObject.AddComponent<InputField>();
        field.characterLimit = 400;
        field.fontSize = 34f;
        var binding = box.gameObject.AddComponent<LocalizeStringEvent>();
        binding.OnUpdateString += value => field.placeholder = value;
        binding.StringReference = SaveFilePopup.Entry("PathPlaceholder");
        return field;
    }
}
