/*
 * Tests coroutine scheduling by stepping an engine by hand, so time moves only when a test calls
 * Frames or Engine.Step. StartCoroutine runs the body up to its first yield straight away, and
 * later steps happen inside engine frames. Expected counts therefore include that immediate run
 * plus the frames stepped since. Tests also read runningCoroutines to see that ended sequences are
 * let go.
 */
using System.Collections;
using Vell.Platform;

namespace Vell.Platform.Tests.Runtime;

public sealed class CoroutineTests : IDisposable
{
    readonly EngineFixture fx = new();

    public void Dispose() => fx.Dispose();

    sealed class Host : MonoBehaviour
    {
        public readonly List<string> log = new();
    }

    Host NewHost()
    {
        var h = new GameObject("Host").AddComponent<Host>();
        // One frame passes before the host is handed out, so its own start-up is over when a test
        // begins to count frames.
        fx.Frames(1);
        return h;
    }

    [Fact]
    public void RunsToTheFirstYieldAtOnceThenOneStepPerFrame()
    {
        var h = NewHost();
        IEnumerator Steps()
        {
            h.log.Add("a");
            yield return null;
            h.log.Add("b");
            yield return null;
            h.log.Add("c");
        }

        h.StartCoroutine(Steps());
        Assert.Equal(new[] { "a" }, h.log);
        fx.Frames(1);
        Assert.Equal(new[] { "a", "b" }, h.log);
        // More frames than the body needs: the extra ones must add nothing, and the finished
        // sequence must leave the running count.
        fx.Frames(5);
        Assert.Equal(new[] { "a", "b", "c" }, h.log);
        Assert.Equal(0, fx.Engine.runningCoroutines);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1f / 60f)]
    [InlineData(0f, 0.1f)]
    public void GameTimeFollowsTheTimeScaleAndUnscaledTimeTheFrameTimes(float scale, float step)
    {
        // Time is static, so the test measures differences from these readings. With scale 0.5 and
        // steps of 1/60 s, 600 frames add 10 s unscaled and 5 s of game time; with scale 0, game
        // time stands still.
        double scaledAt = Time.time, unscaledAt = Time.unscaledTime;
        Time.timeScale = scale;
        try { for (int i = 0; i < 600; i++) fx.Engine.Step(step); }
        finally { Time.timeScale = 1f; }
        // Summed as doubles: six hundred frames drift by far less than a microsecond.
        Assert.Equal(600.0 * step, Time.unscaledTime - unscaledAt, 1e-9);
        Assert.Equal(600.0 * (step * scale), Time.time - scaledAt, 1e-9);
    }

    [Theory]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(0.1f, 1f, 10)]
    [InlineData(0.3f, 1f, 4)]   // waits are frame-granular: 0.9 s is not yet a second
    [InlineData(0.5f, 0.25f, 1)]
    public void AReusedOneSecondWaitResumesOnTheFirstFrameAtOrPastItsTime(float step, float seconds, int framesPerResume)
    {
        var h = NewHost();
        // One instance is yielded again and again, so each yield must start a new wait. With 0.3 s
        // steps each wait ends at 1.2 s, on the fourth frame; the 0.2 s overshoot is not carried
        // over, or a later wait would end a frame sooner.
        var wait = new WaitForSeconds(seconds);
        int ticks = 0;
        IEnumerator Count()
        {
            while (true)
            {
                yield return wait;
                ticks++;
            }
        }
        h.StartCoroutine(Count());

        for (int resume = 1; resume <= 3; resume++)
        {
            // Stops one frame short to prove that the wait does not end early, then takes the
            // frame that should end it.
            for (int f = 0; f < framesPerResume - 1; f++) fx.Engine.Step(step);
            Assert.Equal(resume - 1, ticks);
            fx.Engine.Step(step);
            Assert.Equal(resume, ticks);
        }
    }

    [Fact]
    public void WaitUntilPollsOncePerFrameAndResumesTheFrameItHolds()
    {
        var h = NewHost();
        int polls = 0;
        bool open = false, passed = false;
        IEnumerator Gate()
        {
            yield return new WaitUntil(() => { polls++; return open; });
            passed = true;
        }
        h.StartCoroutine(Gate());
        fx.Frames(3);
        // Starting the sequence does not evaluate the condition, or there would be four polls
        // after three frames.
        Assert.Equal(3, polls);
        Assert.False(passed);

        open = true;
        fx.Frames(1);
        Assert.True(passed);
        Assert.Equal(4, polls);
    }

    [Fact]
    public void DisablingTheOwnerStopsItsSequencesAndStopCoroutineEndsOne()
    {
        var h = NewHost();
        int a = 0, b = 0;
        IEnumerator Loop(Action tick)
        {
            while (true) { tick(); yield return null; }
        }
        var first = h.StartCoroutine(Loop(() => a++));
        h.StartCoroutine(Loop(() => b++));
        fx.Frames(2);
        h.StopCoroutine(first);
        fx.Frames(2);
        // The first loop ticks once at start and twice in frames before it is stopped, giving 3.
        // The second gets two more frames, giving 5.
        Assert.Equal((3, 5), (a, b));

        h.gameObject.SetActive(false);
        // Reactivating the owner does not revive its sequences; b stays at 5 and nothing is left
        // running.
        h.gameObject.SetActive(true);
        fx.Frames(2);
        Assert.Equal(5, b);
        Assert.Equal(0, fx.Engine.runningCoroutines);
    }

    [Fact]
    public void AFailingStepEndsOnlyItsOwnSequence()
    {
        var h = NewHost();
        int other = 0;
        IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("step failed");
        }
        IEnumerator Keeps()
        {
            while (true) { other++; yield return null; }
        }
        h.StartCoroutine(Fails());
        h.StartCoroutine(Keeps());
        fx.Frames(3);
        // One tick at start plus one in each of three frames: the exception in the other sequence
        // cost this one no step.
        Assert.Equal(4, other);
        Assert.Equal(1, fx.Engine.runningCoroutines);
    }

    [Fact]
    public void ASequenceCanWaitForANestedOne()
    {
        var h = NewHost();
        IEnumerator Inner()
        {
            h.log.Add("inner1");
            yield return null;
            h.log.Add("inner2");
        }
        IEnumerator Outer()
        {
            // The inner sequence runs to its own first yield before the outer one starts waiting
            // on it, and "outer" is logged only after the inner one has finished.
            yield return h.StartCoroutine(Inner());
            h.log.Add("outer");
        }
        h.StartCoroutine(Outer());
        fx.Frames(3);
        Assert.Equal(new[] { "inner1", "inner2", "outer" }, h.log);
    }

    [Fact]
    public void StartingOnAnInactiveObjectLogsAndRunsNothing()
    {
        var h = NewHost();
        h.gameObject.SetActive(false);
        bool ran = false;
        IEnumerator Body() { ran = true; yield break; }
        var c = h.StartCoroutine(Body());
        // The caller gets a handle that is already done instead of null, so code that checks or
        // waits on it needs no special case.
        Assert.True(c.isDone);
        Assert.False(ran);
    }
}
