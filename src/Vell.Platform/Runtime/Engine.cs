using Microsoft.Extensions.Logging;

namespace Vell.Platform;

/// <summary>Everything a run needs from outside the game: where it keeps files, what time it is, its dice.</summary>
public sealed record EngineOptions
{
    public required string DataPath { get; init; }
    public IClock Clock { get; init; } = new SystemClock();
    public System.Random Random { get; init; } = new();
    public ILoggerFactory? LoggerFactory { get; init; }
}

/// <summary>
/// One run of the game: the scenes and their objects, the frame loop and the sequences. The host (window,
/// headless loop or test) calls <see cref="Step"/> once per frame with the frame time.
/// </summary>
public sealed class Engine
{
    /// <summary>The engine of the current run, while it runs.</summary>
    public static Engine? Current => RunState.Current.engine;

    internal readonly CoroutineScheduler coroutines;
    internal readonly SceneRegistry scenes;
    readonly List<MonoBehaviour?> updating = new();
    readonly List<MonoBehaviour?> lateUpdating = new();
    readonly List<MonoBehaviour?> starting = new();
    readonly List<GameObject> destroyQueue = new();
    bool updatingDirty, lateDirty;

    public Engine(EngineOptions options)
    {
        Options = options;
        Directory.CreateDirectory(options.DataPath);
        run = RunScope.Begin(scope => new RunState(options.DataPath, options.Clock, options.Random, scope) { engine = this });
        coroutines = new CoroutineScheduler(run);
        if (options.LoggerFactory is not null) Debug.Configure(options.LoggerFactory);
        run.preferences.Open(Path.Combine(options.DataPath, PreferenceStore.FileName));
        scenes = new SceneRegistry();
    }

    public EngineOptions Options { get; }

    /// <summary>This run's time, clock, dice, data folder, quit request, back-key presses and preferences.</summary>
    public RunState run { get; }

    public bool quitRequested => run.quitRequested;

    /// <summary>The run quits to be started again on the same data folder.</summary>
    public bool restartRequested => run.restartRequested;

    public bool paused { get; private set; }

    public bool isShutDown { get; private set; }

    /// <summary>Number of sequences still running; for tests and benchmarks.</summary>
    public int runningCoroutines => coroutines.Count;

    /// <summary>Adds a scene that can be loaded by its build index.</summary>
    public void RegisterScene(int buildIndex, string name, Action<Scene> build) => scenes.Register(buildIndex, name, build);

    /// <summary>Opens the first scene, as launching the application does.</summary>
    public void Launch(int buildIndex = 0) => scenes.LoadImmediately(buildIndex);

    /// <summary>One frame: scene work, Start, Update, sequences, LateUpdate, deferred destroys.</summary>
    public void Step(float deltaSeconds)
    {
        if (isShutDown) return;
        var outer = RunScope.EnterFrame(run);
        try { StepFrame(deltaSeconds); }
        finally { RunScope.LeaveFrame(outer); }
    }

    void StepFrame(float deltaSeconds)
    {
        run.AdvanceFrame(deltaSeconds);

        scenes.ProcessOperations(deltaSeconds);
        UI.EventSystem.RefreshHover();
        RunStarts();

        int count = updating.Count;
        for (int i = 0; i < count; i++)
        {
            var b = updating[i];
            if (b is null || !b.isEnabledLive) continue;
            if (!b.startCalled) continue;
            try { b.RunUpdate(); }
            catch (Exception e) { Debug.LogException(e); }
        }

        AdvanceFigures();
        coroutines.Tick();

        count = lateUpdating.Count;
        for (int i = 0; i < count; i++)
        {
            var b = lateUpdating[i];
            if (b is null || !b.isEnabledLive || !b.startCalled) continue;
            try { b.RunLateUpdate(); }
            catch (Exception e) { Debug.LogException(e); }
        }

        FlushDestroys();
        if (updatingDirty) { updating.RemoveAll(static b => b is null); Reindex(updating); updatingDirty = false; }
        // Late behaviours are found by search, not by slot: compacting is all they need.
        if (lateDirty) { lateUpdating.RemoveAll(static b => b is null); lateDirty = false; }
    }

    void AdvanceFigures()
    {
        // Started ones only, as Update would visit them; the list is not changed by moving clips on.
        float dt = run.deltaTime;
        var figures = run.figures;
        for (int i = 0; i < figures.Count; i++)
            if (figures[i].startCalled) figures[i].Advance(dt);
    }

    void RunStarts()
    {
        // Start may enable more behaviours; they start in this same pass.
        for (int i = 0; i < starting.Count; i++)
        {
            var b = starting[i];
            if (b is null) continue;
            starting[i] = null;
            b.startSlot = -1;
            if (!b.isEnabledLive || b.startCalled) continue;
            try { b.RunStart(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        starting.Clear();
    }

    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    public void SetPaused(bool pause)
    {
        if (paused == pause) return;
        paused = pause;
        ForEachLive(b => b.OnApplicationPause(pause));
    }

    /// <summary>Ends the run as quitting does: OnApplicationQuit, then every scene is torn down.</summary>
    public void Shutdown()
    {
        if (isShutDown) return;
        ForEachLive(static b => b.OnApplicationQuit());
        scenes.UnloadEverything();
        coroutines.StopEverything();
        run.preferences.Save();
        isShutDown = true;
        run.engine = null;
    }

    void ForEachLive(Action<MonoBehaviour> action)
    {
        foreach (var b in scenes.AllLiveBehaviours())
        {
            try { action(b); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal void Register(MonoBehaviour b)
    {
        var (update, late) = MonoBehaviour.OverridesOf(b.GetType());
        if (!b.startCalled && b.startSlot < 0) { b.startSlot = starting.Count; starting.Add(b); }
        if (update && b.updateSlot < 0) { b.updateSlot = updating.Count; updating.Add(b); }
        if (late && !lateUpdating.Contains(b)) lateUpdating.Add(b);
    }

    internal void Unregister(MonoBehaviour b)
    {
        if (b.updateSlot >= 0 && b.updateSlot < updating.Count && updating[b.updateSlot] == b)
        {
            updating[b.updateSlot] = null;
            updatingDirty = true;
        }
        b.updateSlot = -1;
        if (b.startSlot >= 0 && b.startSlot < starting.Count && starting[b.startSlot] == b) starting[b.startSlot] = null;
        b.startSlot = -1;
        int late = lateUpdating.IndexOf(b);
        if (late >= 0) { lateUpdating[late] = null; lateDirty = true; }
    }

    static void Reindex(List<MonoBehaviour?> list)
    {
        for (int i = 0; i < list.Count; i++) list[i]!.updateSlot = i;
    }

    internal void QueueDestroy(GameObject obj)
    {
        if (!destroyQueue.Contains(obj)) destroyQueue.Add(obj);
    }

    void FlushDestroys()
    {
        if (destroyQueue.Count == 0) return;
        var batch = destroyQueue.ToArray();
        destroyQueue.Clear();
        foreach (var o in batch) o.DestroyNow();
    }

    /// <summary>Runs a lifecycle callback; a failure is logged and ends only that callback.</summary>
    internal static void Guard(MonoBehaviour b, Action<MonoBehaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
