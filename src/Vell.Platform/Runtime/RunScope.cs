namespace Vell.Platform;

/// <summary>
/// The runs of one program, one after another, and what outlives each of them: the services' settings, the
/// folders and openers the host installs, the log's listeners. A program has one; each test has its own, so
/// tests side by side in one process keep apart. It follows the flow of execution: tasks and timers started
/// in a test belong to that test's scope.
/// </summary>
public sealed class RunScope
{
    // The flow's scope; a flow that never made a run or changed a setting has none.
    static readonly AsyncLocal<RunScope?> flow = new();

    // The program's scope: what threads outside every flow (signal handlers, say) see.
    static volatile RunScope process = new();

    readonly PartTable parts = new();

    RunScope() => run = new RunState(Application.DefaultDataPath(), new SystemClock(), new System.Random(), this);

    /// <summary>The run made last in this scope (before any engine, one of its own); it stays after its engine
    /// shuts down, until the next.</summary>
    internal volatile RunState run;

    // The run whose frame this thread is stepping: read first, as a frame asks for its run many times.
    [ThreadStatic] static RunState? stepping;

    /// <summary>The run of the frame this thread steps; otherwise this flow's run, or the program's where the flow has none.</summary>
    internal static RunState CurrentRun => stepping ?? (flow.Value ?? process).run;

    /// <summary>While a frame of <paramref name="run"/> is stepped on this thread; returns what to go back to.</summary>
    internal static RunState? EnterFrame(RunState run)
    {
        var outer = stepping;
        stepping = run;
        return outer;
    }

    internal static void LeaveFrame(RunState? outer) => stepping = outer;

    /// <summary>The scope of the frame this thread steps; otherwise this flow's, or the program's where the flow has none.</summary>
    public static RunScope Current => stepping?.scope ?? flow.Value ?? process;

    /// <summary>
    /// This flow's scope, made now if the flow has none. Made in place, so the caller's later steps share it:
    /// used by whatever changes a scope, so a change never lands in another test's scope.
    /// </summary>
    public static RunScope Here => stepping?.scope ?? flow.Value ?? Start();

    /// <summary>
    /// Gives this flow a scope of its own, with a run before any engine: what a test that makes no engine but
    /// uses the run (input maps, the log) starts with. Made in place, so the caller's later steps share it.
    /// </summary>
    public static RunScope Start()
    {
        var scope = new RunScope();
        flow.Value = scope;
        return scope;
    }

    /// <summary>Starts a new run in this flow's scope; the program's scope follows the last run made.</summary>
    internal static RunState Begin(Func<RunScope, RunState> make)
    {
        var scope = Here;
        var made = make(scope);
        scope.run = made;
        process = scope;
        return made;
    }

    /// <summary>
    /// What outlives one run, one object of each kind per scope, made on first use (a service's settings, say).
    /// </summary>
    public T Part<T>() where T : class, new() => parts.Get<T>();

    internal Action<Microsoft.Extensions.Logging.LogLevel, string>? lineLogged;
}
