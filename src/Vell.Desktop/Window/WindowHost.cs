using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vell.Desktop.Art;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.UI;

namespace Vell.Desktop.Window;

/// <summary>
/// The game's window: a resizable portrait Raylib window showing the 1080 x 1920 canvas letterboxed.
/// Each <see cref="Frame"/> feeds the player's input into the same event system scripts and tests use
/// (mouse in canvas coordinates, wheel and drag, Escape as the back key, typed text), steps the engine
/// by the real time since the last frame, then draws the building and the widget trees, as often as the
/// <see cref="FramePacer"/> says for how much of the window is seen. One window per process.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Vell";

    /// <summary>The keys the game answers to, by the names of <see cref="Keyboard"/>; the keypad's digits too.</summary>
    public static readonly IReadOnlyList<(KeyboardKey key, string name)> Keys =
    [
        (KeyboardKey.Escape, Keyboard.Escape), (KeyboardKey.PageUp, Keyboard.PageUp), (KeyboardKey.PageDown, Keyboard.PageDown),
        (KeyboardKey.Home, Keyboard.Home), (KeyboardKey.End, Keyboard.End), (KeyboardKey.Up, Keyboard.Up), (KeyboardKey.Down, Keyboard.Down),
        (KeyboardKey.Left, Keyboard.Left), (KeyboardKey.Right, Keyboard.Right),
        (KeyboardKey.Space, Keyboard.Space),
        .. Enumerable.Range(1, 9).Select(d => ((KeyboardKey)((int)KeyboardKey.One + d - 1), d.ToString(CultureInfo.InvariantCulture))),
        .. Enumerable.Range(1, 9).Select(d => ((KeyboardKey)((int)KeyboardKey.Kp1 + d - 1), d.ToString(CultureInfo.InvariantCulture))),
        (KeyboardKey.Zero, "0"), (KeyboardKey.Kp0, "0"),
    ];

    // Held, these keys go on scrolling at the keyboard's repeat rate.
    static bool Repeats(string name) => name is Keyboard.PageUp or Keyboard.PageDown or Keyboard.Up or Keyboard.Down or Keyboard.Left or Keyboard.Right;

    static readonly Platform.Color Bars = Palette.Hex(0x2B1D14);
    static readonly Platform.Color Backdrop = Palette.Hex(0xBFE6F5);

    readonly FontSet fonts;
    readonly FramePainter painter;
    readonly SpriteRegistry sprites;
    readonly WorldPainter world;
    readonly WidgetPainter widgets;
    readonly WindowExposure? exposure;
    readonly WindowEvents? events;
    readonly List<WindowEvent> taken = new();
    GamepadReader gamepad = new(new RaylibGamepad());
    Vector2 eventPointer;
    bool pointerActive;
    Vector2 lastPointer;
    Vector2? lastMouse;
    bool firstPoll = true;
    bool disposed;

    public WindowHost(int width = DefaultWidth, int height = DefaultHeight)
    {
        // Without a display the window library fails hard inside the native call; say so plainly instead.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("No display to open the window on (DISPLAY is not set).");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // An idle game plays on while minimised: without AlwaysRunWindow the library blocks in its event wait
        // while iconified, and game time, autosaves and quit signals all stop until the window is shown again.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is a display available?).");
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        // Escape is the back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The pacer waits between frames; the window library must not wait as well.
        Raylib.SetTargetFPS(0);
        DrawCallCounter.Install();
        fonts = new FontSet();
        sprites = new SpriteRegistry();
        painter = new FramePainter(fonts, sprites);
        world = new WorldPainter(painter);
        widgets = new WidgetPainter(painter);
        exposure = WindowExposure.Open();
        events = WindowEvents.Hook();
        eventPointer = Raylib.GetMousePosition();
    }

    /// <summary>Reads this gamepad instead of the first one the window library sees (tests).</summary>
    internal IGamepadState gamepadState { set => gamepad = new GamepadReader(value); }

    /// <summary>True when every press is read as it came, not only the button's state at each frame (tests).</summary>
    internal bool readsEachEvent => events is not null;

    /// <summary>Paces the loop by how much of the window is seen; tests give it a clock of their own.</summary>
    public FramePacer pacer { get; set; } = new();

    /// <summary>A cap that wins over the stored one while set; null follows the player's (tests, the benchmark).</summary>
    internal int? capOverride { get; set; }

    /// <summary>
    /// Frames per second while focused; 0 runs uncapped. The window follows the player's stored cap
    /// (<see cref="DisplaySettings.frameRateCap"/>) from one frame to the next, unless a cap is set here (the benchmark).
    /// </summary>
    public int frameRateCap
    {
        get => capOverride ?? DisplaySettings.frameRateCap;
        set => capOverride = value;
    }

    WindowPlacement? placement;

    /// <summary>
    /// Keeps the window's size, position and maximised state in the preferences from now on (saved once they
    /// settle after a change, and by <see cref="SavePlacement"/>); with <paramref name="restore"/>, first puts
    /// the window where it was last time, if that is on a screen now.
    /// </summary>
    public void RememberPlacement(bool restore)
    {
        placement = new WindowPlacement();
        if (restore) placement.Restore();
    }

    /// <summary>Saves the window's placement now (at quit), when it is remembered.</summary>
    public void SavePlacement() => placement?.Save();

    /// <summary>When set, the loop behaves as if the window were in this state (tests and the benchmark).</summary>
    public WindowPresence? presenceOverride { get; set; }

    /// <summary>
    /// Minimised, hidden or wholly covered windows are not drawn; one shown but not focused is drawn less often.
    /// (Covered is known only where the X server tells it: not on a composited desktop, where it counts as unfocused.)
    /// </summary>
    public WindowPresence presence => presenceOverride
        ?? (Raylib.IsWindowMinimized() || Raylib.IsWindowHidden() || exposure is { covered: true } ? WindowPresence.Hidden
            : Raylib.IsWindowFocused() ? WindowPresence.Focused : WindowPresence.Unfocused);

    /// <summary>When set, every frame steps the engine by this much instead of the real frame time (tests).</summary>
    public float? fixedFrameTime { get; set; }

    /// <summary>The font file text is drawn with, or null with the built-in fallback.</summary>
    public string? fontPath => fonts.FontPath;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "the size of this host's window")]
    public Letterbox letterbox => Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public Vector2 ScreenToCanvas(Vector2 windowPoint) => letterbox.ToCanvas(windowPoint);

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => letterbox.ToScreen(canvasPoint);

    /// <summary>Times the atlas was emptied, pictures baked into it and lines of text laid out (tests).</summary>
    internal (int clears, int bakes, int layouts) atlasCounts => (painter.atlasClears, painter.bakes, painter.textLayouts);

    /// <summary>False draws every frame whole instead of only where it changed (tests compare the two).</summary>
    internal bool keepPicture
    {
        get => painter.keepPicture;
        set => painter.keepPicture = value;
    }

    /// <summary>The smallest font size, in window pixels, of the letters in the last frame drawn (tests).</summary>
    internal float smallestText => painter.smallestText;

    /// <summary>Tiles drawn again and tiles shown, summed over every frame drawn so far.</summary>
    internal (long drawn, long all) tiles => painter.tiles;

    /// <summary>How many of the last frame's quads cover a window pixel (how often it is filled when drawn whole).</summary>
    internal int QuadsOver(int x, int y) => painter.QuadsOver(x, y);

    /// <summary>Frames shown in the window so far: a frame like the last one is not shown again (tests).</summary>
    internal int presents { get; private set; }

    /// <summary>True when the window tells when its pixels were lost, so unchanged frames need not be shown again.</summary>
    internal bool knowsExposure => exposure is not null;

    /// <summary>When set, the turn's time is charged to its sections (the benchmark's breakdown).</summary>
    internal FrameSections? sections
    {
        get => painter.sections;
        set => painter.sections = value;
    }

    /// <summary>Every sprite id the art registry draws.</summary>
    public IEnumerable<string> spriteIds => sprites.Ids;

    /// <summary>
    /// One turn of the loop: input, the engine stepped by the real time since the last turn, drawing unless
    /// the window is hidden, then a wait for the next turn. False once closing the window was asked for.
    /// </summary>
    public bool Frame(Engine engine)
    {
        if (Raylib.WindowShouldClose()) return false;
        pacer.cap = frameRateCap;
        CanvasSpace.SetWindow(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        placement?.Track();
        exposure?.Read();
        var seen = presence;
        double elapsed = pacer.BeginTurn(seen);
        sections?.Restart();
        PollInput();
        sections?.Mark(FrameSections.Section.Input);
        if (fixedFrameTime is { } step) engine.Step(step);
        else
        {
            var (count, each) = FramePacer.Steps(elapsed);
            for (int i = 0; i < count; i++) engine.Step(each);
        }
        sections?.Mark(FrameSections.Section.Step);
        // Drawing also collects the window's events; with nothing drawn they are collected here.
        if (seen == WindowPresence.Hidden) Raylib.PollInputEvents();
        else Draw(captureTo: null);
        sections?.Mark(FrameSections.Section.Present);
        pacer.EndTurn(seen);
        sections?.Mark(FrameSections.Section.Wait);
        return !Raylib.WindowShouldClose();
    }

    /// <summary>Writes a PNG of the current frame (drawn again from the current state, nothing is stepped).</summary>
    public void SaveScreenshot(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        Draw(captureTo: path);
    }

    void PollInput()
    {
        var screen = Raylib.GetMousePosition();
        var point = ScreenToCanvas(screen);
        // Only a real move of the mouse moves the hover: where the pointer happens to sit when the window opens
        // (or a resize maps it to) is no hover, and a script's hover stays where it put it.
        Vector2? mouse = Raylib.IsCursorOnScreen() ? screen : null;
        if (firstPoll) lastMouse = mouse;
        else if (mouse != lastMouse)
        {
            lastMouse = mouse;
            Vector2? hover = mouse is { } at && letterbox.OnWindow(at) ? point : null;
            Guard(() => EventSystem.Hover(hover));
        }
        firstPoll = false;
        if (events is not null) PressesFromEvents(WindowEvents.Take(taken));
        else PressesFromState(point, screen);

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f && letterbox.OnWindow(screen)) Guard(() => EventSystem.Wheel(point, wheel));

        // Typed letters come first: a field's text is complete before an Enter in the same frame ends its edit.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            int codepoint = c;
            Guard(() => EventSystem.TypeText(char.ConvertFromUtf32(codepoint)));
        }
        if (events is not null)
        {
            foreach (var e in taken)
                if (e.kind is WindowEvent.Kind.KeyPress or WindowEvent.Kind.KeyRepeat) Key((KeyboardKey)e.code, e.kind == WindowEvent.Kind.KeyRepeat);
        }
        else
        {
            foreach (var key in KeysRead)
                if (Raylib.IsKeyPressed(key)) Key(key, repeat: false);
                else if (Raylib.IsKeyPressedRepeat(key)) Key(key, repeat: true);
        }
        gamepad.Poll(Raylib.GetTime(), button => Guard(() => Gamepad.Press(button)));
    }

    static readonly KeyboardKey[] KeysRead = [.. Keys.Select(k => k.key), KeyboardKey.Backspace, KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Tab];

    static readonly Dictionary<KeyboardKey, string> KeyNames = Keys.ToDictionary(k => k.key, k => k.name);

    /// <summary>A key went down (or repeats while held): the game's key, or an edit of the focused field.</summary>
    static void Key(KeyboardKey key, bool repeat)
    {
        if (KeyNames.TryGetValue(key, out var name))
        {
            if (!repeat || Repeats(name)) Guard(() => Keyboard.Press(name));
        }
        else if (key == KeyboardKey.Backspace) Guard(EventSystem.Backspace);
        // Enter ends typing in a text field, else presses the focused widget; Tab and Shift+Tab move the focus.
        else if (key is KeyboardKey.Enter or KeyboardKey.KpEnter && !repeat) Guard(() => Keyboard.Press(Keyboard.Enter));
        else if (key == KeyboardKey.Tab)
        {
            bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
            Guard(() => Keyboard.Press(shift ? Keyboard.ShiftTab : Keyboard.Tab));
        }
    }

    /// <summary>
    /// Presses and releases in the order they came, each where the pointer was then, so one between two frames
    /// counts, and two count twice. Moves in between are told once, at the last place before the next press or release.
    /// </summary>
    void PressesFromEvents(List<WindowEvent> received)
    {
        bool moved = false;
        foreach (var e in received)
        {
            switch (e.kind)
            {
                case WindowEvent.Kind.Move:
                    eventPointer = new Vector2(e.x, e.y);
                    moved = true;
                    break;
                case WindowEvent.Kind.Press:
                    if (moved) PointerMoved();
                    moved = false;
                    // Beside the canvas there is nothing to press unless a popup covers the window there.
                    if (!letterbox.OnWindow(eventPointer)) break;
                    pointerActive = true;
                    lastPointer = ScreenToCanvas(eventPointer);
                    var down = lastPointer;
                    // The mouse took over: the keyboard's ring goes, and Up, Down and Space go back to the screen.
                    FocusNavigator.Clear();
                    Guard(() => EventSystem.PointerDown(down));
                    break;
                case WindowEvent.Kind.Release:
                    if (moved) PointerMoved();
                    moved = false;
                    if (!pointerActive) break;
                    pointerActive = false;
                    var up = ScreenToCanvas(eventPointer);
                    Guard(() => EventSystem.PointerUp(up));
                    break;
            }
        }
        if (moved) PointerMoved();
    }

    void PointerMoved()
    {
        var point = ScreenToCanvas(eventPointer);
        if (!pointerActive || point == lastPointer) return;
        lastPointer = point;
        Guard(() => EventSystem.PointerMove(point));
    }

    /// <summary>Where the library cannot tell each event: presses read from the button's state at the frame.</summary>
    void PressesFromState(Vector2 point, Vector2 screen)
    {
        // Beside the canvas there is nothing to press unless a popup covers the window there.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && letterbox.OnWindow(screen))
        {
            pointerActive = true;
            lastPointer = point;
            FocusNavigator.Clear();
            Guard(() => EventSystem.PointerDown(point));
        }
        else if (pointerActive && Raylib.IsMouseButtonDown(MouseButton.Left) && point != lastPointer)
        {
            lastPointer = point;
            Guard(() => EventSystem.PointerMove(point));
        }
        if (pointerActive && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            pointerActive = false;
            Guard(() => EventSystem.PointerUp(point));
        }
    }

    /// <summary>Game code behind input handlers fails like any callback: logged, and the frame goes on.</summary>
    static void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    void Draw(string? captureTo)
    {
        CanvasSpace.SetWindow(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Deferred widget content (amount labels) is brought up to date once per drawing.
        Canvas.ForceUpdateCanvases();
        sections?.Mark(FrameSections.Section.Canvases);
        // Objects moved since the last frame (positions are not tracked), so boxes are worked out afresh.
        LayoutVersion.Invalidate();
        Raylib.BeginDrawing();
        // The atlas holds colours premultiplied by their alpha; everything is blended that way.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        painter.BeginFrame(letterbox);
        widgets.FindCover();
        world.FindCover();
        painter.Backdrop(Bars, Backdrop);
        world.Paint();
        widgets.Paint(UILayers.World);
        widgets.Paint(UILayers.Screen);
        // A frame equal to the last one is shown only when the window lost some of its pixels meanwhile (uncovered,
        // restored); a screenshot always reads a finished picture.
        bool windowShowsLast = captureTo is null && exposure is { exposedSinceShown: false };
        bool show = painter.EndFrame(windowShowsLast);
        if (captureTo is not null)
        {
            // Read the finished picture before it is presented.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            if (!Raylib.ExportImage(image, captureTo)) Debug.LogError($"Could not write the screenshot '{captureTo}'.");
            Raylib.UnloadImage(image);
        }
        Raylib.EndBlendMode();
        if (!show)
        {
            // Nothing new to show: no copy, no swap; the window's events are still collected.
            Raylib.PollInputEvents();
            return;
        }
        Raylib.EndDrawing();
        presents++;
        exposure?.Shown();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        exposure?.Dispose();
        painter.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
    }
}
