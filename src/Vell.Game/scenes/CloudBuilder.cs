using Vell.Cloud;
using Vell.Platform;
using Vell.Platform.Services.Cloud;

/// <summary>"Cloud": pumps the completions of cloud calls every frame and runs the cloud start-up check.</summary>
public static class CloudBuilder
{
    public const string ObjectName = "Cloud";

    public static GameObject Build()
    {
        var cloud = new GameObject(ObjectName);
        cloud.AddComponent<CloudRunner>();
        cloud.AddComponent<FirebaseInitializer>();
        return cloud;
    }
}
