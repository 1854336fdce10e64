/*
 * Switches restaurants by additive loading, so the persistent scene stays loaded throughout. A
 * request first unloads previousScene, and the unload's completion starts the load, whose own
 * completion raises sceneLoadedChannel. This component also listens to that channel, so the
 * announcement is what records the scene to unload next, including the opening restaurant that
 * Loading brings in.
 */
using Vell.Channels;
using Vell.Input;
using Vell.Platform;

namespace Vell.Shell;

/// <summary>
/// Lives in the persistent scene and switches restaurants: unload the current one, load the requested one,
/// make it active and announce it. Driven only by its two channels.
/// </summary>
public class SceneLoader : MonoBehaviour
{
    public SceneLoadChannelSO sceneLoadChannel = null!;
    public SceneLoadChannelSO sceneLoadedChannel = null!;
    public SceneSO? previousScene;
    public SceneSO? pendingScene;

    protected override void OnEnable()
    {
        sceneLoadChannel.OnEventRaised += sceneLoadRequested;
        sceneLoadedChannel.OnEventRaised += sceneLoaded;
    }

    protected override void OnDisable()
    {
        sceneLoadChannel.OnEventRaised -= sceneLoadRequested;
        sceneLoadedChannel.OnEventRaised -= sceneLoaded;
    }

    void sceneLoadRequested(SceneSO scene)
    {
        pendingScene = scene;
        if (previousScene is null)
        {
            LoadPending();
            return;
        }
        var unload = SceneManager.UnloadSceneAsync(previousScene.Index);
        // Without an unload operation there is no completion to wait for, so the load starts at
        // once.
        if (unload is null) LoadPending();
        else unload.completed += _ => LoadPending();
    }

    void LoadPending()
    {
        // Kept in a local because a later request can overwrite pendingScene during the load, and
        // the callback must announce the scene it loaded.
        var target = pendingScene!;
        SceneManager.LoadSceneAsync(target.Index, LoadSceneMode.Additive).completed += _ =>
        {
            var scene = SceneManager.GetSceneByBuildIndex(target.Index);
            if (scene is not null) SceneManager.SetActiveScene(scene);
            sceneLoadedChannel.RaiseEvent(target);
        };
    }

    void sceneLoaded(SceneSO scene)
    {
        previousScene = scene;
        InputManagement.DisableGameActions();
        InputManagement.EnableQuitGameAction();
    }
}
