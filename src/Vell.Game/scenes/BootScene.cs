/*
 * Builds the title screen in one pass and hands its changing parts to a Loading component: the
 * bar's fill image and the percentage label are made first because Loading holds references to
 * them, next to the channels and scenes taken from the assets.
 */
using System.Numerics;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Scenes;

/// <summary>Build index 0: the title card with the loading bar, and the component that boots the game.</summary>
public static class BootScene
{
    /// <summary>How long the loading bar runs, in seconds.</summary>
    public const float LoadingTime = 2f;

    public static void Build(Scene scene, GameAssets assets)
    {
        var canvas = PopupKit.Canvas("Canvas", 100).transform;
        PopupKit.Node("Background", canvas).Stretch().AddComponent<Image>().color = Palette.cream;

        var titleText = PopupKit.Label("Title", canvas, new Vector2(0.5f, 0.38f), Vector2.Zero, new Vector2(900, 260), 220, Palette.tomato, text: "Vell");
        titleText.bold = true;
        titleText.outline = true;

        var fillImage = PopupKit.FillBar("LoadingBar", canvas, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(760, 72), Palette.mustard);

        // The label shares the bar's anchor point, so the two must be moved together; only its
        // offset of 90 sets it apart.
        var progressText = PopupKit.Label("ProgressText", canvas, new Vector2(0.5f, 0.62f), new Vector2(0, 90), new Vector2(400, 80), 56, Palette.brown, text: "0%");

        // The fields are set after the component is attached, so code that runs during
        // AddComponent cannot count on them.
        var loading = new GameObject("Loading").AddComponent<Loading>();
        loading.sceneLoadedChannel = assets.Channels.sceneLoadedChannel;
        loading.onDateRequested = assets.Channels.onDateRequested;
        loading.openingScene = assets.Config.OpeningScene;
        loading.persistantScene = assets.Config.PersistentScene;
        loading.loadingTime = LoadingTime;
        loading.progressText = progressText;
        loading.progressFill = fillImage;
    }
}
