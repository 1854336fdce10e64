using Vell.Platform;

namespace Vell.Services;

/// <summary>The ad unit ids of one platform.</summary>
public sealed class AdConfigSO : ScriptableObject
{
    /// <summary>Held for completeness; the game shows no banners.</summary>
    public string BannerID = "";
    public string InterstitialID = "";
}
