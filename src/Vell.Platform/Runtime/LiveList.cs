namespace Vell.Platform;

/// <summary>One run's live drawables of a kind, kept in drawing order by their registry.</summary>
internal sealed class LiveList<T>
{
    public readonly List<T> items = new();
    public bool unsorted;
    public long nextSequence;
}
