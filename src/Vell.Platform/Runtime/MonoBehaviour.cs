using System.Collections;
using System.Reflection;

namespace Vell.Platform;

/// <summary>
/// A component with lifecycle notifications. Order: Awake once when its object is first live, OnEnable each
/// time it becomes live and enabled, Start once before its first Update, Update every frame, OnDisable when it
/// stops being live or enabled (which also stops its sequences), OnDestroy when its object is destroyed.
/// </summary>
public abstract class MonoBehaviour : Component
{
    bool enabledFlag = true;
    internal bool awakeCalled;
    internal bool startCalled;
    internal bool isEnabledLive;
    internal bool destroyedFlag;
    internal int updateSlot = -1;
    internal int startSlot = -1;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (!gameObject.activeInHierarchy) return;
            if (value) Activate(); else Deactivate();
        }
    }

    /// <summary>Enabled and on a live object.</summary>
    public bool isActiveAndEnabled => isEnabledLive;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool pause) { }
    protected internal virtual void OnApplicationQuit() { }

    internal void Activate()
    {
        if (destroyedFlag) return;
        if (!awakeCalled)
        {
            awakeCalled = true;
            Engine.Guard(this, static b => b.Awake());
            if (!gameObject.activeInHierarchy) return;
        }
        if (!enabledFlag || isEnabledLive) return;
        isEnabledLive = true;
        Engine.Current?.Register(this);
        Engine.Guard(this, static b => b.OnEnable());
    }

    internal void Deactivate()
    {
        if (!isEnabledLive) return;
        isEnabledLive = false;
        Engine.Current?.Unregister(this);
        StopAllCoroutines();
        Engine.Guard(this, static b => b.OnDisable());
    }

    internal void NotifyDestroyed()
    {
        if (destroyedFlag) return;
        destroyedFlag = true;
        if (awakeCalled) Engine.Guard(this, static b => b.OnDestroy());
    }

    internal void ResetLifecycleForCopy()
    {
        awakeCalled = startCalled = isEnabledLive = destroyedFlag = false;
        updateSlot = startSlot = -1;
    }

    internal void RunStart()
    {
        startCalled = true;
        Start();
    }

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    // ---- timed sequences ----

    /// <summary>Runs the sequence up to its first wait now, then once per frame after Update.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!isEnabledLive || Engine.Current is null)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{gameObject?.name}' is inactive!");
            return Coroutine.Finished;
        }
        return Engine.Current.coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.owner == this) routine.Stop();
    }

    public void StopAllCoroutines() => Engine.Current?.coroutines.StopAll(this);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delaySeconds"/> of game time, as a sequence of this
    /// behaviour: disabling or destroying the object first cancels it.</summary>
    public void Invoke(Action action, float delaySeconds) => StartCoroutine(InvokeLater(action, delaySeconds));

    static IEnumerator InvokeLater(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    protected static GameObject Instantiate(GameObject template, Transform? parent = null) => GameObject.Instantiate(template, parent);

    protected static T Instantiate<T>(T template, Transform? parent = null) where T : Component => GameObject.Instantiate(template, parent);

    protected static void Destroy(GameObject? obj) => GameObject.Destroy(obj);

    protected static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Engine.Current?.scenes.FindObjectOfType<T>(includeInactive);

    // Which lifecycle methods a type overrides, so the frame loop only visits behaviours with work to do.
    static readonly Dictionary<Type, (bool update, bool late)> overrides = new();

    internal static (bool update, bool late) OverridesOf(Type type)
    {
        lock (overrides)
        {
            if (overrides.TryGetValue(type, out var o)) return o;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic;
            bool u = type.GetMethod(nameof(Update), flags)!.DeclaringType != typeof(MonoBehaviour);
            bool l = type.GetMethod(nameof(LateUpdate), flags)!.DeclaringType != typeof(MonoBehaviour);
            return overrides[type] = (u, l);
        }
    }
}
