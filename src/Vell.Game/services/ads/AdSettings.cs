/*
 * Reads the ad configuration from JSON and checks its network part before handing it out.
 * Malformed content surfaces as InvalidDataException naming the path, while a missing file keeps
 * its own I/O exception.
 */
using System.Text.Json;
using Vell.Platform;
using Vell.Platform.Services.Ads;

namespace Vell.Services;

/// <summary>The ad configuration of the game: ad unit ids per platform, the outbound links, and how the
/// stand-in network behaves. Read from <c>config/ads.json</c>.</summary>
public sealed class AdSettings
{
    public const string FileName = "ads.json";

    /// <summary>
    /// A section absent from the file keeps the default given here.
    /// </summary>
    public AdConfigSO android { get; init; } = new() { name = "AndroidAdConfig" };
    public AdConfigSO ios { get; init; } = new() { name = "IOSAdConfig" };
    public string appFacebookLink { get; init; } = "";
    public string iosStoreLink { get; init; } = "";
    public string androidStoreLink { get; init; } = "";
    public AdNetworkSettings network { get; init; } = new();

    /// <summary>
    /// The ad unit ids are public fields, which the serializer skips unless IncludeFields is set.
    /// </summary>
    static readonly JsonSerializerOptions options = new() { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip };

    public static AdSettings Load() => Load(Path.Combine(Application.assetsPath, "config", FileName));

    public static AdSettings Load(string path)
    {
        AdSettings? settings;
        try { settings = JsonSerializer.Deserialize<AdSettings>(File.ReadAllText(path), options); }
        catch (JsonException e) { throw new InvalidDataException($"Ad configuration '{path}' is malformed: {e.Message}", e); }
        // Only the JSON literal null gets here; a file without content already fails as malformed
        // above.
        if (settings is null) throw new InvalidDataException($"Ad configuration '{path}' is empty.");
        settings.network.Validate();
        return settings;
    }
}
