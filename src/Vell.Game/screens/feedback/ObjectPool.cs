using System.Numerics;
using Vell.Platform;

namespace Vell.Screens;

/// <summary>
/// Reuses short-lived objects (sale labels, flying coins) so that frequent effects create nothing after
/// warm-up. Objects are filed by name; nothing is ever destroyed by the pool.
/// </summary>
public sealed class ObjectPool : MonoBehaviour
{
    public static ObjectPool? Instance { get => RunState.Current.One<ObjectPool>(); private set => RunState.Current.One<ObjectPool>() = value; }

    public readonly Dictionary<string, Queue<GameObject>> pools = new();

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>An active object made from <paramref name="template"/>: the oldest parked one, or a new copy.</summary>
    public GameObject Spawn(GameObject template, Vector3 position, float rotationY)
    {
        var queue = QueueFor(template.name);
        GameObject obj;
        if (queue.Count > 0)
        {
            obj = queue.Dequeue();
            obj.SetActive(true);
        }
        else
        {
            obj = Instantiate(template);
            if (!obj.activeSelf) obj.SetActive(true);
        }
        obj.transform.position = position;
        obj.transform.localRotationY = rotationY;
        obj.name = template.name;
        return obj;
    }

    /// <summary>Parks the object under its name; it keeps its parent and position until the next spawn.</summary>
    public void Despawn(GameObject obj)
    {
        QueueFor(obj.name).Enqueue(obj);
        obj.SetActive(false);
    }

    Queue<GameObject> QueueFor(string key)
    {
        if (!pools.TryGetValue(key, out var queue))
        {
            queue = new Queue<GameObject>();
            pools.Add(key, queue);
        }
        return queue;
    }
}
