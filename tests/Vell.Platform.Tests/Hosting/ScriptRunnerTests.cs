/*
 * Drives ScriptRunner against a running engine with a small canvas: a visible OkButton that counts
 * clicks, a HiddenButton that is inactive, and a counter for the back key. Run alternates
 * BeforeFrame with one fixed engine step, so waits and timeouts are measured in game time rather
 * than real time. Malformed lines are rejected when the runner is constructed, while lines that
 * are well formed but cannot be carried out fail once the script reaches them.
 */
using System.Numerics;
using Vell.Platform.Hosting;
using Vell.Platform.Input;
using Vell.Platform.Tests.Runtime;
using Vell.Platform.UI;

namespace Vell.Platform.Tests.Hosting;

public sealed class ScriptRunnerTests : IDisposable
{
    readonly EngineFixture fx = new();
    readonly GameDriver driver;
    int clicks;
    int backs;

    public ScriptRunnerTests()
    {
        driver = new GameDriver(fx.Engine);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var buttonObject = new GameObject("OkButton", canvas.transform);
        buttonObject.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120));
        buttonObject.AddComponent<Image>();
        buttonObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        // Present in the scene but inactive, so a script can meet a hidden object as well as a
        // missing one.
        var hidden = new GameObject("HiddenButton", canvas.transform);
        hidden.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(300, 120));
        hidden.AddComponent<Button>();
        hidden.SetActive(false);
        BackKey.pressed += () => backs++;
        fx.Frames(1);
    }

    public void Dispose() => fx.Dispose();

    /// <summary>Runs the script the way the program does: commands before each fixed frame.</summary>
    void Run(string text, int maxFrames = 10_000)
    {
        var runner = new ScriptRunner(text, driver, screenshot: null);
        // The frame cap keeps a script that never finishes from hanging the test; reaching it
        // returns without an error, so the assertions after Run have to notice. A ScriptException
        // from BeforeFrame passes straight through to the caller.
        for (int i = 0; i < maxFrames && !runner.finished && !Application.quitRequested; i++)
        {
            runner.BeforeFrame();
            fx.Engine.Step(GameDriver.FixedStep);
        }
    }

    [Fact]
    public void ClicksKeysAndWaitsRunInOrderAgainstGameTime()
    {
        double start = Time.time;
        Run("""
            # comment lines and blank lines are skipped

            click Canvas/OkButton
            wait 1.5
            key escape
            click Canvas/OkButton
            """);

        Assert.Equal(2, clicks);
        Assert.Equal(1, backs);
        // The upper bound leaves 0.1 s for the frames that the other commands take.
        Assert.InRange(Time.time - start, 1.5, 1.6);
    }

    [Fact]
    public void KeysByNameAndWheelNotchesGoThroughTheSharedInputPath()
    {
        var heard = new List<string>();
        Keyboard.pressed += heard.Add;
        var world = new GameObject("World").AddComponent<Rendering.WorldView>();
        world.viewport = new Rect(0, 1200, 1080, 700);
        // The content is twelve wheel steps taller than the 700-unit viewport, so three notches up
        // stay well within the range.
        world.contentHeight = 700 + 12 * Rendering.WorldView.MinWheelStep;
        Run("""
            key space
            key 9
            key 0
            key pageup
            scroll -3
            """);
        // Further frames let the scroll settle before it is read.
        fx.Frames(60);

        Assert.Equal([Keyboard.Space, "9", "0", Keyboard.PageUp], heard);
        // Negative notches go up the building.
        Assert.Equal(3 * Rendering.WorldView.MinWheelStep, world.scroll, 0.01f);
        // Five notches down from a position three steps up would end at minus two; the scroll
        // stops at 0 instead.
        Run("scroll 5");
        fx.Frames(60);
        Assert.Equal(0f, world.scroll);
    }

    [Fact]
    public void KeysAndPadButtonsPressAsManyTimesAsTheLineSaysAndAFirstAPutsTheFocusOn()
    {
        var heard = new List<string>();
        Keyboard.pressed += heard.Add;
        // Pad b counts as back, giving two backs. Nothing has the focus yet, so the single pad a
        // only focuses OkButton and clicks nothing.
        Run("key 9 3\npad b 2\npad a");
        Assert.Equal(["9", "9", "9"], heard);
        Assert.Equal(2, backs);
        Assert.Equal(0, clicks);
        Assert.Equal("Canvas/OkButton", FocusNavigator.focused?.gameObject.path);
        // The focus survives from the previous script, so pad a, space and enter each click the
        // button once.
        Run("pad a\nkey space\nkey enter");
        Assert.Equal(3, clicks);
    }

    [Theory]
    [InlineData("clock +3600", 3600)]
    [InlineData("clock -86400", -86400)]
    [InlineData("clock +86400\nclock -86400", 0)]
    public void ClockMovesTheWallClockEitherWayWithoutRunningFrames(string script, int seconds)
    {
        var before = Clock.Now;
        long frames = Time.frameCount;
        Run(script);
        Assert.Equal(TimeSpan.FromSeconds(seconds), Clock.Now - before);
        // Waiting an hour or a day in fixed steps would take thousands of frames; at most two show
        // that the clock jumped.
        Assert.InRange(Time.frameCount - frames, 0, 2);
    }

    [Fact]
    public void QuitStopsTheScriptAndAsksTheApplicationToQuit()
    {
        Run("quit\nclick Canvas/OkButton");
        Assert.True(Application.quitRequested);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void WaitforHoldsTheScriptUntilTheObjectShowsAndGivesUpWithAClearError()
    {
        var hidden = SceneManager.Find("Canvas/HiddenButton")!;
        double start = Time.time;
        // Stepped by hand instead of through Run, so that the button can be shown partway, at
        // frame 60.
        var runner = new ScriptRunner("waitfor Canvas/HiddenButton\nclick Canvas/OkButton", driver, screenshot: null);
        for (int i = 0; i < 120 && !runner.finished; i++)
        {
            if (i == 60) hidden.SetActive(true);
            runner.BeforeFrame();
            fx.Engine.Step(GameDriver.FixedStep);
        }
        Assert.Equal(1, clicks);
        // Sixty fixed steps come to about one second, and the click follows soon after the object
        // appears.
        Assert.InRange(Time.time - start, 0.99, 1.05);

        hidden.SetActive(false);
        var e = Assert.Throws<ScriptException>(() => Run("click Canvas/OkButton\nwaitfor Canvas/HiddenButton"));
        Assert.Contains("line 2", e.Message);
        Assert.Contains("not shown within", e.Message);
        // Measured from the start of the test, so the second already spent in the first half is
        // added to the limit.
        Assert.InRange(Time.time - start, 1 + ScriptRunner.WaitForLimit, 1.1 + ScriptRunner.WaitForLimit);
    }

    [Fact]
    public void TypeReplacesWhatATextFieldHeldAndRefusesAnythingElse()
    {
        var box = new GameObject("Field", SceneManager.Find("Canvas")!.transform);
        box.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(600, 100));
        box.AddComponent<Image>();
        var field = box.AddComponent<InputField>();
        field.text = "/old/place";
        string? ended = null;
        field.onEndEdit.AddListener(value => ended = value);

        // The text is everything after the path, including the space in "My Saves". It replaces
        // the old value instead of being appended to it.
        Run("type Canvas/Field /home/ada/My Saves");

        Assert.Equal("/home/ada/My Saves", field.text);
        Assert.Equal(field.text, ended);
        // Typing also ends the edit: the listener receives the final text and the field gives up
        // the focus.
        Assert.Null(EventSystem.focused);
        var e = Assert.Throws<ScriptException>(() => Run("type Canvas/OkButton text"));
        Assert.Contains("not a text field", e.Message);
    }

    [Theory]
    [InlineData("click Canvas/Nothing", "no such object")]
    [InlineData("click Canvas/HiddenButton", "hidden")]
    [InlineData("click Canvas", "not a button")]
    public void AClickThatCannotLandStopsWithAClearError(string line, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => Run("click Canvas/OkButton\n" + line));
        Assert.Contains("line 2", e.Message);
        Assert.Contains(reason, e.Message);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("jump 3", "unknown command")]
    [InlineData("wait soon", "number of seconds")]
    [InlineData("wait -1", "number of seconds")]
    [InlineData("clock 60", "+SECONDS")]
    [InlineData("clock -", "-SECONDS")]
    [InlineData("clock --5", "-SECONDS")]
    [InlineData("key f13", "escape, pageup")]
    [InlineData("key 10", "one of")]
    [InlineData("pad x", "up, down, left, right, a, b, lb, rb")]
    [InlineData("pad", "one of")]
    [InlineData("key tab 0", "how many times")]
    [InlineData("pad down x", "how many times")]
    [InlineData("scroll", "whole number of notches")]
    [InlineData("scroll 1.5", "whole number of notches")]
    [InlineData("click", "needs a path")]
    [InlineData("waitfor", "needs a path")]
    [InlineData("type Canvas/Field", "a path and the text")]
    public void AMalformedScriptIsRefusedBeforeAnythingRuns(string line, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => new ScriptRunner("click Canvas/OkButton\n" + line, driver, null));
        Assert.Contains("line 2", e.Message);
        Assert.Contains(reason, e.Message);
        Assert.Equal(0, clicks);
    }
}
