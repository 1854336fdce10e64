using Microsoft.Extensions.Logging;
using Vell.Game.Tests.Hosting;
using Vell.Platform;
using Vell.Platform.Audio;

namespace Vell.Game.Tests.Shell;

/// <summary>
/// A fresh engine with one empty scene, audio going into a mixer the test can read, and the log captured.
/// </summary>
public sealed class ShellFixture : IDisposable
{
    public const float Step = TestEngine.Step;
    readonly IAudioBackend previousAudio = AudioSystem.backend;
    readonly TestEngine run;

    public ShellFixture()
    {
        run = new TestEngine(new DateTime(2026, 3, 1, 9, 0, 0), folder: "vell-shell-tests");
        AudioSystem.backend = Mixer;
        Debug.LineLogged += Record;
        run.WithEmptyScene();
    }

    public Engine Engine => run.Engine;

    public string DataPath => run.DataPath;

    public AudioMixer Mixer { get; } = new(sampleRate: 44100);

    public List<(LogLevel level, string text)> Log { get; } = new();

    public IEnumerable<string> Errors => Log.Where(l => l.level >= LogLevel.Error).Select(l => l.text);

    void Record(LogLevel level, string text) => Log.Add((level, text));

    public void Frames(int n = 1) => run.Frames(n);

    /// <summary>Peak level of the next samples the device would take.</summary>
    public float PullPeak(int samples)
    {
        var buffer = new float[samples];
        Mixer.Mix(buffer);
        return buffer.Max(Math.Abs);
    }

    public void Dispose()
    {
        run.Dispose();
        Debug.LineLogged -= Record;
        AudioSystem.backend = previousAudio;
    }
}
