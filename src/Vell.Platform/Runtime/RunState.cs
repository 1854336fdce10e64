namespace Vell.Platform;

/// <summary>
/// What lives for one run of the game and no longer: the frame time, the wall clock, the dice, the data folder,
/// the quit request, the links opened, the back key's presses and the preferences. Each engine owns one; the static fronts the
/// game reads (<see cref="Time"/>, <see cref="Clock"/>, <see cref="Random"/>, <see cref="Application"/>,
/// <see cref="Input.BackKey"/>, <see cref="PlayerPrefs"/>) are thin accessors to the current run.
/// </summary>
public sealed class RunState
{
    static volatile RunState current = new(Application.DefaultDataPath(), new SystemClock(), new System.Random());

    public RunState(string dataPath, IClock clock, System.Random random)
    {
        this.dataPath = dataPath;
        this.clock = clock;
        this.random = random;
    }

    /// <summary>The run of the engine made last; it stays current after that engine shuts down, until the next.</summary>
    public static RunState Current
    {
        get => current;
        internal set => current = value;
    }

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

    internal long backKeyPresses;

    /// <summary>Preferences; the engine opens this run's file in the data folder.</summary>
    internal readonly PreferenceStore preferences = new();

    readonly Dictionary<Type, object> parts = new();

    /// <summary>
    /// The game's own state for this run, one object of each kind, made on first use: a new run starts from a
    /// fresh one, so nothing needs resetting.
    /// </summary>
    public T Part<T>() where T : class, new()
    {
        lock (parts)
        {
            if (parts.TryGetValue(typeof(T), out var part)) return (T)part;
            var made = new T();
            parts.Add(typeof(T), made);
            return made;
        }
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
