/*
 * Turns sound requests and saved sound settings into changes on two audio sources, one for looping
 * music and one for effects. Build wires the channels and sources while the object is inactive,
 * and activation then subscribes the handlers. Effect entries and mute flags arrive through
 * channels that SoundManagerSO raises, while volume changes come from SoundVolumes. Music is
 * rendered as a task, and a coroutine assigns and plays the clip once it is ready.
 */
using Vell.Channels;
using Vell.Platform;
using Vell.Platform.Audio;
using Vell.Platform.Audio.Synth;

namespace Vell.Shell;

/// <summary>Plays every requested effect on its effects source and mutes music or effects when told.</summary>
public class SoundController : MonoBehaviour
{
    public AudioChannelSO audioChannel = null!;
    public BoolChannelSO onMuteMusicSource = null!;
    public BoolChannelSO onMuteSoundSource = null!;
    public AudioSource musicSource = null!;
    public AudioSource soundSource = null!;

    /// <summary>The music while it is still being rendered; it starts once ready.</summary>
    public Task<AudioClip>? pendingMusic;

    protected override void Start()
    {
        if (pendingMusic is not null) StartCoroutine(PlayMusicWhenReady());
    }

    System.Collections.IEnumerator PlayMusicWhenReady()
    {
        var task = pendingMusic!;
        // IsCompleted is also true for a failed or cancelled task, so the wait ends in those cases
        // too and the success check must come before Result is read.
        yield return new WaitUntil(() => task.IsCompleted);
        pendingMusic = null;
        if (!task.IsCompletedSuccessfully)
        {
            Debug.LogError($"The music could not be made: {task.Exception?.GetBaseException().Message}");
            yield break;
        }
        musicSource.clip = task.Result;
        musicSource.Play();
    }

    protected override void OnEnable()
    {
        audioChannel.OnEventRaised += Play;
        onMuteMusicSource.OnEventRaised += MuteMusicSource;
        onMuteSoundSource.OnEventRaised += MuteSoundSource;
        SoundVolumes.changed += ApplyVolumes;
        // The event reports only later changes, so the stored volumes are applied once here,
        // including any changed while this was disabled.
        ApplyVolumes();
    }

    protected override void OnDisable()
    {
        audioChannel.OnEventRaised -= Play;
        onMuteMusicSource.OnEventRaised -= MuteMusicSource;
        onMuteSoundSource.OnEventRaised -= MuteSoundSource;
        SoundVolumes.changed -= ApplyVolumes;
    }

    // The player's volumes scale the sources; muting stays the switches' business.
    void ApplyVolumes()
    {
        // With the base of 0.45, a player setting of 0.5 gives 0.225. Effects need no base here
        // because each table entry brings its own volume to Play.
        musicSource.volume = SoundTable.MusicVolume * SoundVolumes.music;
        soundSource.volume = SoundVolumes.sound;
    }

    public void Play(SoundManagerSO.Audio audio)
    {
        try
        {
            // RequestPlay raises an entry before checking its clip, so Clip can be null here.
            soundSource.PlayOneShot(audio.Clip!, audio.Volume);
        }
        catch (Exception e)
        {
            Debug.LogError($"Could not play {audio.AudioType}: {e.Message}");
            throw;
        }
    }

    /// <summary>
    /// SoundManagerSO passes soundSetting.music unchanged, so a saved true means muted.
    /// </summary>
    public void MuteMusicSource(bool mute) => musicSource.mute = mute;

    public void MuteSoundSource(bool mute) => soundSource.mute = mute;

    /// <summary>
    /// Creates "SoundController" with its two sources, "MusicSource" (the background loop, playing from the
    /// start) and "SoundSource" (effects), listening to the requester's channels.
    /// </summary>
    public static SoundController Build(SoundManagerSO soundManager, Transform? parent = null)
    {
        var root = new GameObject("SoundController", parent);
        // Keeps OnEnable from running inside AddComponent, before the channels and sources it uses
        // are assigned.
        root.SetActive(false);
        var music = new GameObject("MusicSource", root.transform).AddComponent<AudioSource>();
        music.loop = true;
        music.playOnAwake = true;
        music.volume = SoundTable.MusicVolume;
        var effects = new GameObject("SoundSource", root.transform).AddComponent<AudioSource>();
        var controller = root.AddComponent<SoundController>();
        controller.audioChannel = soundManager.audioChannel;
        controller.onMuteMusicSource = soundManager.onMuteMusicSource;
        controller.onMuteSoundSource = soundManager.onMuteSoundSource;
        controller.musicSource = music;
        controller.soundSource = effects;
        controller.pendingMusic = GameSounds.MusicInBackground;
        root.SetActive(true);
        return controller;
    }
}
