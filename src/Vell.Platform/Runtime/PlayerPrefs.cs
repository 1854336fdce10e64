using System.Text.Json;

namespace Vell.Platform;

/// <summary>
/// The key-value preference store, kept as a small JSON file in the data folder. Every change is written
/// through (atomically), so a crash never loses a choice the player made.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    static readonly object gate = new();
    static Dictionary<string, JsonElement> values = new();
    static string? filePath;

    internal static void Open(string path)
    {
        lock (gate)
        {
            filePath = path;
            values = new();
            if (!File.Exists(path)) return;
            try
            {
                values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(path)) ?? new();
            }
            catch (Exception e) when (e is JsonException or IOException)
            {
                Debug.LogError($"Preferences file {path} is unreadable and was reset: {e.Message}");
            }
        }
    }

    public static bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : defaultValue;
    }

    public static void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));

    public static void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    public static void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value));

    public static void DeleteKey(string key)
    {
        lock (gate)
            if (values.Remove(key)) Save();
    }

    public static void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            Save();
        }
    }

    static void Set(string key, JsonElement value)
    {
        lock (gate)
        {
            values[key] = value;
            Save();
        }
    }

    public static void Save()
    {
        lock (gate)
        {
            if (filePath is null) return;
            var temp = filePath + ".tmp";
            try
            {
                File.WriteAllText(temp, JsonSerializer.Serialize(values));
                File.Move(temp, filePath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The values stay in memory; the next change or the quit tries again.
                Debug.LogWarning($"Preferences could not be saved: {e.Message}");
                try { File.Delete(temp); }
                catch (Exception gone) when (gone is IOException or UnauthorizedAccessException) { }
            }
        }
    }
}
