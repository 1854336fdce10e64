using System.Text.Json;
using Vell.Platform;
using Vell.Platform.Services.OnlineTime;

namespace Vell.Cloud;

/// <summary>Where the game's two online clocks are and how the stand-in behaves. Read from <c>config/time.json</c>.</summary>
public sealed class TimeSettings
{
    public const string FileName = "time.json";

    public string worldClockHost { get; init; } = "";
    public string timeServerHost { get; init; } = "";
    public float timeLimitSeconds { get; init; } = 10f;

    /// <summary>The longest wait for an online clock a designer may set.</summary>
    public const float MaxTimeLimitSeconds = 300f;
    public TimeServiceSettings standIn { get; init; } = new();

    /// <summary>Either host names the stand-in, so the game must start it.</summary>
    public bool usesStandIn =>
        worldClockHost.Contains(TimeService.StandInToken, StringComparison.Ordinal)
        || timeServerHost.Contains(TimeService.StandInToken, StringComparison.Ordinal);

    /// <summary>
    /// Zero seconds gives TimeSpan.Zero, which means no limit and not an immediate timeout.
    /// </summary>
    public TimeSpan timeLimit => TimeSpan.FromSeconds(timeLimitSeconds);

    /// <summary>
    /// An unknown key throws, so a misspelt name is reported as malformed and does not quietly
    /// leave the default in place.
    /// </summary>
    static readonly JsonSerializerOptions options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    public static TimeSettings Load() => Load(Path.Combine(Application.assetsPath, "config", FileName));

    public static TimeSettings Load(string path)
    {
        TimeSettings? settings;
        try { settings = JsonSerializer.Deserialize<TimeSettings>(File.ReadAllText(path), options); }
        catch (JsonException e) { throw new InvalidDataException($"Time configuration '{path}' is malformed: {e.Message}", e); }
        if (settings is null) throw new InvalidDataException($"Time configuration '{path}' is empty.");
        // No limit at all would leave a dead network's request waiting for ever, the game's date checks with it.
        if (!float.IsFinite(settings.timeLimitSeconds) || settings.timeLimitSeconds <= 0 || settings.timeLimitSeconds > MaxTimeLimitSeconds)
            throw new InvalidDataException($"{FileName}: $.timeLimitSeconds: must be above 0 up to {MaxTimeLimitSeconds} (is {settings.timeLimitSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        settings.standIn.Validate();
        return settings;
    }
}
