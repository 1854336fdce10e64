/*
 * Keeps the tree of scene objects and turns changes to it into lifecycle callbacks on the
 * behaviours it holds. Whether an object is active depends on its own flag, its ancestors' flags
 * and its scene, so SetActive and SetParent compare that answer before and after their change and
 * call PropagateActivation only when it differs. Instantiate works in fixed stages: build an inert
 * copy, redirect its references, call OnCloned, then activate. Destroy queues the object on the
 * running engine, which calls DestroyNow at the end of the frame.
 */
using System.Collections;
using System.Reflection;

namespace Vell.Platform;

/// <summary>A named node of a scene: active flag, parent and children, a transform and components.</summary>
public sealed class GameObject
{
    readonly List<Component> components = new();
    internal readonly List<GameObject> children = new();
    bool activeSelfFlag = true;

    /// <summary>Moves on whenever activation, parents or components change; cached layouts compare against it.</summary>
    /// <remarks>One a run: another run's changes must not refresh this run's stale boxes at moments of their own.</remarks>
    internal static long structureVersion => Interlocked.Read(ref RunState.Current.structureVersion);

    internal static void MoveStructureOn() => Interlocked.Increment(ref RunState.Current.structureVersion);

    /// <summary>Creates an object at the root of the scene being built, or of the active scene.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        if (parent is not null) SetParentInternal(parent.gameObject);
        else
        {
            // With no engine running the scene stays null, and activeInHierarchy is then false, so
            // components added later are not activated.
            scene = Engine.Current?.scenes.SceneForNewObjects;
            scene?.AddRoot(this);
        }
    }

    /// <summary>
    /// Used for copies: joins no scene and no parent, so nothing can become active while the tree
    /// is still being built.
    /// </summary>
    GameObject(string name, bool detached)
    {
        this.name = name;
        transform = new Transform(this);
    }

    public string name { get; set; }

    public Transform transform { get; }

    public GameObject? parent { get; private set; }

    public Scene? scene { get; private set; }

    public bool activeSelf => activeSelfFlag;

    public bool destroyed { get; private set; }

    /// <summary>Active itself, every parent active, and its scene live.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o.parent)
                if (!o.activeSelfFlag) return false;
            return scene is { isLive: true } && !destroyed;
        }
    }

    /// <summary>
    /// A live view of the list, not a copy: adding or removing children while enumerating it
    /// throws.
    /// </summary>
    public IReadOnlyList<GameObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        MoveStructureOn();
        // Read before the flag changes, for comparison afterwards. Under an inactive parent both
        // readings are false: the flag is remembered but no callback runs until the parent becomes
        // active.
        bool wasActive = activeInHierarchy;
        activeSelfFlag = value;
        bool isActive = activeInHierarchy;
        if (wasActive != isActive) PropagateActivation(isActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        // The owner is set and the component listed before Activate, so its callbacks can already
        // use gameObject and find it with GetComponent. On an inactive object activation waits for
        // PropagateActivation.
        component.gameObject = this;
        components.Add(component);
        MoveStructureOn();
        if (activeInHierarchy && component is MonoBehaviour behaviour) behaviour.Activate();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>
    /// Depth first, starting with this object: a match deep under the first child wins over one
    /// directly on the second. Inactive branches are skipped whole unless includeInactive is set.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t) list.Add(t);
        foreach (var child in children) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts at this object itself, then climbs; active flags are not consulted.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public GameObject? Find(string path)
    {
        // Empty parts are dropped, so "a//b" equals "a/b" and an empty path returns this object.
        // Among children of the same name the first is taken, with no return to try the others if
        // a later part is missing.
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            foreach (var child in current.children)
                if (child.name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The object's path by names from its scene root.</summary>
    public string path => parent is null ? name : parent.path + "/" + name;

    public void SetParent(GameObject? newParent)
    {
        if (newParent == parent) return;
        // Climbs from the new parent to its root; meeting this object there would mean a cycle, on
        // which the parent walks and recursions here would never end. Checked before anything is
        // detached, so a refused move leaves the tree unchanged.
        for (var o = newParent; o is not null; o = o.parent)
            if (o == this) throw new InvalidOperationException("An object cannot become its own descendant.");
        bool wasActive = activeInHierarchy;
        DetachFromParent();
        if (newParent is not null) SetParentInternal(newParent);
        else
        {
            // An object taken out of a parent stays in the scene it was in; only one without a
            // scene gets the engine's scene for new objects.
            scene = scene ?? Engine.Current?.scenes.SceneForNewObjects;
            scene?.AddRoot(this);
        }
        // Moving between two active parents gives true both times, so behaviours get neither
        // OnDisable nor OnEnable.
        bool isActive = activeInHierarchy;
        if (wasActive != isActive) PropagateActivation(isActive);
    }

    /// <summary>
    /// Only links the object in and hands the parent's scene to the whole subtree. The caller must
    /// have detached it from its former place and must deal with activation.
    /// </summary>
    void SetParentInternal(GameObject newParent)
    {
        MoveStructureOn();
        parent = newParent;
        newParent.children.Add(this);
        SetSceneRecursive(newParent.scene);
    }

    /// <summary>
    /// A root is listed by its scene, any other object by its parent, so exactly one of the two
    /// lists has to let go of it. The scene field is left alone; SetParent relies on that.
    /// </summary>
    void DetachFromParent()
    {
        MoveStructureOn();
        if (parent is not null) { parent.children.Remove(this); parent = null; }
        else scene?.RemoveRoot(this);
    }

    void SetSceneRecursive(Scene? newScene)
    {
        scene = newScene;
        foreach (var child in children) child.SetSceneRecursive(newScene);
    }

    internal void MoveToScene(Scene target)
    {
        if (parent is not null) throw new InvalidOperationException("Only root objects move between scenes.");
        scene?.RemoveRoot(this);
        SetSceneRecursive(target);
        target.AddRoot(this);
    }

    /// <summary>Awake/OnEnable (or OnDisable) for every behaviour below here, in hierarchy order.</summary>
    internal void PropagateActivation(bool active)
    {
        MoveStructureOn();
        // Copy: callbacks may add or remove components and children. The copies are pooled, since effects
        // show and hide objects many times a second.
        var snapshot = Snapshot(components, out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = snapshot[i];
                // The snapshot may be out of date by now, since earlier callbacks can change the
                // object; a component that no longer belongs here is skipped.
                if (c is not MonoBehaviour b || c.gameObject != this) continue;
                if (active) b.Activate(); else b.Deactivate();
            }
        }
        finally { Release(snapshot, count); }
        var kids = Snapshot(children, out int kidCount);
        try
        {
            for (int i = 0; i < kidCount; i++)
            {
                var child = kids[i];
                // A child switched off by its own flag was inactive before and stays so, hence its
                // branch needs no callbacks. One that a callback moved to another parent is
                // skipped, as SetParent handles its activation.
                if (child.parent == this && child.activeSelfFlag) child.PropagateActivation(active);
            }
        }
        finally { Release(kids, kidCount); }
    }

    /// <summary>
    /// The pool may hand out an array longer than asked for, so callers must loop to count and not
    /// to the array's length.
    /// </summary>
    static T[] Snapshot<T>(List<T> list, out int count)
    {
        count = list.Count;
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(copy);
        return copy;
    }

    static void Release<T>(T[] copy, int count)
    {
        // Cleared before it goes back, or the shared pool would keep removed objects and
        // components reachable.
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }

    internal void DestroyNow()
    {
        // Makes a second request harmless: if a parent and its child are both queued, destroying
        // the parent marks the child, and the child's own turn ends here.
        if (destroyed) return;
        // Must come before DestroyRecursive, because once the destroyed flag is set
        // activeInHierarchy is false and the deactivation would be skipped.
        if (activeInHierarchy) PropagateActivation(false);
        DestroyRecursive();
        DetachFromParent();
        scene = null;
    }

    /// <summary>
    /// Children go before their parent, and each object is marked only after its behaviours were
    /// notified. Descendants stay linked to one another; DestroyNow detaches just the top object.
    /// </summary>
    void DestroyRecursive()
    {
        foreach (var child in children.ToArray()) child.DestroyRecursive();
        foreach (var c in components)
            if (c is MonoBehaviour b) b.NotifyDestroyed();
        destroyed = true;
    }

    // ---- copies of templates ----

    /// <summary>Copies a template with all its children and components under <paramref name="parent"/>;
    /// references inside the template point to the copy's own objects.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        // Maps each template object, transform and component to its copy. Keys are compared by
        // reference, so a type with its own Equals cannot make two distinct originals share an
        // entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(template, map, parent);
        foreach (var (original, clone) in map)
            if (original is Component) RemapFields((Component)clone, map);
        // A separate pass, so that in OnCloned a component can follow a reference to any other
        // part of the copy and find that part's references already redirected.
        foreach (var (original, clone) in map)
            if (original is Component) ((Component)clone).OnCloned();
        if (copy.activeInHierarchy) copy.PropagateActivation(true);
        return copy;
    }

    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(template.gameObject, parent);
        // Clones are added in the template's order and AddComponent only appends, so the same
        // index finds the counterpart: the template's third component gives copy.components[2].
        int index = template.gameObject.components.IndexOf(template);
        return (T)copy.components[index];
    }

    static GameObject CloneTree(GameObject source, Dictionary<object, object> map, Transform? parent)
    {
        // Build the copy inert and detached; lifecycle runs once it is complete and placed.
        var copy = CloneDetached(source, map);
        if (parent is not null) copy.SetParentInternal(parent.gameObject);
        else
        {
            copy.SetSceneRecursive(Engine.Current?.scenes.SceneForNewObjects);
            copy.scene?.AddRoot(copy);
        }
        return copy;
    }

    static GameObject CloneDetached(GameObject source, Dictionary<object, object> map)
    {
        var copy = new GameObject(source.name, detached: true) { activeSelfFlag = source.activeSelfFlag };
        copy.transform.localPosition = source.transform.localPosition;
        copy.transform.localScale = source.transform.localScale;
        copy.transform.localRotationY = source.transform.localRotationY;
        map[source] = copy;
        map[source.transform] = copy.transform;
        foreach (var c in source.components)
        {
            // The shallow copy still shares the template's field values, including its owner and
            // lifecycle state. Both are reset here, and the clone is added to the list directly
            // because AddComponent could activate it.
            var clone = c.CloneShallow();
            clone.gameObject = copy;
            if (clone is MonoBehaviour b) b.ResetLifecycleForCopy();
            copy.components.Add(clone);
            map[c] = clone;
        }
        foreach (var child in source.children)
        {
            var childCopy = CloneDetached(child, map);
            // Linked without SetParentInternal, as there is no scene to pass down yet; CloneTree
            // sets it for the whole tree afterwards.
            childCopy.parent = copy;
            copy.children.Add(childCopy);
        }
        return copy;
    }

    static readonly Dictionary<Type, FieldInfo[]> referenceFields = new();

    static void RemapFields(Component clone, Dictionary<object, object> map)
    {
        foreach (var field in ReferenceFieldsOf(clone.GetType()))
        {
            var value = field.GetValue(clone);
            if (value is null) continue;
            // A reference to something outside the template is not in the map and stays as it is,
            // so the copy and the template share that target.
            if (map.TryGetValue(value, out var mapped)) { field.SetValue(clone, mapped); continue; }
            if (value is IList list && !field.FieldType.IsArray && value.GetType().IsGenericType)
            {
                // Lists of scene references get their own copy pointing inside the clone.
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                // The list is replaced even if nothing in it maps, so that adding to the copy's
                // list never alters the template's. A list of a template child and an outside
                // object becomes the child's copy and the same outside object; nulls keep their
                // place.
                foreach (var item in list) copy.Add(item is not null && map.TryGetValue(item, out var m) ? m : item);
                field.SetValue(clone, copy);
            }
            else if (value is Array array && IsSceneType(field.FieldType.GetElementType()!))
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var item = copy.GetValue(i);
                    if (item is not null && map.TryGetValue(item, out var m)) copy.SetValue(m, i);
                }
                field.SetValue(clone, copy);
            }
        }
    }

    static bool IsSceneType(Type t) =>
        typeof(Component).IsAssignableFrom(t) || t == typeof(GameObject) || t == typeof(Transform);

    /// <summary>
    /// Picks fields whose declared type is a scene type, an array of one or exactly a List of one.
    /// Fields declared as an interface, a dictionary or a plain object are not picked and still
    /// share the template's value, so a component holding such state must reset it in OnCloned.
    /// </summary>
    static FieldInfo[] ReferenceFieldsOf(Type type)
    {
        // The cache is static and so shared by every run in the process; the lock keeps concurrent
        // copies from corrupting it.
        lock (referenceFields)
        {
            if (referenceFields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Walks up class by class because GetFields on a derived type leaves out the private
            // fields of its bases. It stops short of Component, whose gameObject CloneDetached has
            // already set.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    bool sceneRef = IsSceneType(ft)
                        || (ft.IsArray && IsSceneType(ft.GetElementType()!))
                        || (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>) && IsSceneType(ft.GetGenericArguments()[0]));
                    if (sceneRef) list.Add(f);
                }
            return referenceFields[type] = list.ToArray();
        }
    }

    /// <summary>Destroys the object at the end of the frame (now, when no engine runs).</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        // Until the flush the object stays in place and active. The engine empties its queue
        // before destroying a batch, so an object queued by a callback during the flush goes at
        // the end of the next frame.
        if (Engine.Current is { } engine) engine.QueueDestroy(obj);
        else obj.DestroyNow();
    }

    public static void DestroyImmediate(GameObject? obj) => obj?.DestroyNow();

    public override string ToString() => path;
}
