using Vell.Input;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Scenes;

/// <summary>The scene that lives from boot to the end of the run: what must outlive a restaurant switch.</summary>
public static class PersistentScene
{
    /// <summary>Popups of the persistent scene draw above every restaurant's own canvas.</summary>
    public const int CanvasSortingOrder = 50;

    public static void Build(Scene scene, GameAssets assets)
    {
        var channels = assets.Channels;
        var loader = new GameObject("SceneLoader").AddComponent<SceneLoader>();
        loader.sceneLoadChannel = channels.sceneLoadChannel;
        loader.sceneLoadedChannel = channels.sceneLoadedChannel;
        new GameObject("Tracking").AddComponent<Tracking>();
        // The string tables start loading before any screen's first frame.
        new GameObject("Localization").AddComponent<LocalizationLoader>();

        InputInitializer.Build();
        // Sound first: the settings popup's start-up broadcasts the saved switches to it.
        SoundController.Build(assets.Sounds);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().sortingOrder = CanvasSortingOrder;
        var settings = SettingPopupBuilder.Build(canvas.transform, assets.Config.Database, assets.Sounds, channels);
        var saves = new Vell.Data.Saving.SaveTransfer(Application.persistentDataPath, Vell.Data.Saving.SaveFileSet.Of(assets.Config));
        var saveFile = SaveFilePopupBuilder.BuildScreen(canvas.transform, assets.Sounds, saves, settings.btn_SaveFile, channels.sceneLoadedChannel);
        AccountScreensBuilder.Build(canvas.transform, assets);
        ServicesBuilder.Build(assets);
        TooltipPresenter.Build();
        var cloud = CloudBuilder.Build(assets);
        CloudSaveBuilder.Build(cloud, canvas.transform, saves, assets.Config.Database, saveFile);
        BuildReminders(assets);
    }

    static void BuildReminders(GameAssets assets)
    {
        var settings = assets.Notifications;
        var reminders = new GameObject("Notifications");
        reminders.AddComponent<Vell.Platform.Services.Notifications.NotificationsManager>();
        reminders.AddComponent(new MobileNotification
        {
            onRewardCollected = assets.Channels.onRewardCollected,
            NotificationChannels = [.. settings.Channels],
            Notifications = [.. settings.Reminders],
            RewardNotification = settings.Reward,
        });
    }
}
