/*
 * Puts the cloud runner and initializer on one object and, only when game assets are given, adds
 * the sign-in manager and starts the platform sign-in on a second object.
 */
using Vell.Cloud;
using Vell.Platform;
using Vell.Platform.Services.Cloud;

namespace Vell.Scenes;

/// <summary>
/// "Cloud": pumps the completions of cloud calls every frame, runs the cloud start-up check and the sign-in
/// flows; "PlatformSignIn" holds the platform's account sheet.
/// </summary>
public static class CloudBuilder
{
    public const string ObjectName = "Cloud";

    public static GameObject Build(GameAssets? assets = null)
    {
        var cloud = new GameObject(ObjectName);
        cloud.AddComponent<CloudRunner>();
        cloud.AddComponent<FirebaseInitializer>();
        // The database and the channels come from the assets, so a call without them returns an
        // object with just the two components above and leaves PlatformSignIn alone.
        if (assets is null) return cloud;
        var channels = assets.Channels;
        // The manager's fields are filled before it is attached, so they are in place for anything
        // AddComponent runs.
        cloud.AddComponent(new SignInManager
        {
            databaseSO = assets.Config.Database,
            onUserSignedIn = channels.onUserSignedIn,
            onUserSignedOut = channels.onUserSignedOut,
            onUserSignInFailed = channels.onUserSignInFailed,
            onOperationContinueReq = channels.onOperationContinueReq,
            operationContinueChannel = channels.operationContinueChannel,
            onDateRequested = channels.onDateRequested,
            startGoogleSignInProcess = channels.startGoogleSignInProcess,
            startSignOutProcess = channels.startSignOutProcess,
            startDeviceSignInProcess = channels.startDeviceSignInProcess,
            startProviderSignInProcess = channels.startProviderSignInProcess,
            passRestaurantName = channels.passRestaurantName,
            passCountry = channels.passCountry,
        });
        PlatformSignIn.Initialize(new GameObject(PlatformSignIn.RunnerName));
        return cloud;
    }
}
