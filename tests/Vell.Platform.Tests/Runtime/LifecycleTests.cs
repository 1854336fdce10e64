/*
 * Checks the order in which the engine calls a behaviour's hooks, that one failing update does not
 * stop the others, and how an object tree is copied. The ordering tests attach Recorder components
 * that all write into one shared journal, step the engine by whole frames and compare the journal
 * with an exact list. Since an extra entry fails that comparison, tests concerned with later
 * events first run a frame and clear the journal. xUnit builds a new instance for each test, so
 * neither the engine fixture nor the journal carries over.
 */
using Vell.Platform;

namespace Vell.Platform.Tests.Runtime;

public sealed class LifecycleTests : IDisposable
{
    readonly EngineFixture fx = new();
    readonly List<string> journal = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Fills in the journal and tag before attaching the recorder, so a hook that runs during
    /// attachment already has somewhere to write.
    /// </summary>
    Recorder Add(GameObject o, string tag)
    {
        var r = new Recorder { journal = journal, tag = tag };
        o.AddComponent(r);
        return r;
    }

    [Fact]
    public void SceneLoadAwakesAndEnablesEachBehaviourThenStartsBeforeTheFirstUpdate()
    {
        fx.Engine.RegisterScene(1, "Loaded", scene =>
        {
            var a = new GameObject("A");
            Add(a, "a");
            var b = new GameObject("B", a.transform);
            Add(b, "b");
            // The inactive object has a recorder too, so any hook called on it would add an "h."
            // entry and break the exact list below.
            var hidden = new GameObject("Hidden");
            hidden.SetActive(false);
            Add(hidden, "h");
        });
        var op = SceneManager.LoadSceneAsync(1);
        // Subscribing after the load call is early enough, because the load finishes during a
        // frame. The entry then falls between the last OnEnable and the first Start.
        op.completed += _ => journal.Add("completed");
        fx.Frames(2);

        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "completed",
            "a.Start", "b.Start", "a.Update", "b.Update",
            "a.Update", "b.Update",
        }, journal);
    }

    [Fact]
    public void DeactivatingDisablesChildrenAndReactivatingDoesNotAwakeAgain()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child", root.transform);
        Add(root, "r");
        Add(child, "c");
        fx.Frames(1);
        journal.Clear();

        // Only the root is switched, yet the child's hooks must follow the parent's. The frame run
        // while both are inactive must add no Update entry.
        root.SetActive(false);
        fx.Frames(1);
        root.SetActive(true);
        fx.Frames(1);

        Assert.Equal(new[] { "r.OnDisable", "c.OnDisable", "r.OnEnable", "c.OnEnable", "r.Update", "c.Update" }, journal);
    }

    [Fact]
    public void AnObjectCreatedInactiveAwakesOnlyWhenFirstActivated()
    {
        var o = new GameObject("Late");
        o.SetActive(false);
        Add(o, "l");
        fx.Frames(3);
        Assert.Empty(journal);

        o.SetActive(true);
        fx.Frames(1);
        Assert.Equal(new[] { "l.Awake", "l.OnEnable", "l.Start", "l.Update" }, journal);
    }

    [Fact]
    public void DestroyRunsAtTheEndOfTheFrameWithDisableThenDestroy()
    {
        var o = new GameObject("Doomed");
        Add(o, "d");
        fx.Frames(1);
        journal.Clear();

        GameObject.Destroy(o);
        // Destroy only marks the object: nothing is journalled until the next frame, which still
        // updates it once before tearing it down.
        Assert.Empty(journal);
        fx.Frames(1);

        Assert.Equal(new[] { "d.Update", "d.OnDisable", "d.OnDestroy" }, journal);
        Assert.True(o.destroyed);
    }

    [Fact]
    public void PauseResumeAndQuitReachEveryLiveBehaviourThenScenesTearDown()
    {
        Add(new GameObject("A"), "a");
        fx.Frames(1);
        journal.Clear();

        // No frame runs between these calls and the assertion, so pause, quit and teardown must
        // all reach the behaviour inside the calls themselves.
        fx.Engine.SetPaused(true);
        fx.Engine.SetPaused(false);
        fx.Engine.Shutdown();

        Assert.Equal(new[] { "a.Pause(True)", "a.Pause(False)", "a.Quit", "a.OnDisable", "a.OnDestroy" }, journal);
    }

    sealed class Thrower : MonoBehaviour
    {
        public int updates;
        protected override void Update()
        {
            // Counted before the throw, so a value of two proves that the engine called this
            // behaviour again after its first failure.
            updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void AFailingUpdateIsLoggedAndOthersKeepRunning()
    {
        var logged = new List<string>();
        void OnLine(Microsoft.Extensions.Logging.LogLevel level, string text) => logged.Add(text);
        Debug.LineLogged += OnLine;
        try
        {
            // Created before "B", so with updates in creation order the exception comes ahead of
            // b's turn in each frame.
            var thrower = new GameObject("T").AddComponent<Thrower>();
            Add(new GameObject("B"), "b");
            fx.Frames(2);

            Assert.Equal(2, thrower.updates);
            Assert.Equal(2, journal.Count(j => j == "b.Update"));
            Assert.Equal(2, logged.Count(l => l.Contains("boom")));
        }
        finally { Debug.LineLogged -= OnLine; }
    }

    /// <summary>
    /// Holds the three kinds of reference a copy has to redirect: a child object, the component
    /// itself and an object inside a list.
    /// </summary>
    sealed class Holder : MonoBehaviour
    {
        public GameObject? inner;
        public Holder? self;
        public List<GameObject> list = new();
    }

    [Fact]
    public void InstantiateCopiesTheTreeAndPointsInnerReferencesAtTheCopy()
    {
        var container = new GameObject("Container");
        var template = new GameObject("Template");
        var inner = new GameObject("Inner", template.transform);
        var holder = template.AddComponent<Holder>();
        holder.inner = inner;
        holder.self = holder;
        holder.list.Add(inner);
        template.SetActive(false);

        var copy = GameObject.Instantiate(template, container.transform);
        copy.SetActive(true);
        var copied = copy.GetComponent<Holder>()!;

        Assert.Same(container, copy.parent);
        Assert.NotSame(holder, copied);
        Assert.Same(copy.Find("Inner"), copied.inner);
        Assert.Same(copied, copied.self);
        Assert.Same(copy.Find("Inner"), Assert.Single(copied.list));
        // The template's list must still hold its own child, which would fail if the copy shared
        // the list and rewrote its entries.
        Assert.Same(inner, Assert.Single(holder.list));
        Assert.True(copied.isActiveAndEnabled);
        Assert.False(holder.isActiveAndEnabled);
    }
}
