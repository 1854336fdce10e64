using System.Collections.Concurrent;

namespace Vell.Platform.Services.Cloud;

/// <summary>
/// Hands the completions of network calls back to the game's thread: they are queued from any thread and run,
/// one at a time, when the frame loop pumps the queue (the <see cref="CloudRunner"/> does it every frame).
/// Each run has its own queue; a completion goes to the run that asked for the work.
/// </summary>
public static class MainThread
{
    sealed class Queue
    {
        public readonly ConcurrentQueue<Action> actions = new();
    }

    public static void Post(Action action) => Post(RunState.Current, action);

    static void Post(RunState run, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        run.Part<Queue>().actions.Enqueue(action);
    }

    /// <summary>Runs what is queued now; a failing action is logged and ends only itself. Returns how many ran.</summary>
    public static int Pump()
    {
        var queue = RunState.Current.Part<Queue>().actions;
        int ran = 0;
        int pending = queue.Count;
        while (ran < pending && queue.TryDequeue(out var action))
        {
            ran++;
            try { action(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        return ran;
    }

    /// <summary>Forgets the work queued for this flow's run (never another test's).</summary>
    public static void Clear() => RunScope.Here.run.Part<Queue>().actions.Clear();

    /// <summary>Runs the continuation on the game's thread once the task has completed, whatever its outcome.</summary>
    public static void ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        var run = RunState.Current;
        task.ContinueWith(t => Post(run, () => continuation(t)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <inheritdoc cref="ContinueWithOnMainThread{T}(Task{T}, Action{Task{T}})"/>
    public static void ContinueWithOnMainThread(this Task task, Action<Task> continuation)
    {
        var run = RunState.Current;
        task.ContinueWith(t => Post(run, () => continuation(t)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }
}

/// <summary>Pumps the completions of cloud calls every frame; lives in the scene that lasts the whole run.</summary>
public sealed class CloudRunner : MonoBehaviour
{
    protected override void Update() => MainThread.Pump();
}
