using Vell.Platform.Input;
using Vell.Platform.UI;

namespace Vell.Platform.Hosting;

/// <summary>
/// Drives a running game through the same input path a player uses: clicks land on whatever widget is
/// topmost at the target's centre, the back key goes through the input actions. Shared by scripts and tests.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "scripts and tests hold a driver for their engine")]
public sealed class GameDriver(Engine engine)
{
    public const float FixedStep = 1f / 60f;

    public Engine engine { get; } = engine;

    /// <summary>Clicks the button of the object at a path of names from its scene root.</summary>
    public void Click(string path)
    {
        var target = SceneManager.Find(path)
            ?? throw new ScriptException($"click {path}: no such object in any loaded scene.");
        if (!target.activeInHierarchy)
            throw new ScriptException($"click {path}: the object is hidden (inactive).");
        try
        {
            EventSystem.ClickObject(target);
        }
        catch (InvalidOperationException e)
        {
            throw new ScriptException($"click {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Drags the view under the object until its centre is in sight, as a player scrolls the building up or
    /// down before a tap. Returns false, doing nothing, when it is in sight already or not shown at all.
    /// </summary>
    public bool ScrollIntoView(string path)
    {
        var target = SceneManager.Find(path);
        if (target is null || !EventSystem.TryLocate(target, out var centre, out var visible) || visible.Contains(centre)) return false;
        var start = visible.center;
        var to = start with { Y = start.Y + (visible.center.Y - centre.Y) };
        EventSystem.PointerDown(start);
        EventSystem.PointerMove(to);
        EventSystem.PointerUp(to);
        return true;
    }

    /// <summary>
    /// Clicks the text field at a path and types <paramref name="text"/> in place of what it held, then presses
    /// Enter, as a player does.
    /// </summary>
    public void Type(string path, string text)
    {
        Click(path);
        if (EventSystem.focused is not { } field || field.gameObject != SceneManager.Find(path))
            throw new ScriptException($"type {path}: it is not a text field.");
        while (field.text.Length > 0) EventSystem.Backspace();
        EventSystem.TypeText(text);
        EventSystem.Submit();
    }

    public void PressBack() => BackKey.Press();

    /// <summary>Rests the mouse on the centre of the object at a path, as a player pointing at it does.</summary>
    public void Hover(string path)
    {
        var target = SceneManager.Find(path) ?? throw new ScriptException($"hover {path}: no such object in any loaded scene.");
        if (!EventSystem.TryLocate(target, out var centre, out _)) throw new ScriptException($"hover {path}: it is not shown.");
        EventSystem.Hover(centre);
    }

    /// <summary>Presses a key by its name (see <see cref="Keyboard.Names"/>).</summary>
    public void PressKey(string name)
    {
        if (!Keyboard.IsKnown(name)) throw new ScriptException($"key {name}: unknown key; known: {string.Join(", ", Keyboard.Names)}.");
        Keyboard.Press(name);
    }

    /// <summary>Presses a gamepad button by its name (see <see cref="Gamepad.Names"/>).</summary>
    public void PressPad(string name)
    {
        if (!Gamepad.IsKnown(name)) throw new ScriptException($"pad {name}: unknown button; known: {string.Join(", ", Gamepad.Names)}.");
        Gamepad.Press(name);
    }

    /// <summary>
    /// Turns the wheel by notches over the middle of the building's view (negative: upwards, to higher floors),
    /// landing on whatever is topmost there, as the mouse wheel does. Returns whether anything scrolled.
    /// </summary>
    public bool Scroll(int notches) => EventSystem.Wheel(Rendering.WorldView.MainViewport.center, -notches);

    /// <summary>Moves the wall clock: forward, as if the player came back later, or back, as a player may set it.</summary>
    public void MoveClock(TimeSpan by)
    {
        switch (engine.Options.Clock)
        {
            case FakeClock fake: fake.Advance(by); break;
            case OffsetClock offset: offset.Advance(by); break;
            default: throw new ScriptException("clock: this run's clock cannot be moved.");
        }
    }

    /// <summary>Steps fixed frames until the given game seconds have passed (or the game quits).</summary>
    public void Advance(double seconds)
    {
        double end = Time.time + seconds - 1e-6;
        while (Time.time < end && !engine.quitRequested && !engine.isShutDown) engine.Step(FixedStep);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count && !engine.isShutDown; i++) engine.Step(FixedStep);
    }
}

/// <summary>A script or driver command that cannot be carried out.</summary>
public sealed class ScriptException(string message) : Exception(message);
