/*
 * Follows DataManager through the engine's life cycle: coming alive, pause, resume, shutdown and
 * deactivation. Each test enables the component on a new GameObject, changes the records in
 * memory, triggers an event and then decodes the files from disk to see what was really written.
 * The database goes to .db and the first restaurant to Restaurant1.rest, both inside the
 * DataFolder.
 */
using Vell.Data;
using Vell.Data.Saving;
using Vell.Platform;

namespace Vell.Game.Tests.Persistence;

public sealed class DataManagerTests : IDisposable
{
    /// <summary>
    /// Initialisers run in textual order, so the engine is already launched when the next field
    /// loads the config.
    /// </summary>
    readonly DataFolder folder = new();
    readonly GameConfig run = GameConfig.Load(Path.Combine(Application.assetsPath, GameConfig.FolderName));

    public void Dispose() => folder.Dispose();

    ConfigurationSO Config => run.Restaurants[0].Configuration;

    DataManager Enable()
    {
        var host = new GameObject("DataManager");
        return host.AddComponent(new DataManager { DatabaseSO = run.Database, ConfigSO = Config });
    }

    double SavedCash() => SaveRecordFormat.Decode<DatabaseSO.SaveData>(File.ReadAllBytes(folder.File(".db"))).cash;

    int SavedLevel() => SaveRecordFormat.Decode<ConfigurationSO.SaveData>(File.ReadAllBytes(folder.File("Restaurant1.rest"))).Level;

    [Fact]
    public void Coming_alive_reads_both_files_creating_them_on_the_first_run()
    {
        Enable();

        Assert.True(Config.IsLoaded);
        Assert.True(run.Database.IsLoaded);
        Assert.Equal([".db", "Restaurant1.rest"], folder.Files());
        // The first run leaves a database file of zero bytes, so SavedCash has a record to decode
        // only after a save.
        Assert.Equal(0, new FileInfo(folder.File(".db")).Length);
    }

    [Fact]
    public void Each_file_is_written_once_per_load_and_again_after_a_resume()
    {
        Enable();
        folder.Frames(1);
        run.Database.cash = 500;
        Config.Restaurant.Level = 4;

        // This pause writes 500 and 4; the 600 and 5 set next stay in memory only.
        folder.Engine.SetPaused(true);
        run.Database.cash = 600;
        Config.Restaurant.Level = 5;
        folder.Engine.Shutdown();

        // the quit after the background wrote nothing more
        Assert.Equal((500.0, 4), (SavedCash(), SavedLevel()));
    }

    [Fact]
    public void A_resume_allows_the_next_background_to_write()
    {
        Enable();
        folder.Engine.SetPaused(true);
        // Without this resume the second pause would write nothing, because the first one already
        // used up the write for this load.
        folder.Engine.SetPaused(false);
        run.Database.cash = 700;
        Config.Restaurant.Level = 6;
        folder.Engine.SetPaused(true);

        Assert.Equal((700.0, 6), (SavedCash(), SavedLevel()));
    }

    [Fact]
    public void Unloading_the_scene_saves_and_the_next_scene_keeps_the_progress_in_memory()
    {
        var manager = Enable();
        var floor = new KitchenData { level = 1, floor = 0 };
        Config.Restaurant.KitchenDatas.Add(floor);

        manager.gameObject.SetActive(false);
        Assert.Single(SaveRecordFormat.Decode<ConfigurationSO.SaveData>(File.ReadAllBytes(folder.File("Restaurant1.rest"))).KitchenDatas);

        manager.gameObject.SetActive(true);
        // Same compares references: reading the file again would give a new KitchenData, so this
        // shows that the list in memory was kept.
        Assert.Same(floor, Config.Restaurant.KitchenDatas[0]);
        Assert.False(manager.savingConfig);
    }
}
