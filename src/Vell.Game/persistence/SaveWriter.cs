using System.Collections.Concurrent;
using Vell.Platform;

namespace Vell.Data.Saving;

/// <summary>
/// Writes the pair's saves off the main thread: one at a time, in the order they were asked for. The main thread
/// takes each save's snapshot (the records encoded, a moment of play) and goes on with the next frame while the
/// worker writes, flushes and renames; what must happen on the main thread afterwards (remembering the save's
/// stamp, telling the player of a failure) waits in a queue that the data manager empties every frame. Leaving a
/// restaurant, going to the background and quitting wait until every save asked for is on disk.
/// </summary>
public sealed class SaveWriter
{
    readonly object gate = new();
    readonly ConcurrentQueue<Action> afterwards = new();
    Task tail = Task.CompletedTask;

    /// <summary>The current run's.</summary>
    public static SaveWriter Current => RunState.Current.Part<SaveWriter>();

    /// <summary>Whether a save asked for is still being written.</summary>
    public bool busy
    {
        get { lock (gate) return !tail.IsCompleted; }
    }

    /// <summary>
    /// Runs <paramref name="write"/> on the worker after every save asked for before it. It returns what the main
    /// thread does once it is done; a failure of any kind ends only that save, and reaches the main thread as
    /// <paramref name="failed"/>. The task says whether the save was written.
    /// </summary>
    public Task<bool> Enqueue(Func<Action?> write, Action<Exception> failed)
    {
        lock (gate)
        {
            var job = tail.ContinueWith(_ =>
            {
                try
                {
                    if (write() is { } then) afterwards.Enqueue(then);
                    return true;
                }
                catch (Exception e)
                {
                    afterwards.Enqueue(() => failed(e));
                    return false;
                }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            tail = job;
            return job;
        }
    }

    /// <summary>Waits until every save asked for is written, then does what they left for the main thread.</summary>
    public void WaitIdle()
    {
        Task last;
        lock (gate) last = tail;
        last.Wait();
        Pump();
    }

    /// <summary>Does, on the main thread, what finished saves left for it.</summary>
    public void Pump()
    {
        while (afterwards.TryDequeue(out var then)) then();
    }
}
