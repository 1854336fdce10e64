using System.Text.Json;
using Vell.Platform;

namespace Vell.Cloud.Saves;

/// <summary>
/// What this machine knows of its cloud saves, kept in the data folder beside the saves (not one of them: an
/// import or a download leaves it alone): its device id, the account it shares with, the last generation it
/// shared and the fingerprint of the game it shared then, so that a change waits for upload across restarts.
/// </summary>
public sealed class CloudSyncState
{
    public const string FileName = "cloud-sync.json";

    public string deviceId { get; set; } = "";
    public bool enabled { get; set; } = true;
    public string userId { get; set; } = "";
    public long sharedGeneration { get; set; }
    public string sharedFingerprint { get; set; } = "";
    /// <summary>When it last agreed with the cloud, in the saves' date form; empty: never.</summary>
    public string lastSynced { get; set; } = "";
    /// <summary>A snapshot staged to replace the game at the next start: what to record once the files show it landed.</summary>
    public long applyingGeneration { get; set; }
    public string applyingFingerprint { get; set; } = "";
    public string landedFingerprint { get; set; } = "";

    public static CloudSyncState Load(string folder)
    {
        string path = Path.Combine(folder, FileName);
        CloudSyncState? state = null;
        try
        {
            if (File.Exists(path)) state = JsonSerializer.Deserialize<CloudSyncState>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Forgetting what was shared only means the next sync compares afresh (a question rather than a loss).
            Debug.LogWarning($"{FileName} cannot be read ({e.Message}); cloud saves compare afresh.");
        }
        state ??= new CloudSyncState();
        if (state.deviceId.Length == 0) state.deviceId = Guid.NewGuid().ToString("N");
        return state;
    }

    public CloudSyncState Copy() => (CloudSyncState)MemberwiseClone();

    /// <summary>Written whole through a temporary file.</summary>
    public void Save(string folder)
    {
        string path = Path.Combine(folder, FileName), temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, JsonSerializer.Serialize(this));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{FileName} not written: {e.Message}");
        }
    }
}
