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
/// with the frame time, then draws the building and the widget trees. One window per process.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Vell";

    /// <summary>Longest frame the engine is stepped by: a stall (a drag of the window, a breakpoint) must not jump the game.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public const float WheelStep = 120f;

    static readonly Platform.Color Bars = Palette.Hex(0x2B1D14);
    static readonly Platform.Color Backdrop = Palette.Hex(0xBFE6F5);

    readonly FontSet fonts;
    readonly FramePainter painter;
    readonly SpriteRegistry sprites;
    readonly WorldPainter world;
    readonly WidgetPainter widgets;
    bool pointerActive;
    Vector2 lastPointer;
    bool minimised;
    bool disposed;

    public WindowHost(int width = DefaultWidth, int height = DefaultHeight)
    {
        // Without a display the window library fails hard inside the native call; say so plainly instead.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("No display to open the window on (DISPLAY is not set).");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is a display available?).");
        Raylib.SetWindowMinSize(180, 320);
        // Escape is the back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Application.targetFrameRate > 0 ? Application.targetFrameRate : 60);
        DrawCallCounter.Install();
        fonts = new FontSet();
        sprites = new SpriteRegistry();
        painter = new FramePainter(fonts, sprites);
        world = new WorldPainter(painter);
        widgets = new WidgetPainter(painter);
    }

    /// <summary>Frames per second the loop waits for; 0 runs uncapped.</summary>
    public int frameRateCap
    {
        set => Raylib.SetTargetFPS(value);
    }

    /// <summary>When set, every frame steps the engine by this much instead of the real frame time (tests).</summary>
    public float? fixedFrameTime { get; set; }

    /// <summary>The font file text is drawn with, or null with the built-in fallback.</summary>
    public string? fontPath => fonts.FontPath;

    public Letterbox letterbox => Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public Vector2 ScreenToCanvas(Vector2 windowPoint) => letterbox.ToCanvas(windowPoint);

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => letterbox.ToScreen(canvasPoint);

    /// <summary>Every sprite id the art registry draws.</summary>
    public IEnumerable<string> spriteIds => sprites.Ids;

    /// <summary>One iteration: input, a step of the engine, drawing. False once closing the window was asked for.</summary>
    public bool Frame(Engine engine)
    {
        if (Raylib.WindowShouldClose()) return false;
        PollInput(engine);
        if (!minimised)
        {
            float dt = fixedFrameTime ?? MathF.Min(Raylib.GetFrameTime(), MaxFrameSeconds);
            engine.Step(dt);
        }
        Draw(captureTo: null);
        return !Raylib.WindowShouldClose();
    }

    /// <summary>Writes a PNG of the current frame (drawn again from the current state, nothing is stepped).</summary>
    public void SaveScreenshot(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        Draw(captureTo: path);
    }

    void PollInput(Engine engine)
    {
        bool nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            engine.SetPaused(minimised);
        }

        var screen = Raylib.GetMousePosition();
        var point = ScreenToCanvas(screen);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && letterbox.OnCanvas(screen))
        {
            pointerActive = true;
            lastPointer = point;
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

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f && letterbox.OnCanvas(screen)) Guard(() => EventSystem.Scroll(point, new Vector2(0f, wheel * WheelStep)));

        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) Guard(BackKey.Press);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            int codepoint = c;
            Guard(() => EventSystem.TypeText(char.ConvertFromUtf32(codepoint)));
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) Guard(EventSystem.Backspace);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) Guard(EventSystem.Submit);
    }

    /// <summary>Game code behind input handlers fails like any callback: logged, and the frame goes on.</summary>
    static void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    void Draw(string? captureTo)
    {
        // Deferred widget content (amount labels) is brought up to date once per drawing.
        Canvas.ForceUpdateCanvases();
        // Objects moved since the last frame (positions are not tracked), so boxes are worked out afresh.
        LayoutVersion.Invalidate();
        Raylib.BeginDrawing();
        // The atlas holds colours premultiplied by their alpha; everything is blended that way.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.ClearBackground(ToRaylib(Bars));
        // The canvas's backdrop is cleared rather than drawn: a software rasteriser clears far faster than it fills.
        var canvas = letterbox.ToScreen(CanvasSpace.Full);
        Raylib.BeginScissorMode((int)MathF.Round(canvas.x), (int)MathF.Round(canvas.y), (int)MathF.Round(canvas.width), (int)MathF.Round(canvas.height));
        Raylib.ClearBackground(ToRaylib(Backdrop));
        Raylib.EndScissorMode();
        painter.BeginFrame(letterbox);
        world.Paint();
        widgets.Paint(UILayers.World);
        widgets.Paint(UILayers.Screen);
        painter.EndFrame();
        if (captureTo is not null)
        {
            // Read the finished picture before it is presented.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            if (!Raylib.ExportImage(image, captureTo)) Debug.LogError($"Could not write the screenshot '{captureTo}'.");
            Raylib.UnloadImage(image);
        }
        Raylib.EndBlendMode();
        Raylib.EndDrawing();
    }

    static Raylib_cs.Color ToRaylib(Platform.Color c) =>
        new((byte)(c.r * 255f), (byte)(c.g * 255f), (byte)(c.b * 255f), (byte)(c.a * 255f));

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        painter.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
    }
}
