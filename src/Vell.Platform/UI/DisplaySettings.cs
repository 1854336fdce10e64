namespace Vell.Platform.UI;

/// <summary>
/// The player's display choices, kept in the preferences: the UI scale ("UI_SCALE", in percent) and the
/// frame-rate cap ("FRAME_RATE_CAP", frames a second while focused, 0 uncapped). Read where they apply, so
/// a change shows from the next frame.
/// </summary>
public static class DisplaySettings
{
    public const string UiScaleKey = "UI_SCALE";
    public const string FrameRateCapKey = "FRAME_RATE_CAP";
    public const string ReduceMotionKey = "REDUCE_MOTION";

    public const int DefaultUiScale = 100;
    public const int DefaultFrameRateCap = 60;

    /// <summary>The UI scales a player can choose, in percent.</summary>
    public static readonly int[] UiScales = [90, 100, 110, 125, 150];

    /// <summary>The caps a player can choose; 0 is uncapped.</summary>
    public static readonly int[] FrameRateCaps = [30, 60, 0];

    public static bool IsValidUiScale(int percent) => Array.IndexOf(UiScales, percent) >= 0;

    public static bool IsValidFrameRateCap(int cap) => Array.IndexOf(FrameRateCaps, cap) >= 0;

    /// <summary>The stored UI scale in percent; the default when none, or an unknown one, is stored.</summary>
    public static int uiScalePercent
    {
        get => Stored(UiScaleKey, DefaultUiScale, IsValidUiScale);
        set
        {
            if (!IsValidUiScale(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A UI scale is one of 90, 100, 110, 125 or 150 percent.");
            PlayerPrefs.SetInt(UiScaleKey, value);
            LayoutVersion.Invalidate();
        }
    }

    /// <summary>The UI scale as a factor (0.9 to 1.5).</summary>
    public static float uiScale => uiScalePercent / 100f;

    /// <summary>The stored frame-rate cap; the default when none, or an unknown one, is stored.</summary>
    public static int frameRateCap
    {
        get => Stored(FrameRateCapKey, DefaultFrameRateCap, IsValidFrameRateCap);
        set
        {
            if (!IsValidFrameRateCap(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A frame-rate cap is 30, 60 or 0 (uncapped).");
            PlayerPrefs.SetInt(FrameRateCapKey, value);
        }
    }

    /// <summary>
    /// Whether motion is reduced ("REDUCE_MOTION", 1): clouds, passers-by, coin flights and popup scaling hold
    /// still; the workers keep moving, since their motion is the game.
    /// </summary>
    public static bool reduceMotion
    {
        get => PlayerPrefs.GetInt(ReduceMotionKey, 0) == 1;
        set => PlayerPrefs.SetInt(ReduceMotionKey, value ? 1 : 0);
    }

    static int Stored(string key, int fallback, Func<int, bool> valid)
    {
        int value = PlayerPrefs.GetInt(key, fallback);
        return valid(value) ? value : fallback;
    }
}
