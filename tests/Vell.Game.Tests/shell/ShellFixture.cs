using Microsoft.Extensions.Logging;
using Vell.Platform;
using Vell.Platform.Audio;

namespace Vell.Game.Tests.Shell;

/// <summary>
/// A fresh engine with one empty scene, audio going into a mixer the test can read, and the log captured.
/// </summary>
public sealed class ShellFixture : IDisposable
{
    public const float Step = 1f / 60f;
    readonly IAudioBackend previousAudio = AudioSystem.backend;

    public ShellFixture()
    {
        DataPath = Path.Combine(Path.GetTempPath(), "vell-shell-tests", Guid.NewGuid().ToString("N"));
        AudioSystem.backend = Mixer;
        Debug.LineLogged += Record;
        Engine = new Engine(new EngineOptions { DataPath = DataPath, Clock = new FakeClock(new DateTime(2026, 3, 1, 9, 0, 0)) });
        Engine.RegisterScene(0, "Test", _ => { });
        Engine.Launch(0);
    }

    public Engine Engine { get; }

    public string DataPath { get; }

    public AudioMixer Mixer { get; } = new(sampleRate: 44100);

    public List<(LogLevel level, string text)> Log { get; } = new();

    public IEnumerable<string> Errors => Log.Where(l => l.level >= LogLevel.Error).Select(l => l.text);

    void Record(LogLevel level, string text) => Log.Add((level, text));

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Engine.Step(Step);
    }

    /// <summary>Peak level of the next samples the device would take.</summary>
    public float PullPeak(int samples)
    {
        var buffer = new float[samples];
        Mixer.Mix(buffer);
        return buffer.Max(Math.Abs);
    }

    public void Dispose()
    {
        Engine.Shutdown();
        Debug.LineLogged -= Record;
        AudioSystem.backend = previousAudio;
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { }
    }
}
