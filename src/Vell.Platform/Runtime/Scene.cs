namespace Vell.Platform;

/// <summary>A loaded scene: its build index, name and root objects.</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = new();

    internal Scene(int buildIndex, string name)
    {
        this.buildIndex = buildIndex;
        this.name = name;
    }

    public int buildIndex { get; }

    public string name { get; }

    /// <summary>True once its objects came alive, until it is unloaded.</summary>
    public bool isLoaded { get; internal set; }

    internal bool isLive => isLoaded;

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;

    internal void AddRoot(GameObject o) => roots.Add(o);

    internal void RemoveRoot(GameObject o) => roots.Remove(o);

    /// <summary>An object by its path of names from the scene root, e.g. "Canvas/TopBar/ShopButton".</summary>
    public GameObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.name != first) continue;
            if (slash < 0) return root;
            var found = root.Find(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => $"{name} ({buildIndex})";
}

public enum LoadSceneMode
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "the engine's documented load mode")]
    Single,
    Additive,
}

/// <summary>A scene load or unload in progress.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(int buildIndex, bool isLoad)
    {
        this.buildIndex = buildIndex;
        this.isLoad = isLoad;
    }

    internal readonly int buildIndex;
    internal readonly bool isLoad;
    internal float elapsed;

    /// <summary>While false, a finished load waits at 0.9 and its scene stays hidden.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public bool isDone { get; internal set; }

    public float progress { get; internal set; }

    /// <summary>Raised on the main thread once the operation is complete.</summary>
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        isDone = true;
        progress = 1f;
        var handlers = completed;
        if (handlers is null) return;
        foreach (Action<AsyncOperation> h in handlers.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
