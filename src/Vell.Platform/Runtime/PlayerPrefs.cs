namespace Vell.Platform;

/// <summary>The key-value preference store of the current run (see <see cref="PreferenceStore"/>).</summary>
public static class PlayerPrefs
{
    public const string FileName = PreferenceStore.FileName;

    static PreferenceStore store => RunState.Current.preferences;

    public static bool HasKey(string key) => store.HasKey(key);

    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);

    public static void SetString(string key, string value) => store.SetString(key, value);

    public static void SetInt(string key, int value) => store.SetInt(key, value);

    public static void SetFloat(string key, float value) => store.SetFloat(key, value);

    public static void DeleteKey(string key) => store.DeleteKey(key);

    public static void DeleteAll() => store.DeleteAll();

    public static void Save() => store.Save();

    /// <summary>Reads the preference file again, after another one took its place before any game code read it.</summary>
    public static void Reload() => store.Reopen();
}
