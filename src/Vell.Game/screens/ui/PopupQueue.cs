using Vell.Platform;

namespace Vell.Screens;

/// <summary>
/// Popups that open by themselves (welcome back, the day's reward, the no-connection panel, the rating prompt)
/// wait their turn here: one opens only while nothing else is on screen, so it never covers a popup the player
/// opened nor another that opened by itself, and the next waits until the screen has been clear for a moment.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "popups wait in it in turn, as in a queue")]
public static class PopupQueue
{
    /// <summary>How long the screen stays clear between two popups of the queue.</summary>
    public const float Pause = 0.5f;

    sealed record Turn(MonoBehaviour owner, Action open);

    // The run's queue.
    sealed class Queue
    {
        public readonly List<Turn> waiting = new();
        // When the screen was last seen with a popup on it (or the last turn opened).
        public double busyAt;
    }

    static Queue queue => RunState.Current.Part<Queue>();
    static List<Turn> waiting => queue.waiting;
    static double busyAt { get => queue.busyAt; set => queue.busyAt = value; }

    /// <summary>The popups still waiting, in their order.</summary>
    public static int Count => waiting.Count;

    /// <summary>Opens at once when the screen is clear and nobody waits; otherwise waits for its turn.</summary>
    public static void Request(MonoBehaviour owner, Action open)
    {
        DropGone();
        if (waiting.Count == 0 && !OpenPopups.Any)
        {
            open();
            return;
        }
        waiting.Add(new Turn(owner, open));
    }

    /// <summary>Takes back what <paramref name="owner"/> asked for and has not yet been opened.</summary>
    public static void Withdraw(MonoBehaviour owner) => waiting.RemoveAll(t => t.owner == owner);

    /// <summary>Once a frame: opens the next one after the screen has been clear for <see cref="Pause"/>.</summary>
    internal static void Tick()
    {
        DropGone();
        double now = Time.unscaledTime;
        // A new run starts its time again.
        if (OpenPopups.Any || busyAt > now) busyAt = now;
        if (waiting.Count == 0 || now - busyAt < Pause) return;
        var next = waiting[0];
        waiting.RemoveAt(0);
        busyAt = now;
        next.open();
    }

    // A popup whose scene went away (a restaurant switch) gives up its turn.
    static void DropGone() => waiting.RemoveAll(t => !t.owner.gameObject.activeInHierarchy);
}

/// <summary>Lets the queue move on: one in each restaurant scene, where the popups that open by themselves live.</summary>
public sealed class PopupQueueRunner : MonoBehaviour
{
    protected override void Update() => PopupQueue.Tick();
}
