using Vell.Data;
using Vell.Platform;

namespace Vell.Scenes;

/// <summary>Puts the scenes in the build and opens the boot scene, as launching the application does.</summary>
public static class GameBoot
{
    public const int BootIndex = 0;

    public static GameAssets Start(Engine engine)
    {
        // The boot reads the designer data afresh, whatever was read before it.
        GameConfig.ResetInstance();
        // An imported save goes in, and an interrupted save is finished or rolled back, before any save file is read.
        string folder = Application.persistentDataPath;
        bool swap = Vell.Data.Saving.SaveSwap.Pending(folder);
        try
        {
            Vell.Data.Saving.SaveSwap.Finish(folder, Vell.Data.Saving.SaveFileSet.Of(GameConfig.Instance));
        }
        finally
        {
            // The preferences were opened with the run; after a swap, even a part-done one, they must be the file's.
            if (swap) PlayerPrefs.Reload();
        }
        Vell.Data.Saving.SaveJournal.Recover(folder);
        var assets = new GameAssets(GameConfig.Instance);
        var config = assets.Config;

        engine.RegisterScene(BootIndex, "Boot", scene => BootScene.Build(scene, assets));
        engine.RegisterScene(config.PersistentScene.Index, config.PersistentScene.name, scene => PersistentScene.Build(scene, assets));
        foreach (var restaurant in config.Restaurants)
        {
            var r = restaurant;
            engine.RegisterScene(r.Scene.Index, r.Scene.name, scene => RestaurantScenes.Build(scene, assets, r));
        }
        engine.Launch(BootIndex);
        return assets;
    }
}
