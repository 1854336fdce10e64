using Vell.Platform;

namespace Vell.Game.Tests.Hosting;

/// <summary>
/// What every headless host of these tests stands on: a data folder of the test's own (removed at the end
/// when the host made it), a fake wall clock, seeded dice, and the engine of the current run, opened again on
/// the same folder and clock for a restart. The hosts add their scenes and their handles on top.
/// </summary>
public sealed class TestEngine : IDisposable
{
    public const float Step = 1f / 60f;

    readonly bool ownsFolder;
    readonly int? seed;

    public TestEngine(DateTime start, string? dataPath = null, int? seed = null, string folder = "vell-game-tests")
    {
        ownsFolder = dataPath is null;
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), folder, Guid.NewGuid().ToString("N"));
        Clock = new FakeClock(start);
        this.seed = seed;
        Open();
    }

    public string DataPath { get; }

    public FakeClock Clock { get; }

    public Engine Engine { get; private set; } = null!;

    /// <summary>A new run on the same folder and clock; the last one must have shut down.</summary>
    public Engine Open() => Engine = new Engine(new EngineOptions
    {
        DataPath = DataPath,
        Clock = Clock,
        Random = seed is { } s ? new System.Random(s) : new System.Random(),
    });

    /// <summary>A run with one empty scene, launched: for tests of the shell's parts on their own.</summary>
    public TestEngine WithEmptyScene()
    {
        Engine.RegisterScene(0, "Test", _ => { });
        Engine.Launch(0);
        return this;
    }

    public void Frames(int count, float step = Step)
    {
        for (int i = 0; i < count; i++) Engine.Step(step);
    }

    public void Dispose()
    {
        Engine.Shutdown();
        if (!ownsFolder) return;
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { }
    }
}
