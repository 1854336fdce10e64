/*
 * Keeps preferences in a dictionary and rewrites the whole file after each change. Open sets the
 * path and loads the file; before that, getters see only values set in memory, and Save returns
 * without writing. The setters go through Set, which stores the element and then calls Save. The
 * getters check the stored JSON kind and return the caller's default when it doesn't fit.
 */
using System.Text.Json;

namespace Vell.Platform;

/// <summary>
/// One run's key-value preferences, kept as a small JSON file in the data folder. Every change is written
/// through (atomically), so a crash never loses a choice the player made.
/// </summary>
internal sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>
    /// Guards values and filePath. Methods call each other while holding it (Set calls Save, Reopen
    /// calls Open), which works because a thread may re-enter a lock it already holds.
    /// </summary>
    readonly object gate = new();
    Dictionary<string, JsonElement> values = new();
    string? filePath;

    internal void Open(string path)
    {
        lock (gate)
        {
            filePath = path;
            // Emptied before the file is looked at, so a missing or unreadable file leaves an
            // empty store rather than the previous file's values.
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

    /// <summary>Reads the file again, dropping what is in memory: another file was put in its place.</summary>
    internal void Reopen()
    {
        lock (gate)
            if (filePath is not null) Open(filePath);
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;
    }

    /// <summary>
    /// A number must fit an int exactly: after SetFloat(key, 2.5f) this returns the default, while
    /// GetFloat after SetInt(key, 3) returns 3.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : defaultValue;
    }

    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void DeleteKey(string key)
    {
        lock (gate)
            if (values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            Save();
        }
    }

    void Set(string key, JsonElement value)
    {
        lock (gate)
        {
            values[key] = value;
            Save();
        }
    }

    public void Save()
    {
        lock (gate)
        {
            if (filePath is null) return;
            // Written in full beside the target and then moved over it, so a write that fails
            // midway leaves the previous preferences file intact.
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
