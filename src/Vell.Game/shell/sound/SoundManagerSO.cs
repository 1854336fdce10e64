using Vell.Channels;
using Vell.Data;
using Vell.Platform;
using Vell.Platform.Audio;

namespace Vell.Shell;

/// <summary>
/// The sound requester any component may hold: finds a sound id in the table and sends the entry to the
/// controller through <see cref="audioChannel"/>, and owns the two saved mute switches.
/// </summary>
public class SoundManagerSO : ScriptableObject
{
    public enum AudioType
    {
        Popup = 0,
        Collect = 1,
        Upgrade = 2,
        Rewarded = 3,
        Purchased = 4,
        Notification = 5,
        Cash = 6,
        Paper = 7,
        Boost = 8,
    }

    /// <summary>One entry of the sound table: a clip and the volume scale it plays at.</summary>
    public record struct Audio(float Volume, AudioClip? Clip, AudioType AudioType);

    public required DatabaseSO DatabaseSO;
    public required AudioChannelSO audioChannel;
    public required BoolChannelSO onMuteMusicSource;
    public required BoolChannelSO onMuteSoundSource;
    public Audio[] soundtrack = [];

    /// <summary>Plays the first table entry of the type. A type with no entry, or an entry with no clip, is a
    /// designer mistake and raises its error; an entry is sent before its clip is checked.</summary>
    public void RequestPlay(AudioType audioType)
    {
        int found = Array.FindIndex(soundtrack, a => a.AudioType == audioType);
        if (found >= 0) audioChannel.RaiseEvent(soundtrack[found]);
        if (found < 0 || soundtrack[found].Clip is null)
            throw new NotImplementedException("AudioType is not implemented: " + audioType);
    }

    /// <summary>Broadcasts both saved switches: music first, then effects.</summary>
    public void Init()
    {
        onMuteMusicSource.RaiseEvent(DatabaseSO.soundSetting.music);
        onMuteSoundSource.RaiseEvent(DatabaseSO.soundSetting.sound);
    }

    /// <summary>Flips the music switch; it is saved with the player database, not here.</summary>
    public void MusicChange()
    {
        DatabaseSO.soundSetting.music = !DatabaseSO.soundSetting.music;
        onMuteMusicSource.RaiseEvent(DatabaseSO.soundSetting.music);
    }

    public void SoundChange()
    {
        DatabaseSO.soundSetting.sound = !DatabaseSO.soundSetting.sound;
        onMuteSoundSource.RaiseEvent(DatabaseSO.soundSetting.sound);
    }

    /// <summary>The requester wired to the run's channels, with the game's sound table.</summary>
    public static SoundManagerSO Create(DatabaseSO database, GameChannels channels) => new()
    {
        name = nameof(SoundManagerSO),
        DatabaseSO = database,
        audioChannel = channels.audioChannel,
        onMuteMusicSource = channels.onMuteMusicSource,
        onMuteSoundSource = channels.onMuteSoundSource,
        soundtrack = SoundTable.Create(),
    };
}
