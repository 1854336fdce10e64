/*
 * Maps build indexes to scene builders and keeps the loaded scenes in load order. LoadImmediately
 * builds on the spot, while LoadAsync and UnloadAsync only queue an operation, which
 * ProcessOperations carries out in a later call and then completes. Both ways of loading end in
 * Build, which fills the scene before bringing its objects to life. Lookups walk the loaded list,
 * so the earliest loaded match wins.
 */
namespace Vell.Platform;

/// <summary>The engine's scenes: which can be loaded, which are loaded, which is active.</summary>
internal sealed class SceneRegistry
{
    readonly Dictionary<int, (string name, Action<Scene> build)> definitions = new();
    readonly List<Scene> loaded = new();
    readonly List<AsyncOperation> operations = new();
    /// <summary>
    /// Set only while a builder callback runs, so that SceneForNewObjects picks the scene under
    /// construction ahead of the active one.
    /// </summary>
    Scene? building;

    public Scene? active { get; private set; }

    /// <summary>How long a load takes before it can activate (seconds of real frame time).</summary>
    public float loadSeconds { get; set; }

    public Scene? SceneForNewObjects => building ?? active ?? (loaded.Count > 0 ? loaded[^1] : null);

    public IReadOnlyList<Scene> Loaded => loaded;

    public void Register(int buildIndex, string name, Action<Scene> build) => definitions[buildIndex] = (name, build);

    /// <summary>
    /// Takes the active role only when no scene has it. A load through LoadAsync leaves the active
    /// scene as it is.
    /// </summary>
    public void LoadImmediately(int buildIndex)
    {
        var scene = Build(buildIndex);
        active ??= scene;
    }

    public AsyncOperation LoadAsync(int buildIndex)
    {
        // Checked here so that an unknown index fails in the caller, not later inside the frame's
        // processing.
        if (!definitions.ContainsKey(buildIndex))
            throw new ArgumentException($"Scene with build index {buildIndex} is not in the build.", nameof(buildIndex));
        var op = new AsyncOperation(buildIndex, isLoad: true);
        operations.Add(op);
        return op;
    }

    public AsyncOperation? UnloadAsync(int buildIndex)
    {
        // A scene whose load is still queued counts as not loaded, so it gives null here too.
        if (GetByBuildIndex(buildIndex) is null)
        {
            Debug.LogError($"Scene with build index {buildIndex} is not loaded and cannot be unloaded.");
            return null;
        }
        var op = new AsyncOperation(buildIndex, isLoad: false);
        operations.Add(op);
        return op;
    }

    public Scene? GetByBuildIndex(int buildIndex)
    {
        foreach (var s in loaded)
            if (s.buildIndex == buildIndex) return s;
        return null;
    }

    public bool SetActive(Scene scene)
    {
        if (!loaded.Contains(scene)) return false;
        active = scene;
        return true;
    }

    /// <summary>Runs once at the start of every frame: finished loads activate, unloads tear down.</summary>
    public void ProcessOperations(float deltaSeconds)
    {
        if (operations.Count == 0) return;
        // Iterates over a copy because entries are removed on the way, and builders or completion
        // handlers may queue more; those wait for the next call.
        var snapshot = operations.ToArray();
        foreach (var op in snapshot)
        {
            if (op.isLoad)
            {
                op.elapsed += deltaSeconds;
                if (op.elapsed < loadSeconds)
                {
                    // Progress climbs to 0.9 in step with elapsed time: with loadSeconds 2 and 0.5
                    // elapsed it is 0.225.
                    op.progress = loadSeconds <= 0 ? 0.9f : 0.9f * op.elapsed / loadSeconds;
                    continue;
                }
                op.progress = 0.9f;
                // The operation stays queued and is checked again on each call, so the scene is
                // built on the first one that finds activation allowed.
                if (!op.allowSceneActivation) continue;
                operations.Remove(op);
                Build(op.buildIndex);
                op.Complete();
            }
            else
            {
                operations.Remove(op);
                // Looked up again because an earlier operation may already have unloaded the
                // scene; the operation completes either way.
                var scene = GetByBuildIndex(op.buildIndex);
                if (scene is not null) Unload(scene);
                op.Complete();
            }
        }
    }

    Scene Build(int buildIndex)
    {
        var (name, build) = definitions[buildIndex];
        var scene = new Scene(buildIndex, name);
        // Listed before its builder runs, so lookups made during the build can already find its
        // objects, though isLoaded is still false.
        loaded.Add(scene);
        building = scene;
        try { build(scene); }
        finally { building = null; }
        // Set before activation, so code run by waking objects sees a loaded scene. The roots are
        // copied because that code may add or remove some, and inactive roots are left asleep.
        scene.isLoaded = true;
        foreach (var root in scene.GetRootGameObjects().ToArray())
            if (root.activeSelf) root.PropagateActivation(true);
        return scene;
    }

    void Unload(Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects().ToArray()) root.DestroyNow();
        scene.isLoaded = false;
        loaded.Remove(scene);
        // The active role passes to the earliest loaded scene left, or to none.
        if (active == scene) active = loaded.Count > 0 ? loaded[0] : null;
    }

    public void UnloadEverything()
    {
        // Dropped operations never complete: isDone stays false and their handlers aren't called.
        operations.Clear();
        for (int i = loaded.Count - 1; i >= 0; i--) Unload(loaded[i]);
    }

    public IEnumerable<MonoBehaviour> AllLiveBehaviours()
    {
        // Gathered into a list before returning, so the caller can run code that changes scenes or
        // objects while going through it.
        var list = new List<MonoBehaviour>();
        foreach (var scene in loaded.ToArray())
            foreach (var root in scene.GetRootGameObjects())
                list.AddRange(root.GetComponentsInChildren<MonoBehaviour>().Where(b => b.isActiveAndEnabled));
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var scene in loaded)
            foreach (var root in scene.GetRootGameObjects())
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    /// <summary>An object by path; a leading scene name is optional.</summary>
    public GameObject? Find(string path)
    {
        foreach (var scene in loaded)
        {
            var found = scene.Find(path);
            if (found is not null) return found;
        }
        return null;
    }
}
