using Vell.Platform;
using Vell.Platform.Input;

namespace Vell.Platform.Tests.Runtime;

public sealed class RunStateTests
{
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
            first.Frames(30);
            BackKey.Press();
            Application.OpenURL("https://example.org/first");
            PlayerPrefs.SetInt("runs", 1);
            Application.Quit();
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
            Assert.Equal(new System.Random(7).Next(0, 1000), Random.Range(0, 1000));
        }
        finally
        {
            engine.Shutdown();
            Directory.Delete(engine.Options.DataPath, recursive: true);
        }
    }
}
