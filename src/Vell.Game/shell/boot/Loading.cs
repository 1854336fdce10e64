using System.Collections;
using Vell.Channels;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Shell;

/// <summary>
/// The boot scene's component: loads the persistent scene, then the opening restaurant behind a loading
/// bar that always runs for <see cref="loadingTime"/> seconds, then hands over and unloads the boot scene.
/// </summary>
public class Loading : MonoBehaviour
{
    public SceneLoadChannelSO sceneLoadedChannel = null!;
    public VoidChannelSO onDateRequested = null!;
    public GameSceneSO openingScene = null!;
    public SceneWithoutConfigSO persistantScene = null!;
    public AsyncOperation? asyncOperation;
    public float loadingTime = 2f;
    public Text progressText = null!;
    public Image progressFill = null!;

    protected override void Start()
    {
        var persistent = SceneManager.LoadSceneAsync(persistantScene.Index, LoadSceneMode.Additive);
        persistent.completed += _ => StartCoroutine(LoadingBar());
    }

    IEnumerator LoadingBar()
    {
        asyncOperation = SceneManager.LoadSceneAsync(openingScene.Index, LoadSceneMode.Additive);
        asyncOperation.allowSceneActivation = false;
        asyncOperation.completed += OpeningSceneLoaded;
        double startedAt = Time.time;
        for (double elapsed = 0; elapsed < loadingTime; elapsed = Time.time - startedAt)
        {
            ShowProgress((float)(elapsed / loadingTime));
            yield return null;
        }
        asyncOperation.allowSceneActivation = true;
    }

    void ShowProgress(float fraction)
    {
        // Halves go to the even neighbour, like every rounding in the game.
        progressText.text = Math.Round(fraction * 100.0, MidpointRounding.ToEven).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        progressFill.fillAmount = fraction;
    }

    void OpeningSceneLoaded(AsyncOperation _)
    {
        var opening = SceneManager.GetSceneByBuildIndex(openingScene.Index);
        if (opening is not null) SceneManager.SetActiveScene(opening);
        sceneLoadedChannel.RaiseEvent(openingScene);
        onDateRequested.RaiseEvent();
        SceneManager.UnloadSceneAsync(0);
    }
}
