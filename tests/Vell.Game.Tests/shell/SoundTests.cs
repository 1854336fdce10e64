/*
 * Tests the path of a sound from a request by type, through the audio channel, to the sources of
 * the SoundController and the mixer, and the two mute settings that travel over channels of their
 * own. The manager looks up an entry in its soundtrack and raises it; the test's list and, where a
 * controller is built, that controller receive it. The fixture puts a readable mixer in place of
 * the audio backend, so tests can count voices and measure peaks. Tests that need the music
 * running go through BuildWithMusic, which waits for its background work before stepping frames.
 */
using Vell.Data;
using Vell.Platform;
using Vell.Platform.Audio;

namespace Vell.Game.Tests.Shell;

public sealed class SoundTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in this order and before the constructor body, so the engine and the
    /// mixer exist before the sound objects are made.
    /// </summary>
    readonly ShellFixture fx = new();
    readonly DatabaseSO database = new();
    readonly GameChannels channels = new();
    readonly SoundManagerSO sounds;
    readonly List<SoundManagerSO.Audio> sent = new();

    public SoundTests()
    {
        sounds = SoundManagerSO.Create(database, channels);
        // Records what goes over the channel, independent of any controller, so a request can be
        // checked without playing it.
        channels.audioChannel.OnEventRaised += sent.Add;
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// A constant level makes the peak predictable: level times volume. 4410 samples at 44100 Hz
    /// last 0.1 s.
    /// </summary>
    static AudioClip Tone(string name, float level = 0.5f) => AudioClip.Create(name, Enumerable.Repeat(level, 4410).ToArray(), 44100);

    [Fact]
    public void EverySoundIdHasExactlyOneEntryWithAClip()
    {
        foreach (var type in Enum.GetValues<SoundManagerSO.AudioType>())
        {
            // Assert.Single fails on no match as well as on two, so a new enum value without a
            // soundtrack entry breaks this test.
            var entry = Assert.Single(sounds.soundtrack, a => a.AudioType == type);
            Assert.NotNull(entry.Clip);
            Assert.InRange(entry.Volume, 0.1f, 1f);
        }
    }

    [Fact]
    public void ARequestSendsTheFirstEntryOfItsTypeOnly()
    {
        var first = new SoundManagerSO.Audio(0.3f, Tone("first"), SoundManagerSO.AudioType.Cash);
        // The popup in front shows that the search goes by type, and the second Cash entry shows
        // that it stops at the first match.
        sounds.soundtrack = [new(1f, Tone("popup"), SoundManagerSO.AudioType.Popup), first, new(0.9f, Tone("second"), SoundManagerSO.AudioType.Cash)];

        sounds.RequestPlay(SoundManagerSO.AudioType.Cash);

        Assert.Equal(new[] { first }, sent);
    }

    [Fact]
    public void AMissingTypeSendsNothingAndReportsItsError()
    {
        sounds.soundtrack = [new(1f, Tone("popup"), SoundManagerSO.AudioType.Popup)];

        var e = Assert.Throws<NotImplementedException>(() => sounds.RequestPlay(SoundManagerSO.AudioType.Boost));

        Assert.Equal("AudioType is not implemented: Boost", e.Message);
        Assert.Empty(sent);
    }

    [Fact]
    public void AnEntryWithoutAClipIsSentAndThenReported()
    {
        sounds.soundtrack = [new(1f, null, SoundManagerSO.AudioType.Paper)];

        // The entry is raised before the missing clip is reported, so listeners have already
        // received it when the exception arrives.
        Assert.Throws<NotImplementedException>(() => sounds.RequestPlay(SoundManagerSO.AudioType.Paper));

        Assert.Single(sent);
    }

    /// <summary>
    /// Makes a request from Update in each frame, so that the exception for a missing type is
    /// thrown inside the engine's frame loop instead of in the test.
    /// </summary>
    sealed class Requester : MonoBehaviour
    {
        public SoundManagerSO sounds = null!;
        public SoundManagerSO.AudioType type;
        public int updates;

        protected override void Update()
        {
            updates++;
            sounds.RequestPlay(type);
        }
    }

    [Fact]
    public void AMissingSoundIsLoggedWhileTheGameGoesOn()
    {
        var controller = SoundController.Build(sounds);
        sounds.soundtrack = sounds.soundtrack.Where(a => a.AudioType != SoundManagerSO.AudioType.Boost).ToArray();
        // The component is passed in ready-made, so its fields are set before its first Update.
        var requester = new GameObject("Requester").AddComponent(new Requester { sounds = sounds, type = SoundManagerSO.AudioType.Boost });

        fx.Frames(3);

        // Three updates and three errors in three frames: the exception neither disables the
        // component nor is reported just once.
        Assert.Equal(3, requester.updates);
        Assert.Equal(3, fx.Errors.Count(e => e.Contains("AudioType is not implemented: Boost")));
        Assert.True(controller.musicSource.isPlaying);
    }

    [Fact]
    public void AFailedPlayIsLoggedAndPassedOn()
    {
        var controller = SoundController.Build(sounds);

        // Play logs the failure and then lets the exception through, so the caller sees it too;
        // the log line names the audio type.
        Assert.Throws<ArgumentNullException>(() => controller.Play(new SoundManagerSO.Audio(1f, null, SoundManagerSO.AudioType.Cash)));

        Assert.Contains(fx.Errors, e => e.StartsWith("Could not play Cash", StringComparison.Ordinal));
    }

    [Fact]
    public void TogglingMusicTwiceRestoresTheSettingAndRaisesTwice()
    {
        var raised = new List<bool>();
        channels.onMuteMusicSource.OnEventRaised += raised.Add;
        var effects = new List<bool>();
        channels.onMuteSoundSource.OnEventRaised += effects.Add;

        // The setting starts as false, so the first call stores and raises true and the second
        // false. The effects channel is watched to show that it stays out of this.
        sounds.MusicChange();
        Assert.True(database.soundSetting.music);
        sounds.MusicChange();

        Assert.Equal(new[] { true, false }, raised);
        Assert.False(database.soundSetting.music);
        Assert.Empty(effects);
        Assert.False(database.soundSetting.sound);
    }

    [Fact]
    public void InitBroadcastsMusicThenSoundAsSaved()
    {
        // Music is set and sound left at false, so swapped values would show as well as a swapped
        // order.
        database.soundSetting.music = true;
        var order = new List<string>();
        channels.onMuteMusicSource.OnEventRaised += v => order.Add("music:" + v);
        channels.onMuteSoundSource.OnEventRaised += v => order.Add("sound:" + v);

        sounds.Init();

        Assert.Equal(new[] { "music:True", "sound:False" }, order);
    }

    /// <summary>The music is made off the main thread and starts on the first frame after it is ready.</summary>
    SoundController BuildWithMusic()
    {
        var controller = SoundController.Build(sounds);
        // Blocks until the background work is done; otherwise the number of frames until the music
        // starts would depend on the speed of another thread.
        controller.pendingMusic!.Wait();
        fx.Frames(2);
        return controller;
    }

    [Fact]
    public void TheControllerPlaysMusicFromTheStartAndEffectsOnItsEffectsSource()
    {
        var controller = BuildWithMusic();
        Assert.Equal("SoundController", controller.gameObject.name);
        Assert.Same(controller.musicSource, controller.gameObject.Find("MusicSource")!.GetComponent<AudioSource>());
        Assert.Same(controller.soundSource, controller.gameObject.Find("SoundSource")!.GetComponent<AudioSource>());
        Assert.True(controller.musicSource.isPlaying && controller.musicSource.loop);

        sounds.RequestPlay(SoundManagerSO.AudioType.Upgrade);

        Assert.Equal(1, controller.soundSource.playingOneShots);
        // One voice is the looping music, the other the one-shot effect.
        Assert.Equal(2, fx.Mixer.voiceCount);
    }

    [Fact]
    public void MutedEffectsPlayInaudiblyAndUnmutingDoesNotReplayThem()
    {
        var controller = SoundController.Build(sounds);
        // With the music stopped, the peaks measured below come from the effect alone.
        controller.musicSource.Stop();
        sounds.soundtrack = [new(1f, Tone("short"), SoundManagerSO.AudioType.Cash)];

        sounds.SoundChange();
        Assert.True(controller.soundSource.mute);
        sounds.RequestPlay(SoundManagerSO.AudioType.Cash);
        Assert.Equal(1, controller.soundSource.playingOneShots);
        // Pulls exactly the length of the clip, 4410 samples. The muted effect is used up in
        // silence, which is why no one-shot is left to be heard after unmuting.
        Assert.Equal(0f, fx.PullPeak(4410));

        sounds.SoundChange();
        Assert.False(controller.soundSource.mute);
        Assert.Equal(0, controller.soundSource.playingOneShots);
        Assert.Equal(0f, fx.PullPeak(4410));

        sounds.RequestPlay(SoundManagerSO.AudioType.Cash);
        // Clip level 0.5 times entry volume 1 gives 0.5, compared to three decimals.
        Assert.Equal(0.5f, fx.PullPeak(4410), 3);
    }

    [Fact]
    public void MutingMusicTouchesOnlyTheMusicSource()
    {
        var controller = BuildWithMusic();

        sounds.MusicChange();

        Assert.Equal((true, false), (controller.musicSource.mute, controller.soundSource.mute));
        Assert.True(controller.musicSource.isPlaying, "muted music keeps its place in the loop");
    }

    [Fact]
    public void ADisabledControllerNoLongerListens()
    {
        var controller = SoundController.Build(sounds);
        controller.gameObject.SetActive(false);

        sounds.RequestPlay(SoundManagerSO.AudioType.Popup);
        sounds.MusicChange();

        Assert.Equal(0, fx.Mixer.voiceCount);
        Assert.False(controller.musicSource.mute);
        // Counted on the music channel, where the controller would be the one listener; the audio
        // channel still holds the test's own handler.
        Assert.Equal(0, channels.onMuteMusicSource.OnEventRaised.Count);
    }
}
