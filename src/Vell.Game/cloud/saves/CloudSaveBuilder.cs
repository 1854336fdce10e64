using System.Numerics;
using Vell.Cloud.Saves;
using Vell.Data.Saving;
using Vell.Platform;
using Vell.Platform.UI;
using static PopupKit;
using Colors = Vell.Platform.UI.Palette;

/// <summary>
/// Builds the cloud saves of the persistent scene: the sync beside the other cloud parts and, on the
/// persistent canvas, the chooser ("CloudSaveChooserPopup/Popup/Panel/" with LocalCard, CloudCard, KeepButton).
/// </summary>
public static class CloudSaveBuilder
{
    static readonly Vector2 PanelSize = new(960, 1100);
    static readonly Vector2 CardSize = new(430, 640);

    public static CloudSaveSync Build(GameObject cloud, Transform canvas, SaveTransfer transfer, Vell.Data.DatabaseSO database)
    {
        var chooser = BuildChooser(canvas);
        var sync = new CloudSaveSync
        {
            dataFolder = Application.persistentDataPath,
            set = transfer.set,
            transfer = transfer,
            saver = () => SceneManager.Find("Systems")?.GetComponent<DataManager>(),
            playerSignedIn = () => database.CloudUser.GetUserSavedToFirebase(),
            chooser = chooser,
        };
        cloud.AddComponent(sync);
        return sync;
    }

    static CloudSaveChooser BuildChooser(Transform canvas)
    {
        var holder = Node("CloudSaveChooserPopup", canvas).Stretch();
        holder.SetActive(false);
        var chooser = new CloudSaveChooser();
        var parts = Popup("Popup", holder.transform, PanelSize, CloudSaveChooser.Entry("ChooserTitle"), chooser.Close);
        chooser.popup = parts.root;
        var panel = parts.panel.transform;

        var question = Label("Question", panel, TopCentre, new Vector2(0, 170), new Vector2(880, 120), 36f, Colors.brownLight);
        question.overflow = TextOverflow.Wrap;
        Localize(question, CloudSaveChooser.Entry("ChooserQuestion"));

        (chooser.localCard, chooser.localText) = Card("LocalCard", panel, -235, "LocalSide", () => chooser.Choose(true));
        (chooser.cloudCard, chooser.cloudText) = Card("CloudCard", panel, 235, "CloudSide", () => chooser.Choose(false));

        LocalizedButton("KeepButton", panel, TopCentre, new Vector2(0, 960), new Vector2(700, 110), Colors.tomato, CloudSaveChooser.Entry("Keep"), chooser.Keep, 50f);
        holder.AddComponent(chooser);
        holder.SetActive(true);
        return chooser;
    }

    // One side of the question: a card the player taps to choose it.
    static (Image, Vell.Platform.Localization.LocalizeStringEvent) Card(string name, Transform panel, float x, string entry, Action choose)
    {
        var card = Panel(name, panel, TopCentre, new Vector2(x, 300), CardSize, Colors.white, 30f);
        card.gameObject.AddComponent<Button>().onClick.AddListener(choose);
        var text = Label("Text", card.transform, Centre, Vector2.Zero, CardSize - new Vector2(40, 40), 36f, Colors.brown);
        text.overflow = TextOverflow.Wrap;
        var binding = Localize(text, CloudSaveChooser.Entry(entry), new CloudSaveChooser.Side("-", "-", 0, 0, "-", "-"));
        return (card, binding);
    }
}
