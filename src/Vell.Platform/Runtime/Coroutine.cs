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
    // What waitingOn is, found once when the step yields rather than by type tests every frame.
    internal Wait waits;

    public bool isDone => done;

    internal void Stop() => done = true;
}

/// <summary>What a sequence waits on between its steps.</summary>
internal enum Wait : byte { NextFrame, Seconds, Until, While, Sequence }

/// <summary>Advances every running sequence once per frame, after Update.</summary>
internal sealed class CoroutineScheduler(RunState run)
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
        // The frame's time is read from the run once: steps started or resumed in this pass see the same.
        long frame = run.frameCount;
        double now = run.time;
        int count = running.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var c = running[i];
            // A step never resumes on the frame it yielded on: "next frame" means the next one.
            if (!c.done && c.yieldedOnFrame != frame && IsReady(c, now)) Advance(c);
            if (!c.done) running[kept++] = c;
        }
        // Sequences started during the pass wait after the ones kept, in the order they began.
        for (int i = count; i < running.Count; i++)
            if (!running[i].done) running[kept++] = running[i];
        running.RemoveRange(kept, running.Count - kept);
    }

    static bool IsReady(Coroutine c, double now)
    {
        switch (c.waits)
        {
            case Wait.NextFrame:
                return true;
            case Wait.Seconds:
                return now >= c.resumeAt - 1e-6;
            case Wait.Until:
                return Poll(c, ((WaitUntil)c.waitingOn!).predicate, expected: true);
            case Wait.While:
                return Poll(c, ((WaitWhile)c.waitingOn!).predicate, expected: false);
            case Wait.Sequence:
                return ((Coroutine)c.waitingOn!).done;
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
        c.yieldedOnFrame = run.frameCount;
        var current = c.routine.Current;
        switch (current)
        {
            case null:
                c.waitingOn = null;
                c.waits = Wait.NextFrame;
                break;
            case WaitForSeconds wait:
                c.resumeAt = run.time + wait.seconds * 1.0;
                c.waitingOn = wait;
                c.waits = Wait.Seconds;
                break;
            case WaitUntil:
                c.waitingOn = current;
                c.waits = Wait.Until;
                break;
            case WaitWhile:
                c.waitingOn = current;
                c.waits = Wait.While;
                break;
            case Coroutine:
                c.waitingOn = current;
                c.waits = Wait.Sequence;
                break;
            case IEnumerator nested:
                c.waitingOn = Start(c.owner!, nested);
                c.waits = Wait.Sequence;
                break;
            default:
                // Anything else (another kind of instruction, a number) waits one frame.
                c.waitingOn = current is YieldInstruction ? current : null;
                c.waits = Wait.NextFrame;
                break;
        }
    }
}
