using Vell.Platform;

/// <summary>The scene that lives from boot to the end of the run: what must outlive a restaurant switch.</summary>
public static class PersistentScene
{
    public static void Build(Scene scene, GameAssets assets)
    {
        var channels = assets.Channels;
        var loader = new GameObject("SceneLoader").AddComponent<SceneLoader>();
        loader.sceneLoadChannel = channels.sceneLoadChannel;
        loader.sceneLoadedChannel = channels.sceneLoadedChannel;
    }
}
