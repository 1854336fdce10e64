using Vell.Platform;

namespace Vell.Shell;

/// <summary>
/// The player's music and effects volumes, 0 to 1, kept in the preferences. They scale the sources beside the
/// on/off switches, which keep their own meaning: a volume of 0 is silence, not a switch turned off.
/// </summary>
public static class SoundVolumes
{
    public const string MusicKey = "MUSIC_VOLUME";
    public const string SoundKey = "SOUND_VOLUME";

    /// <summary>Raised after either volume changed.</summary>
    public static event Action? changed
    {
        add => RunState.Current.Part<Listeners>().changed += value;
        remove => RunState.Current.Part<Listeners>().changed -= value;
    }

    // The run's sources listen; a new run starts with none.
    sealed class Listeners
    {
        public Action? changed;
    }

    public static float music
    {
        get => Read(MusicKey);
        set => Write(MusicKey, value);
    }

    public static float sound
    {
        get => Read(SoundKey);
        set => Write(SoundKey, value);
    }

    static float Read(string key) => PlayerPrefs.GetFloat(key, 1f) is var v && float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    static void Write(string key, float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        if (value == Read(key) && PlayerPrefs.HasKey(key)) return;
        PlayerPrefs.SetFloat(key, value);
        RunState.Current.Part<Listeners>().changed?.Invoke();
    }
}
