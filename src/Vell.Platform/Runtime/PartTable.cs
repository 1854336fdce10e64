namespace Vell.Platform;

/// <summary>
/// One object of each kind, made on first use; safe to ask from any thread. Asked for many times a frame, so
/// a kind has a fixed slot and finding a made part takes no lock.
/// </summary>
internal sealed class PartTable
{
    static int kinds;

    static class Slot<T>
    {
        public static readonly int index = Interlocked.Increment(ref kinds) - 1;
    }

    readonly object gate = new();
    object?[] parts = new object?[16];

    public T Get<T>() where T : class, new()
    {
        int index = Slot<T>.index;
        var known = Volatile.Read(ref parts);
        if (index < known.Length && Volatile.Read(ref known[index]) is T part) return part;
        lock (gate)
        {
            if (index >= parts.Length) Array.Resize(ref parts, Math.Max(index + 1, parts.Length * 2));
            if (parts[index] is T made) return made;
            made = new T();
            Volatile.Write(ref parts[index], made);
            return made;
        }
    }
}
