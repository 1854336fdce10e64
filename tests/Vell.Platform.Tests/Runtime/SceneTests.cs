/*
 * Exercises loading, held activation, unloading and the active scene through the static
 * SceneManager. A test registers a scene builder under an index, starts an operation and steps
 * frames, because the operations complete during a frame. Recorders in the built scenes write to a
 * shared journal, which shows when their objects woke or were torn down.
 */
using Vell.Platform;

namespace Vell.Platform.Tests.Runtime;

public sealed class SceneTests : IDisposable
{
    readonly EngineFixture fx = new();
    readonly List<string> journal = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The builder ignores the scene it is given, since an object made while the builder runs joins
    /// the scene being loaded.
    /// </summary>
    void RegisterRecorded(int index, string name) =>
        fx.Engine.RegisterScene(index, name, _ => new GameObject(name).AddComponent(new Recorder { journal = journal, tag = name }));

    [Fact]
    public void AHeldLoadWaitsAtNinetyPercentWithItsObjectsAsleepUntilAllowed()
    {
        RegisterRecorded(1, "Held");
        var op = SceneManager.LoadSceneAsync(1);
        op.allowSceneActivation = false;
        // A single frame is enough to finish this load once allowed, so after ten only the flag
        // can be holding it back.
        fx.Frames(10);

        Assert.False(op.isDone);
        Assert.Equal(0.9f, op.progress);
        Assert.Null(SceneManager.GetSceneByBuildIndex(1));
        Assert.Empty(journal);

        op.allowSceneActivation = true;
        fx.Frames(1);
        Assert.True(op.isDone);
        Assert.Equal(new[] { "Held.Awake", "Held.OnEnable", "Held.Start", "Held.Update" }, journal);
    }

    [Fact]
    public void ASlowLoadCompletesOnlyAfterItsLoadTimeEvenWhenAllowed()
    {
        RegisterRecorded(1, "Slow");
        SceneManager.simulatedLoadSeconds = 0.5f;
        var op = SceneManager.LoadSceneAsync(1);
        // Relies on the fixture's step: 29 frames must fall short of 0.5 seconds and 31 must reach
        // it, which leaves a frame of slack around the boundary.
        fx.Frames(29);
        Assert.False(op.isDone);
        fx.Frames(2);
        Assert.True(op.isDone);
    }

    [Fact]
    public void UnloadTearsDownTheSceneAndReportsCompletion()
    {
        RegisterRecorded(1, "Gone");
        SceneManager.LoadSceneAsync(1);
        fx.Frames(1);
        journal.Clear();
        bool unloaded = false;

        // The result can be null, hence the operator. The handler is attached in time because
        // unloading finishes in the following frame.
        SceneManager.UnloadSceneAsync(1)!.completed += _ => unloaded = true;
        fx.Frames(1);

        Assert.True(unloaded);
        Assert.Null(SceneManager.GetSceneByBuildIndex(1));
        Assert.Equal(new[] { "Gone.OnDisable", "Gone.OnDestroy" }, journal);
    }

    [Fact]
    public void ActiveSceneFollowsSetActiveSceneAndNewObjectsLandInIt()
    {
        fx.Engine.RegisterScene(2, "Second", _ => { });
        SceneManager.LoadSceneAsync(2);
        fx.Frames(1);
        var second = SceneManager.GetSceneByBuildIndex(2)!;

        Assert.True(SceneManager.SetActiveScene(second));
        var made = new GameObject("Made");

        Assert.Equal(2, SceneManager.GetActiveScene()!.buildIndex);
        Assert.Same(second, made.scene);
        Assert.Same(made, SceneManager.Find("Made"));
    }

    [Fact]
    public void LoadingAnUnknownIndexFailsClearly()
    {
        // The exception comes from the call itself, before any frame or operation could report it.
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync(42));
        Assert.Contains("42", e.Message);
    }
}
