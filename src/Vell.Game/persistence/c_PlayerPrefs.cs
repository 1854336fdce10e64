/*
 * Forwards each preference call unchanged to the platform's store, keeping no state or cache of
 * its own, so results and failures are the store's.
 */
using Vell.Platform;

namespace Vell.Data.Saving;

/// <summary>The game's pass-through to the platform's preference store.</summary>
public static class c_PlayerPrefs
{
    /// <summary>
    /// The text is the stored key itself, so changing it leaves values saved under the old text
    /// unfound.
    /// </summary>
    public const string SELECTED_LANGUAGE = "SELECTED_LANGUAGE";
    public const string FIRST_SESSION = "FIRST_SESSION";

    public static bool HasKey(string key) => PlayerPrefs.HasKey(key);

    /// <summary>
    /// No default is passed, so the store decides what a missing key gives; HasKey tells the cases
    /// apart.
    /// </summary>
    public static int GetInt(string key) => PlayerPrefs.GetInt(key);

    public static string GetString(string key) => PlayerPrefs.GetString(key);

    public static float GetFloat(string key) => PlayerPrefs.GetFloat(key);

    public static void SetInt(string key, int value) => PlayerPrefs.SetInt(key, value);

    public static void SetFloat(string key, float value) => PlayerPrefs.SetFloat(key, value);

    public static void SetString(string key, string value) => PlayerPrefs.SetString(key, value);

    public static void DeleteKey(string key) => PlayerPrefs.DeleteKey(key);

    public static void DeleteAll() => PlayerPrefs.DeleteAll();

    public static void Save() => PlayerPrefs.Save();
}
