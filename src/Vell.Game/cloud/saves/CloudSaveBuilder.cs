/*
 * Assembles the cloud-save screens in code and wires them to the sync. Build makes the chooser
 * first, because the sync holds it, then adds the sync to the cloud object, and lastly builds the
 * settings popup, which needs the finished sync. The widgets carry no logic of their own: taps
 * call methods of the chooser or the popup, and events of the sync drive the popup from then on.
 */
using System.Numerics;
using Vell.Cloud.Saves;
using Vell.Data.Saving;
using Vell.Platform;
using Vell.Platform.UI;
using static Vell.Screens.PopupKit;
using Colors = Vell.Platform.UI.Palette;

namespace Vell.Cloud;

/// <summary>
/// Builds the cloud saves of the persistent scene: the sync beside the other cloud parts and, on the
/// persistent canvas, the chooser ("CloudSaveChooserPopup/Popup/Panel/" with LocalCard, CloudCard, KeepButton).
/// </summary>
public static class CloudSaveBuilder
{
    static readonly Vector2 PanelSize = new(960, 1100);
    static readonly Vector2 CardSize = new(430, 640);

    public static CloudSaveSync Build(GameObject cloud, Transform canvas, SaveTransfer transfer, Vell.Data.DatabaseSO database, SaveFilePopupBuilder.Screen saveFile)
    {
        var chooser = BuildChooser(canvas);
        // The two delegates look their answer up at the call. The DataManager under Systems can
        // come and go, and a null tells the sync that no restaurant needs saving first; the
        // sign-in flag is read from whatever CloudUser the database holds by then.
        var sync = new CloudSaveSync
        {
            dataFolder = Application.persistentDataPath,
            set = transfer.set,
            transfer = transfer,
            saver = () => SceneManager.Find("Systems")?.GetComponent<DataManager>(),
            playerSignedIn = () => database.CloudUser.GetUserSavedToFirebase(),
            chooser = chooser,
        };
        // Added with its fields already filled, because the sync's Awake loads its state from
        // dataFolder and may read the save set.
        cloud.AddComponent(sync);
        BuildPopup(canvas, sync, saveFile);
        return sync;
    }

    static readonly Vector2 ListPanelSize = new(960, 1500);

    // The settings of cloud saves, opened from the save-file popup: "CloudSavePopup/Popup/Panel/" with Status,
    // ToggleButton, Row<i> and RestoreButton<i> (i from 0), NoSnapshots.
    static void BuildPopup(Transform canvas, CloudSaveSync sync, SaveFilePopupBuilder.Screen saveFile)
    {
        var popup = new CloudSavePopup { sync = sync };
        // Closing goes through Show(false) rather than hiding the object directly, so that the
        // popup's input action is closed with it.
        Host("CloudSavePopup", canvas, ListPanelSize, CloudSaveChooser.Entry("Title"), () => popup.Show(false), parts =>
        {
            popup.popup = parts.root;
            var panel = parts.panel.transform;
            var rows = new Column(170, 10);

            var status = Label("Status", panel, TopCentre, new Vector2(0, rows.Row(170)), new Vector2(880, 170), 36f, Colors.brown);
            status.overflow = TextOverflow.Wrap;
            // The dashes only hold the arguments' places; Refresh sets the real ones when the
            // popup opens.
            popup.status = Localize(status, CloudSaveChooser.Entry("Status"), new CloudSavePopup.Status("-", "-", ""));
            popup.toggle = TextButton("ToggleButton", panel, TopCentre, new Vector2(0, rows.Row(100)), new Vector2(500, 100), Colors.mustard, "", popup.Toggle, 44f);
            popup.toggleCaption = Localize(CaptionOf(popup.toggle), CloudSaveChooser.Entry("TurnOff"));

            popup.rowTexts = new Text[CloudSavePopup.Rows];
            popup.restoreButtons = new Button[CloudSavePopup.Rows];
            float first = 0;
            for (int i = 0; i < CloudSavePopup.Rows; i++)
            {
                float y = rows.Row(88, space: i == 0 ? 20 : 0);
                // Keeps the first row's position for the note further down, which stands where the
                // list would begin.
                if (i == 0) first = y;
                // The lambdas of a for loop share one i, which ends at 10. Without this copy a tap
                // on the fourth row would call Restore(10) instead of Restore(3).
                int row = i;
                // With x as the centre, the text covers -450 to 190 and the button at 330 covers
                // 215 to 445, so 25 units part them; widening either one means moving the other.
                var text = Label("Row" + i, panel, TopCentre, new Vector2(-130, y), new Vector2(640, 88), 28f, Colors.brown, TextAnchor.MiddleLeft);
                popup.rowTexts[i] = text;
                var restore = TextButton("RestoreButton" + i, panel, TopCentre, new Vector2(330, y), new Vector2(230, 84), Colors.mint, "", () => popup.Restore(row), 34f);
                Localize(CaptionOf(restore), CloudSaveChooser.Entry("Restore"));
                popup.restoreButtons[i] = restore;
            }
            // In the list's place while it is empty.
            popup.listNote = Label("NoSnapshots", panel, TopCentre, new Vector2(0, first + 40), new Vector2(860, 120), 34f, Colors.brownLight);
            popup.listNote.overflow = TextOverflow.Wrap;
            Localize(popup.listNote, CloudSaveChooser.Entry("NoSnapshots"));
        }, popup);

        var opener = TextButton("CloudButton", saveFile.panel, TopCentre, new Vector2(0, saveFile.footRow), new Vector2(820, 130), Colors.tomatoDark, "",
            () => popup.Show(true), 50f);
        Localize(CaptionOf(opener), CloudSaveChooser.Entry("Button"));
        // Attached after the popup is built, since both handlers read popup.popup. Poll collects
        // finished service calls, Refresh repaints after a change in the sync; while the popup is
        // hidden both return at once.
        sync.tick += popup.Poll;
        sync.changed += popup.Refresh;
    }

    static CloudSaveChooser BuildChooser(Transform canvas)
    {
        var chooser = new CloudSaveChooser();
        Host("CloudSaveChooserPopup", canvas, PanelSize, CloudSaveChooser.Entry("ChooserTitle"), chooser.Close, parts =>
        {
            chooser.popup = parts.root;
            var panel = parts.panel.transform;
            var rows = new Column(170, 10);

            var question = Label("Question", panel, TopCentre, new Vector2(0, rows.Row(120)), new Vector2(880, 120), 36f, Colors.brownLight);
            question.overflow = TextOverflow.Wrap;
            Localize(question, CloudSaveChooser.Entry("ChooserQuestion"));

            // Both cards share this row. With x as the centre, a width of 430 at -235 and 235
            // covers -450 to -20 and 20 to 450, a gap of 40 inside the 960 panel.
            float cards = rows.Row(CardSize.Y);
            (chooser.localCard, chooser.localText) = Card("LocalCard", panel, -235, cards, "LocalSide", () => chooser.Choose(true));
            (chooser.cloudCard, chooser.cloudText) = Card("CloudCard", panel, 235, cards, "CloudSide", () => chooser.Choose(false));

            // Tapping a card only marks it; this button hands the marked side to the sync's
            // callback.
            LocalizedButton("KeepButton", panel, TopCentre, new Vector2(0, rows.Row(110, space: 10)), new Vector2(700, 110), Colors.tomato, CloudSaveChooser.Entry("Keep"), chooser.Keep, 50f);
        }, chooser);
        return chooser;
    }

    // One side of the question: a card the player taps to choose it.
    static (Image, Vell.Platform.Localization.LocalizeStringEvent) Card(string name, Transform panel, float x, float y, string entry, Action choose)
    {
        var card = Panel(name, panel, TopCentre, new Vector2(x, y), CardSize, Colors.white, 30f);
        card.gameObject.AddComponent<Button>().onClick.AddListener(choose);
        // The text box is 390 by 600, which leaves 20 units free on each side of the card.
        var text = Label("Text", card.transform, Centre, Vector2.Zero, CardSize - new Vector2(40, 40), 36f, Colors.brown);
        text.overflow = TextOverflow.Wrap;
        var binding = Localize(text, CloudSaveChooser.Entry(entry), new CloudSaveChooser.Side("-", "-", 0, 0, "-", "-"));
        // The image goes back so that Choose can tint the card, the binding so that Show can fill
        // in that side's facts.
        return (card, binding);
    }
}
