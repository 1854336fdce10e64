using System.Collections;

namespace Vell.Platform;

/// <summary>Base of the things a sequence can wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits scaled seconds. Holds only the duration, so one instance can be reused by every step.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float seconds { get; set; } = seconds;
}

/// <summary>Resumes on the first frame (after Update) on which the predicate holds; polled once per frame.</summary>
public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> predicate { get; } = predicate;
}

/// <summary>Resumes while the predicate stops holding.</summary>
public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> predicate { get; } = predicate;
}

/// <summary>A running sequence; can be waited on by another sequence.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal static readonly Coroutine Finished = new(null, null) { done = true };

    internal Coroutine(MonoBehaviour? owner, IEnumerator? routine)
    {
        this.owner = owner;
        this.routine = routine;
    }

    internal readonly MonoBehaviour? owner;
    internal readonly IEnumerator? routine;
    internal bool done;
    internal double resumeAt;
    internal long yieldedOnFrame;
    internal object? waitingOn;

    public bool isDone => done;

    internal void Stop() => done = true;
}

/// <summary>Advances every running sequence once per frame, after Update.</summary>
internal sealed class CoroutineScheduler
{
    readonly List<Coroutine> running = new();

    public int Count => running.Count;

    public Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        // Run to the first wait at once, as the caller expects.
        Advance(c);
        if (!c.done) running.Add(c);
        return c;
    }

    public void StopAll(MonoBehaviour owner)
    {
        foreach (var c in running)
            if (c.owner == owner) c.done = true;
    }

    public void StopEverything()
    {
        foreach (var c in running) c.done = true;
        running.Clear();
    }

    public void Tick()
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = running[i];
            // A step never resumes on the frame it yielded on: "next frame" means the next one.
            if (c.done || c.yieldedOnFrame == Time.frameCount || !IsReady(c)) continue;
            Advance(c);
        }
        running.RemoveAll(static c => c.done);
    }

    static bool IsReady(Coroutine c)
    {
        switch (c.waitingOn)
        {
            case null:
                return true;
            case WaitForSeconds:
                return Time.time >= c.resumeAt - 1e-6;
            case WaitUntil until:
                return Poll(c, until.predicate, expected: true);
            case WaitWhile whileCond:
                return Poll(c, whileCond.predicate, expected: false);
            case Coroutine inner:
                return inner.done;
            default:
                return true;
        }
    }

    static bool Poll(Coroutine c, Func<bool> predicate, bool expected)
    {
        try
        {
            return predicate() == expected;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            c.done = true;
            return false;
        }
    }

    void Advance(Coroutine c)
    {
        bool more;
        try
        {
            more = c.routine!.MoveNext();
        }
        catch (Exception e)
        {
            // A failing step ends only its own sequence.
            Debug.LogException(e);
            c.done = true;
            return;
        }
        if (!more) { c.done = true; return; }
        c.yieldedOnFrame = Time.frameCount;
        var current = c.routine.Current;
        switch (current)
        {
            case WaitForSeconds wait:
                c.resumeAt = Time.time + wait.seconds * 1.0;
                c.waitingOn = wait;
                break;
            case IEnumerator nested:
                c.waitingOn = Start(c.owner!, nested);
                break;
            default:
                c.waitingOn = current is YieldInstruction ? current : null;
                break;
        }
    }
}
