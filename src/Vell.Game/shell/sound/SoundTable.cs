using Vell.Platform.Audio.Synth;

namespace Vell.Shell;

/// <summary>The game's sound table: which clip each sound id plays, and how loud next to the music.</summary>
public static class SoundTable
{
    public static SoundManagerSO.Audio[] Create() =>
    [
        new(0.7f, GameSounds.Popup, SoundManagerSO.AudioType.Popup),
        new(0.6f, GameSounds.Collect, SoundManagerSO.AudioType.Collect),
        new(0.8f, GameSounds.Upgrade, SoundManagerSO.AudioType.Upgrade),
        new(0.8f, GameSounds.Rewarded, SoundManagerSO.AudioType.Rewarded),
        new(0.8f, GameSounds.Purchased, SoundManagerSO.AudioType.Purchased),
        new(0.7f, GameSounds.Notification, SoundManagerSO.AudioType.Notification),
        // Coins land in bursts: each one quieter so a burst does not drown the rest.
        new(0.35f, GameSounds.Cash, SoundManagerSO.AudioType.Cash),
        new(0.7f, GameSounds.Paper, SoundManagerSO.AudioType.Paper),
        new(0.8f, GameSounds.Boost, SoundManagerSO.AudioType.Boost),
    ];

    /// <summary>Volume of the background music source.</summary>
    public const float MusicVolume = 0.45f;
}
