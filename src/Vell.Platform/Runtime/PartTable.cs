namespace Vell.Platform;

/// <summary>One object of each kind, made on first use; safe to ask from any thread.</summary>
internal sealed class PartTable
{
    readonly Dictionary<Type, object> parts = new();

    public T Get<T>() where T : class, new()
    {
        lock (parts)
        {
            if (parts.TryGetValue(typeof(T), out var part)) return (T)part;
            var made = new T();
            parts.Add(typeof(T), made);
            return made;
        }
    }
}
