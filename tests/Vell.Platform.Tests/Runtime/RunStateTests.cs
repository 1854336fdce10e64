/*
 * Pins down which run the static members for time, preferences, input and logging act on. Creating
 * an engine starts a run and makes it current, while a frame uses the run of the engine that steps
 * it. The tests place runs one after another, overlap them on one thread and play two at once on
 * separate threads, then compare what each run saw. State is read both through the static members
 * and through the engine's own run object, which stays readable after a newer run has begun.
 */
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.Tests.UI;
using Vell.Platform.UI;

namespace Vell.Platform.Tests.Runtime;

public sealed class RunStateTests
{
    /// <summary>
    /// Needs no registration: Part creates it on first request in a run and hands back that same
    /// object afterwards.
    /// </summary>
    sealed class Tally
    {
        public int count;
    }

    [Fact]
    public void A_part_of_the_game_is_one_object_a_run_and_the_next_run_starts_from_a_fresh_one()
    {
        using (var first = new EngineFixture())
        {
            RunState.Current.Part<Tally>().count += 2;
            Assert.Same(first.Engine.run.Part<Tally>(), RunState.Current.Part<Tally>());
            Assert.Equal(2, RunState.Current.Part<Tally>().count);
        }
        using var second = new EngineFixture();
        Assert.Equal(0, RunState.Current.Part<Tally>().count);
    }

    [Fact]
    public void A_new_engine_starts_a_fresh_run_and_the_old_run_keeps_what_happened_in_it()
    {
        var clock = new FakeClock(new DateTime(2026, 1, 1, 12, 0, 0));
        using (var first = new EngineFixture())
        {
            // Leaves a mark in every value checked below, so the zeros and empty lists read after
            // the second engine starts can only belong to a fresh run.
            first.Frames(30);
            BackKey.Press();
            Application.OpenURL("https://example.org/first");
            PlayerPrefs.SetInt("runs", 1);
            Application.Quit();
            // Kept in a local because RunState.Current stops returning this run once the second
            // engine exists.
            var old = first.Engine.run;

            using var second = new EngineFixture();
            var run = second.Engine.run;
            Assert.Same(run, RunState.Current);
            Assert.Equal((0L, 0.0, 0.0, 0L), (Time.frameCount, Time.time, Time.unscaledTime, BackKey.presses));
            Assert.False(Application.quitRequested);
            Assert.Empty(Application.openedUrls);
            Assert.False(PlayerPrefs.HasKey("runs"));
            Assert.Equal(second.DataPath, Application.persistentDataPath);

            Assert.Equal((30L, 1L, true), (old.frameCount, old.backKeyPresses, old.quitRequested));
            Assert.Equal(["https://example.org/first"], old.openedUrls);
            Assert.Equal(first.DataPath, old.dataPath);
        }
        // The clock and dice the host hands in are the run's.
        var engine = new Engine(new EngineOptions { DataPath = Path.Combine(Path.GetTempPath(), "vell-tests", Guid.NewGuid().ToString("N")), Clock = clock, Random = new System.Random(7) });
        try
        {
            Assert.Same(clock, Clock.Source);
            // Two generators with the same seed give the same first number, so this holds only
            // while nothing has drawn from the run's generator beforehand.
            Assert.Equal(new System.Random(7).Next(0, 1000), Random.Range(0, 1000));
        }
        finally
        {
            // This engine has no fixture around it, so the test stops it and then removes its data
            // folder itself.
            engine.Shutdown();
            Directory.Delete(engine.Options.DataPath, recursive: true);
        }
    }

    /// <summary>What one of two runs side by side saw of itself, read on its own thread after both had played.</summary>
    sealed record Seen(long frames, int pref, int canvases, int clicks, bool taskSawItsRun, bool timerSawItsRun, string names);

    /// <summary>
    /// Runs on two threads at once and meets the other run twice at the barrier: after setup, so
    /// both are alive before either steps, and before reading, so both have finished playing. The
    /// barrier waits have no limit of their own. If one run fails early, the other stays blocked
    /// until the caller's 30-second wait gives up.
    /// </summary>
    static Seen PlayOneRun(string name, int frames, Barrier together)
    {
        using var ui = new UIFixture();
        var names = new List<string>();
        // Keeps only the two run names and ignores other log lines. A line leaking from the other
        // run would arrive on that run's thread, hence the lock.
        Debug.LineLogged += (_, text) => { if (text is "a" or "b") lock (names) names.Add(text); };
        var canvas = ui.Canvas(name);
        int clicks = 0;
        UIFixture.ButtonAt(canvas, "Button", 0, 0, 1080, 1920).onClick.AddListener(() => clicks++);
        PlayerPrefs.SetInt("pref", frames);
        // Both runs are alive and half-played before either goes on.
        together.SignalAndWait();
        ui.Engine.Frames(frames);
        // The button covers the area from 0,0 to 1080 by 1920, so this point is its centre.
        EventSystem.Click(new System.Numerics.Vector2(540, 960));
        Debug.Log(name);
        var run = RunState.Current;
        // The delegate runs on a pool thread, so a match shows that the current run travels with
        // the work and is not tied to the calling thread.
        bool taskSawItsRun = Task.Run(() => RunState.Current).GetAwaiter().GetResult() == run;
        using var seenByTimer = new ManualResetEventSlim();
        RunState? timerRun = null;
        // An infinite period makes the timer fire once. If it does not fire within ten seconds,
        // timerRun stays null and the comparison below yields false.
        using (new Timer(_ => { timerRun = RunState.Current; seenByTimer.Set(); }, null, 0, Timeout.Infinite))
            seenByTimer.Wait(TimeSpan.FromSeconds(10));
        together.SignalAndWait();
        lock (names)
            return new Seen(Time.frameCount, PlayerPrefs.GetInt("pref"), CanvasRegistry.Ordered().Count, clicks, taskSawItsRun, timerRun == run,
                string.Join(",", names));
    }

    [Fact]
    public async Task Two_runs_side_by_side_each_see_only_their_own_time_preferences_widgets_log_and_background_work()
    {
        using var together = new Barrier(2);
        // LongRunning asks for a dedicated thread, which suits work that blocks at a barrier. The
        // frame counts 5 and 9 also serve as preference values, so a mix-up between the runs shows
        // in the results.
        var a = Task.Factory.StartNew(() => PlayOneRun("a", 5, together), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => PlayOneRun("b", 9, together), TaskCreationOptions.LongRunning);
        var seen = await Task.WhenAll(a, b).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(new Seen(5, 5, 1, 1, true, true, "a"), seen[0]);
        Assert.Equal(new Seen(9, 9, 1, 1, true, true, "b"), seen[1]);
    }

    /// <summary>
    /// Samples the current run from inside Update, the only place where the stepping engine's run
    /// can be told apart from the newest one.
    /// </summary>
    sealed class RunWatcher : MonoBehaviour
    {
        public readonly List<(RunState run, long frame)> seen = new();

        protected override void Update() => seen.Add((RunState.Current, Time.frameCount));
    }

    [Fact]
    public void A_frame_sees_the_run_of_the_engine_stepping_it_even_after_a_newer_run_started()
    {
        using var first = new EngineFixture();
        var watcher = new GameObject("Watcher").AddComponent<RunWatcher>();
        first.Frames(2);
        using var second = new EngineFixture();
        // The second run is current when this call starts, yet the frame must record the first run
        // with count 3, continuing from 2.
        first.Frames(1);

        Assert.Equal([(first.Engine.run, 1L), (first.Engine.run, 2L), (first.Engine.run, 3L)], watcher.seen);
        // Outside the frame the newer run is current again.
        Assert.Same(second.Engine.run, RunState.Current);
    }
}
