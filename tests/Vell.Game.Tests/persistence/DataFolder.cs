/*
 * Gives a persistence test a launched engine whose data path is a unique temporary folder, so
 * tests don't see each other's files. Frames steps the engine, File and Files look at what was
 * written, and Log holds the lines caught since construction. Dispose must run to detach from the
 * static log event and shut the engine down. CultureScope is independent of this and swaps the
 * current culture until it is disposed.
 */
using Microsoft.Extensions.Logging;
using Vell.Platform;

namespace Vell.Game.Tests.Persistence;

/// <summary>A running engine over a fresh temporary data folder, a fake clock and a watched log.</summary>
public sealed class DataFolder : IDisposable
{
    public static readonly System.DateTime Start = new(2026, 3, 14, 9, 26, 53);

    readonly List<(LogLevel level, string text)> log = new();

    public DataFolder()
    {
        // System.IO.Path is written in full because the Path property hides the class name inside
        // this type.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vell-save-tests", Guid.NewGuid().ToString("N"));
        Clock = new FakeClock(Start);
        Engine = new Engine(new EngineOptions { DataPath = Path, Clock = Clock });
        Engine.RegisterScene(0, "Empty", _ => { });
        Engine.Launch(0);
        // Subscribed after Launch, so lines logged during the launch are not in Log.
        Debug.LineLogged += OnLine;
    }

    public string Path { get; }

    public FakeClock Clock { get; }

    public Engine Engine { get; }

    public IReadOnlyList<(LogLevel level, string text)> Log => log;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.Step(1f / 60f);
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Every file of the folder, by name, sorted.</summary>
    public string[] Files() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    void OnLine(LogLevel level, string text) => log.Add((level, text));

    public void Dispose()
    {
        // Detached before the shutdown, so Log gets no shutdown lines and the static event no
        // longer holds this object.
        Debug.LineLogged -= OnLine;
        Engine.Shutdown();
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Pins the current culture for one test.</summary>
public sealed class CultureScope : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the culture before it
    /// is replaced.
    /// </summary>
    readonly System.Globalization.CultureInfo previous = System.Globalization.CultureInfo.CurrentCulture;

    public CultureScope(string name) => System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(name);

    public void Dispose() => System.Globalization.CultureInfo.CurrentCulture = previous;
}
