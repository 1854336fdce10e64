using Vell.Platform;
using Vell.Platform.Services.Analytics;
using Vell.Platform.Services.Cloud;

namespace Vell.Cloud;

/// <summary>Once before the first frame: checks the cloud services, then switches analytics collection on whatever the answer.</summary>
public sealed class FirebaseInitializer : MonoBehaviour
{
    /// <summary>The answer of the last check; none until it has come.</summary>
    public DependencyStatus? status { get; private set; }

    protected override void Awake() => FirebaseManager.Install();

    protected override void Start()
    {
        CloudServices.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(task =>
        {
            status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (status != DependencyStatus.Available) Debug.LogWarning($"Cloud services unavailable: {status}");
            Analytics.SetAnalyticsCollectionEnabled(true);
        });
    }
}
