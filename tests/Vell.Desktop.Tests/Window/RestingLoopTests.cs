using Vell.Desktop.Window;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Window;

/// <summary>
/// A window that rests (unfocused, hidden) must play the game exactly as a watched one: the same game time,
/// the same simulation, the same timers and countdowns, the same saves.
/// </summary>
[Collection(WindowCollection.Name)]
public class RestingLoopTests
{
    readonly DisplayFixture display;

    public RestingLoopTests(DisplayFixture display) => this.display = display;

    sealed record Outcome(double time, long frames, double cash, string startTexts, string texts, Dictionary<string, byte[]> saves, int turns, int drawnTurns);

    /// <summary>Every label shown in the restaurant: amounts, stocks, the skill's countdown.</summary>
    static string Texts()
    {
        Canvas.ForceUpdateCanvases();
        return string.Join("\n", SceneManager.GetActiveScene()!.GetRootGameObjects()
            .SelectMany(root => root.GetComponentsInChildren<Text>())
            .Where(t => t.isActiveAndEnabled)
            .Select(t => t.gameObject.name + ": " + t.text));
    }

    /// <summary>Plays a busy restaurant for the given seconds in each presence, one after another, on a clock of its own.</summary>
    Outcome Play(params (WindowPresence presence, double seconds)[] phases)
    {
        var window = display.Window!;
        var pacer = window.pacer;
        var clock = new FakeFrameClock();
        window.pacer = new FramePacer(clock);
        window.fixedFrameTime = null;
        int turns = 0, drawn = 0;
        using var run = new BusyRestaurant([14, 9, 5, 2]);
        try
        {
            // A skill starts its countdown and a floor starts cooking.
            window.presenceOverride = WindowPresence.Focused;
            Assert.True(window.Frame(run.engine));
            EventSystem.ClickObject(SceneManager.Find("World/Floors/Floor1/Controls/StartButton")!);
            EventSystem.ClickObject(SceneManager.Find("World/Floors/Floor0/Controls/ManagerSlot/ActiveButton")!);
            var startTexts = Texts();
            foreach (var (presence, seconds) in phases)
            {
                window.presenceOverride = presence;
                double end = clock.seconds + seconds - 1e-6;
                while (clock.seconds < end)
                {
                    long calls = DrawCallCounter.total;
                    Assert.True(window.Frame(run.engine));
                    turns++;
                    if (DrawCallCounter.total != calls) drawn++;
                }
            }
            var outcome = new Outcome(Time.time, Time.frameCount, run.game.Config.Database.cash, startTexts, Texts(), new(), turns, drawn);
            run.engine.Shutdown();
            foreach (var file in Directory.GetFiles(run.DataPath).Where(f => !f.EndsWith(".log", StringComparison.Ordinal)))
                outcome.saves[Path.GetFileName(file)] = File.ReadAllBytes(file);
            return outcome;
        }
        finally
        {
            window.pacer = pacer;
            window.presenceOverride = null;
        }
    }

    // The free-diamond record is stamped by the time server's answer, which arrives in real time; that differs
    // between any two runs. Stored dates are round-trip ISO text.
    static string WithoutWallClock(byte[] save) =>
        System.Text.RegularExpressions.Regex.Replace(System.Text.Encoding.Latin1.GetString(save), @"\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}(Z|[+-]\d\d:\d\d)", "(date)");

    [SkippableFact]
    public void A_game_left_hidden_and_unfocused_plays_exactly_as_a_watched_one()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        var watched = Play((WindowPresence.Focused, 4.0));
        var resting = Play((WindowPresence.Focused, 0.5), (WindowPresence.Hidden, 2.0), (WindowPresence.Unfocused, 1.0), (WindowPresence.Focused, 0.5));

        Assert.Equal(watched.time, resting.time);
        Assert.Equal(watched.frames, resting.frames);
        Assert.Equal(watched.cash, resting.cash);
        Assert.Equal(watched.texts, resting.texts);
        Assert.Equal(watched.saves.Keys.Order(), resting.saves.Keys.Order());
        foreach (var (name, bytes) in watched.saves)
        {
            if (name.StartsWith(".db", StringComparison.Ordinal)) Assert.Equal(WithoutWallClock(bytes), WithoutWallClock(resting.saves[name]));
            else Assert.Equal(bytes, resting.saves[name]);
        }
        Assert.NotEqual(watched.startTexts, watched.texts);

        // 4 s at 60; then 0.5 s at 60, 2 s at 10 undrawn, 1 s at 30, 0.5 s at 60.
        Assert.Equal(240, watched.turns);
        Assert.Equal(30 + 20 + 30 + 30, resting.turns);
        Assert.Equal(30 + 30 + 30, resting.drawnTurns);
    }
}
