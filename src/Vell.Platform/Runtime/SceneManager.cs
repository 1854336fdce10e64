namespace Vell.Platform;

/// <summary>The game's view of scene loading, by build index.</summary>
public static class SceneManager
{
    static SceneRegistry Registry => (Engine.Current ?? throw new InvalidOperationException("No engine is running.")).scenes;

    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        if (mode != LoadSceneMode.Additive) throw new NotSupportedException("Scenes are loaded additively.");
        return Registry.LoadAsync(buildIndex);
    }

    public static AsyncOperation? UnloadSceneAsync(int buildIndex) => Registry.UnloadAsync(buildIndex);

    public static Scene? GetSceneByBuildIndex(int buildIndex) => Registry.GetByBuildIndex(buildIndex);

    public static bool SetActiveScene(Scene scene) => Registry.SetActive(scene);

    public static Scene? GetActiveScene() => Registry.active;

    public static int sceneCount => Registry.Loaded.Count;

    public static Scene GetSceneAt(int index) => Registry.Loaded[index];

    /// <summary>An object in any loaded scene by its path of names from the scene root.</summary>
    public static GameObject? Find(string path) => Registry.Find(path);

    /// <summary>Simulated load time, so tests can make a load outlast the loading bar.</summary>
    public static float simulatedLoadSeconds
    {
        get => Registry.loadSeconds;
        set => Registry.loadSeconds = value;
    }
}
