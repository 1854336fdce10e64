using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Vell.Desktop.Audio;
using Vell.Platform;
using Vell.Platform.Audio;
using Vell.Platform.Audio.Synth;

namespace Vell.Desktop.Tests.Audio;

[CollectionDefinition(nameof(AudioDeviceCollection), DisableParallelization = true)]
public sealed class AudioDeviceCollection { }

/// <summary>
/// The device is chosen through ALSA's configuration in a home folder of our own: a null device (a sound
/// card that plays into nothing) or a card that does not exist. The process environment is
/// changed natively, since ALSA reads it with getenv.
/// </summary>
[Collection(nameof(AudioDeviceCollection))]
public sealed class DesktopAudioTests : IDisposable
{
    readonly string home = Path.Combine(Path.GetTempPath(), "vell-alsa-" + Guid.NewGuid().ToString("N"));
    readonly string? previousHome = Environment.GetEnvironmentVariable("HOME");
    readonly List<(LogLevel level, string text)> lines = new();

    public DesktopAudioTests()
    {
        Directory.CreateDirectory(home);
        Debug.LineLogged += Record;
    }

    void Record(LogLevel level, string text) => lines.Add((level, text));

    public void Dispose()
    {
        Debug.LineLogged -= Record;
        if (previousHome is not null) _ = setenv("HOME", previousHome, 1);
        try { Directory.Delete(home, recursive: true); } catch (IOException) { }
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    static extern int setenv(string name, string value, int overwrite);

    void UseAlsa(string defaultDevice)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out _), "needs ALSA");
        File.WriteAllText(Path.Combine(home, ".asoundrc"), $"pcm.!default {{ {defaultDevice} }}\n");
        _ = setenv("HOME", home, 1);
    }

    [SkippableFact]
    public void WithADeviceTheMixIsPulledByTheDevice()
    {
        UseAlsa("type null");
        using var backend = DesktopAudio.Create();
        Assert.IsNotType<SilentAudioBackend>(backend);

        var clip = GameSounds.Cash;
        var voice = backend.Play(clip, 0.5f, loop: false);
        var started = DateTime.UtcNow;
        while (voice.isPlaying && DateTime.UtcNow - started < TimeSpan.FromSeconds(5)) Thread.Sleep(10);

        // Only the device's audio thread advances a voice, so a finished voice means the device took the mix.
        Assert.False(voice.isPlaying);
        Assert.DoesNotContain(lines, l => l.level >= LogLevel.Warning);
    }

    [SkippableFact]
    public void WithoutADeviceFallsBackToSilenceWithOneLogLine()
    {
        UseAlsa("type hw card 97");
        using var backend = DesktopAudio.Create();
        Skip.IfNot(backend is SilentAudioBackend, "another sound server answered on this machine");

        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Information, line.level);
        Assert.Contains("silent", line.text);
        Assert.True(backend.Play(GameSounds.Popup, 1f, loop: false).isPlaying);
    }
}
