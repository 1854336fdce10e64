using System.Numerics;
using Vell.Platform;
using Vell.Platform.UI;

/// <summary>Build index 0: the title card with the loading bar, and the component that boots the game.</summary>
public static class BootScene
{
    /// <summary>How long the loading bar runs, in seconds.</summary>
    public const float LoadingTime = 2f;

    public static void Build(Scene scene, GameAssets assets)
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>().sortingOrder = 100;

        var background = Widget("Background", canvasObject);
        background.rect.Stretch();
        background.go.AddComponent<Image>().color = Palette.cream;

        var title = Widget("Title", canvasObject);
        title.rect.Place(new Vector2(0.5f, 0.38f), Vector2.Zero, new Vector2(900, 260));
        var titleText = title.go.AddComponent<Text>();
        titleText.text = "Vell";
        titleText.fontSize = 220;
        titleText.bold = true;
        titleText.color = Palette.tomato;
        titleText.outline = true;

        var bar = Widget("LoadingBar", canvasObject);
        bar.rect.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(760, 72));
        var track = bar.go.AddComponent<Image>();
        track.color = Palette.creamDark;
        track.cornerRadius = 36;
        track.shadow = true;

        var fill = Widget("Fill", bar.go);
        fill.rect.Stretch(8);
        var fillImage = fill.go.AddComponent<Image>();
        fillImage.color = Palette.mustard;
        fillImage.cornerRadius = 28;
        fillImage.fillMethod = FillMethod.Horizontal;
        fillImage.fillAmount = 0;

        var progress = Widget("ProgressText", canvasObject);
        progress.rect.Place(new Vector2(0.5f, 0.62f), new Vector2(0, 90), new Vector2(400, 80));
        var progressText = progress.go.AddComponent<Text>();
        progressText.fontSize = 56;
        progressText.color = Palette.brown;
        progressText.text = "0%";

        var loading = new GameObject("Loading").AddComponent<Loading>();
        loading.sceneLoadedChannel = assets.Channels.sceneLoadedChannel;
        loading.onDateRequested = assets.Channels.onDateRequested;
        loading.openingScene = assets.Config.OpeningScene;
        loading.persistantScene = assets.Config.PersistentScene;
        loading.loadingTime = LoadingTime;
        loading.progressText = progressText;
        loading.progressFill = fillImage;
    }

    static (GameObject go, RectTransform rect) Widget(string name, GameObject parent)
    {
        var go = new GameObject(name, parent.transform);
        return (go, go.AddComponent<RectTransform>());
    }
}
