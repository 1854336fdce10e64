namespace Vell.Channels;

/// <summary>Carries a sound to play: the table entry with its clip and volume.</summary>
public sealed class AudioChannelSO : EventChannelSO<SoundManagerSO.Audio> { }
