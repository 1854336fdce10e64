namespace Vell.Platform;

/// <summary>
/// What lives for one run of the game and no longer: the frame time, the wall clock, the dice, the data folder,
/// the quit request, the links opened, the back key's presses and the preferences, the event system's pointer,
/// the live canvases, world renderers and input maps, and (as parts) the services' and the game's own state.
/// Each engine owns one; the static fronts the game reads (<see cref="Time"/>, <see cref="Clock"/>,
/// <see cref="Random"/>, <see cref="Application"/>, <see cref="Input.BackKey"/>, <see cref="PlayerPrefs"/>,
/// <see cref="UI.EventSystem"/>, ...) are thin accessors to the current run. What outlives a run is its
/// <see cref="RunScope"/>'s.
/// </summary>
public sealed class RunState
{
    // The layout and structure versions cached boxes and renderers compare against (see LayoutVersion).
    internal long layoutVersion, structureVersion;

    internal RunState(string dataPath, IClock clock, System.Random random, RunScope scope)
    {
        this.dataPath = dataPath;
        this.clock = clock;
        this.random = random;
        this.scope = scope;
    }

    /// <summary>
    /// The run of the engine made last in this flow (a test, the program), or the program's where the flow
    /// made none; it stays current after that engine shuts down, until the next.
    /// </summary>
    public static RunState Current => RunScope.CurrentRun;

    /// <summary>The program or test this run is one of.</summary>
    public RunScope scope { get; }

    /// <summary>The engine of this run while it runs; null before it is made and after it shuts down.</summary>
    internal Engine? engine;

    public IClock clock { get; internal set; }

    public System.Random random { get; internal set; }

    public string dataPath { get; }

    // Frame time, advanced by the engine once a frame.
    internal float deltaTime, unscaledDeltaTime;
    internal double time, unscaledTime;
    internal long frameCount;
    internal float timeScale = 1f;

    // Set from signal handlers on other threads too; the game loop reads it each frame.
    volatile bool quitAsked;

    internal bool quitRequested => quitAsked;

    internal void Quit() => quitAsked = true;

    volatile bool restartAsked;

    internal bool restartRequested => restartAsked;

    /// <summary>Quits so that the host starts a fresh run on the same data folder.</summary>
    internal void Restart()
    {
        restartAsked = true;
        quitAsked = true;
    }

    internal int targetFrameRate = -1;

    internal readonly List<string> openedUrls = new();

    internal Action? backKeyPressed;

    // Notices over everything, asked before any action whether they take the press.
    internal readonly List<Func<bool>> backKeyTakers = new();

    internal long backKeyPresses;

    internal Action<string>? keyPressed;

    internal Action<int>? shoulderPressed;

    // Input maps with an enabled action, in creation order.
    internal readonly List<Input.InputActionMap> liveMaps = new();

    internal readonly UI.EventSystem.Pointer pointer = new();

    internal readonly LiveList<UI.Canvas> canvases = new();

    internal Action? willRenderCanvases;

    internal readonly LiveList<Rendering.WorldRenderer> worldRenderers = new();

    // Enabled figures, whose clips the engine moves on once a frame.
    internal readonly List<Rendering.Figure> figures = new();

    internal readonly List<Rendering.WorldView> worldViews = new();

    /// <summary>Preferences; the engine opens this run's file in the data folder.</summary>
    internal readonly PreferenceStore preferences = new();

    readonly PartTable parts = new();

    /// <summary>
    /// The game's own state for this run, one object of each kind, made on first use: a new run starts from a
    /// fresh one, so nothing needs resetting.
    /// </summary>
    public T Part<T>() where T : class, new() => parts.Get<T>();

    /// <summary>The run's one object of a kind (a scene-wide singleton), null until one claims the place.</summary>
    public ref T? One<T>() where T : class => ref Part<Place<T>>().value;

    sealed class Place<T> where T : class
    {
        public T? value;
    }

    /// <summary>Moves the frame time on by one frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    internal void AdvanceFrame(float deltaSeconds)
    {
        unscaledDeltaTime = deltaSeconds;
        deltaTime = deltaSeconds * timeScale;
        time += deltaTime;
        unscaledTime += deltaSeconds;
        frameCount++;
    }
}
