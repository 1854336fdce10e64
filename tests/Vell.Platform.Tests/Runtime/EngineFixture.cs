/*
 * Provides the engine that runtime and component tests run against, and a MonoBehaviour that logs
 * its lifecycle calls. The constructor launches an empty scene, Frames advances it by hand, and
 * Dispose shuts the engine down before deleting its data folder.
 */
using Vell.Platform;

namespace Vell.Platform.Tests.Runtime;

/// <summary>A fresh engine in a temporary data folder with one empty scene to build objects in.</summary>
public sealed class EngineFixture : IDisposable
{
    public const float Step = 1f / 60f;

    public EngineFixture()
    {
        DataPath = Path.Combine(Path.GetTempPath(), "vell-tests", Guid.NewGuid().ToString("N"));
        // A fixed clock keeps anything that reads the date independent of when the tests run.
        Engine = new Engine(new EngineOptions { DataPath = DataPath, Clock = new FakeClock(new DateTime(2026, 1, 1, 12, 0, 0)) });
        // The scene is registered under index 0 before Launch(0) asks for it; its builder adds
        // nothing, so tests start with an empty scene.
        Engine.RegisterScene(0, "Test", _ => { });
        Engine.Launch(0);
    }

    public Engine Engine { get; }

    public string DataPath { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Step(Step);
    }

    public void Dispose()
    {
        Engine.Shutdown();
        // A folder that is missing or still in use raises an IOException, which must not fail a
        // test that has otherwise passed.
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Writes every lifecycle call into a shared journal.</summary>
public class Recorder : MonoBehaviour
{
    /// <summary>
    /// There is no default list, so it must be assigned before the first lifecycle call, which
    /// would otherwise fail on null.
    /// </summary>
    public List<string> journal { get; set; } = null!;
    public string tag { get; set; } = "";

    protected override void Awake() => journal.Add(tag + ".Awake");
    protected override void OnEnable() => journal.Add(tag + ".OnEnable");
    protected override void Start() => journal.Add(tag + ".Start");
    protected override void Update() => journal.Add(tag + ".Update");
    protected override void OnDisable() => journal.Add(tag + ".OnDisable");
    protected override void OnDestroy() => journal.Add(tag + ".OnDestroy");
    /// <summary>
    /// The flag is written as .NET prints a bool, so tag "a" gives "a.Pause(True)".
    /// </summary>
    protected internal override void OnApplicationPause(bool pause) => journal.Add(tag + ".Pause(" + pause + ")");
    protected internal override void OnApplicationQuit() => journal.Add(tag + ".Quit");
}
