using Vell.Platform;

namespace Vell.Desktop.Window;

/// <summary>The player's frame-rate cap (30, 60 or uncapped), kept with the other preferences.</summary>
public static class FrameRateSetting
{
    public const string Key = "FRAME_RATE_CAP";

    /// <summary>True for a cap a player can choose: 30, 60, or 0 for uncapped.</summary>
    public static bool IsValid(int cap) => Array.IndexOf(FramePacer.Caps, cap) >= 0;

    /// <summary>The stored cap; the default when none, or an unknown one, is stored.</summary>
    public static int Load()
    {
        int cap = PlayerPrefs.GetInt(Key, FramePacer.DefaultCap);
        return IsValid(cap) ? cap : FramePacer.DefaultCap;
    }

    public static void Save(int cap)
    {
        if (!IsValid(cap)) throw new ArgumentOutOfRangeException(nameof(cap), cap, "A frame-rate cap is 30, 60 or 0 (uncapped).");
        PlayerPrefs.SetInt(Key, cap);
    }
}
