/*
 * Tests how game time, real time, sequences and delayed calls move forward in a headless host.
 * Most tests get a host and a runner from NewRunner, start a sequence that writes to a list of
 * marks, advance the host by simulated seconds and compare the marks. Nothing moves between calls
 * to Step or Advance, so the outcome depends on the simulated time and not on the machine's clock.
 * Where a wait has an exact end, the tests check on either side of it with a small margin.
 */
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Sequences;

namespace Gravesteel.Engine.Tests.Core;

public sealed class TimingTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it; the tests do so through a using
    /// variable named "_".
    /// </summary>
    private static (HeadlessHost Host, Runner Runner) NewRunner()
    {
        var host = new HeadlessHost();
        var runner = host.Engine.CreateObject("runner").AddComponent<Runner>();
        return (host, runner);
    }

    /// <summary>
    /// Being an iterator, it runs nothing until the sequence is started; the mark then shows that
    /// the wait has ended.
    /// </summary>
    private static IEnumerator<Wait> WaitThenMark(Wait wait, List<string> marks, string mark)
    {
        yield return wait;
        marks.Add(mark);
    }

    [Theory]
    [InlineData(1f, 1.0, 0.95)]
    [InlineData(0.5f, 2.0, 1.95)]
    public void GameSecondsAreStretchedByTheTimeScale(float timeScale, double realSecondsToFinish, double stillWaitingAt)
    {
        // At scale 0.5, 1.95 real seconds give 0.975 game seconds, just short of the one waited
        // for. The second advance of 0.07 brings the total to 2.02 real or 1.01 game seconds.
        var (host, runner) = NewRunner();
        using var _ = host;
        host.Time.TimeScale = timeScale;
        var marks = new List<string>();
        runner.StartSequence(WaitThenMark(Wait.GameSeconds(1f), marks, "done"));

        host.Advance((float)stillWaitingAt);
        Assert.Empty(marks);
        // The extra 0.02 carries the total past the end, so rounding in the summed frame times
        // cannot leave the wait unfinished.
        host.Advance((float)(realSecondsToFinish - stillWaitingAt + 0.02));
        Assert.Equal(["done"], marks);
    }

    [Fact]
    public void TimeScaleZeroHaltsGameWaitsWhileRealWaitsRunOut()
    {
        var (host, runner) = NewRunner();
        using var _ = host;
        host.Time.TimeScale = 0f;
        var marks = new List<string>();
        runner.StartSequence(WaitThenMark(Wait.GameSeconds(0.5f), marks, "game"));
        runner.StartSequence(WaitThenMark(Wait.RealSeconds(1f), marks, "real"));

        // Five real seconds are well past both waits, so only the halted game clock can hold
        // "game" back.
        host.Advance(5f);
        Assert.Equal(["real"], marks);
        Assert.Equal(0f, host.Time.DeltaTime);

        // The game wait is kept, not dropped, while time stands still; 0.6 seconds at normal scale
        // then cover its 0.5.
        host.Time.TimeScale = 1f;
        host.Advance(0.6f);
        Assert.Equal(["real", "game"], marks);
    }

    [Fact]
    public void GameTimeOfOneFrameIsCappedAtAThirdOfASecond()
    {
        using var host = new HeadlessHost();
        // One two-second frame: the unscaled delta and the real clock take all of it, while the
        // game delta stops at a third.
        host.Step(2f);
        Assert.Equal(2f, host.Time.UnscaledDeltaTime);
        Assert.Equal(1f / 3f, host.Time.DeltaTime, 6);
        Assert.Equal(2.0, host.Time.RealTime, 6);
    }

    [Fact]
    public void ASequenceRunsToItsFirstWaitAtOnceAndWaitsAtLeastOneFrame()
    {
        var (host, runner) = NewRunner();
        using var _ = host;
        var marks = new List<string>();
        IEnumerator<Wait> Routine()
        {
            marks.Add("start");
            // Even a wait of zero seconds gives up the rest of the current frame, so "second"
            // appears only after the next step.
            yield return Wait.GameSeconds(0f);
            marks.Add("second");
            yield return Wait.NextFrame;
            marks.Add("third");
        }

        runner.StartSequence(Routine());
        // Checked before any step, which shows that StartSequence itself runs the routine up to
        // its first yield.
        Assert.Equal(["start"], marks);
        host.Step();
        Assert.Equal(["start", "second"], marks);
        host.Step();
        Assert.Equal(["start", "second", "third"], marks);
    }

    [Fact]
    public void StopByHandleEndsOnlyThatSequenceAndStoppingTwiceDoesNothing()
    {
        var (host, runner) = NewRunner();
        using var _ = host;
        var marks = new List<string>();
        var stopped = runner.StartSequence(WaitThenMark(Wait.GameSeconds(0.1f), marks, "stopped"));
        // Same runner and same wait as the stopped one, so a stop that reached too far would lose
        // this mark as well.
        runner.StartSequence(WaitThenMark(Wait.GameSeconds(0.1f), marks, "kept"));

        runner.StopSequence(stopped);
        // A handle that has already been stopped must be accepted without an exception and without
        // touching the other sequence.
        runner.StopSequence(stopped);
        host.Advance(0.5f);

        Assert.Equal(["kept"], marks);
        Assert.True(stopped.IsDone);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SequencesEndWhenTheirObjectIsHiddenOrDestroyed(bool destroy)
    {
        var (host, runner) = NewRunner();
        using var _ = host;
        var marks = new List<string>();
        var sequence = runner.StartSequence(WaitThenMark(Wait.GameSeconds(0.5f), marks, "late"));
        // Lets the sequence get under way first, so that a running wait is cut off and not one
        // that has never been stepped.
        host.Step();

        if (destroy)
        {
            host.Engine.Destroy(runner.SceneObject);
        }
        else
        {
            runner.SceneObject.SetActive(false);
        }

        host.Advance(1f);
        if (!destroy)
        {
            // Showing the object again must not revive the sequence; this second advance would let
            // a merely paused wait finish and write "late".
            runner.SceneObject.SetActive(true);
            host.Advance(1f);
        }

        Assert.Empty(marks);
        Assert.False(sequence.IsRunning);
    }

    [Fact]
    public void ASequenceCanWaitForAnotherAndForAnOperation()
    {
        var (host, runner) = NewRunner();
        using var _ = host;
        var marks = new List<string>();
        var operation = new ManualOperation();
        IEnumerator<Wait> Outer()
        {
            // The inner sequence is started while the outer one is being run, and its handle is
            // what the outer one waits on.
            yield return Wait.For(runner.StartSequence(WaitThenMark(Wait.GameSeconds(0.3f), marks, "inner")));
            marks.Add("after-inner");
            yield return Wait.For(operation);
            marks.Add("after-operation");
        }

        runner.StartSequence(Outer());
        // One second covers the inner 0.3 and then leaves the outer sequence held by the
        // operation, which no amount of time completes.
        host.Advance(1f);
        Assert.Equal(["inner", "after-inner"], marks);
        operation.IsDone = true;
        host.Step();
        Assert.Equal(["inner", "after-inner", "after-operation"], marks);
    }

    [Fact]
    public void AFailingSequenceIsLoggedAndEnds()
    {
        var (host, runner) = NewRunner();
        using var _ = host;
        IEnumerator<Wait> Broken()
        {
            yield return Wait.NextFrame;
            // Thrown while the host steps, after the first wait; Step must return normally, with
            // the exception's message in the log and the sequence done.
            throw new InvalidOperationException("bad step");
        }

        var sequence = runner.StartSequence(Broken());
        host.Step();
        Assert.True(sequence.IsDone);
        Assert.Contains(host.LogCapture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("bad step", StringComparison.Ordinal));
    }

    [Fact]
    public void DelayedCallByPrivateNameRunsAfterGameSeconds()
    {
        var (host, runner) = NewRunner();
        using var _ = host;
        host.Time.TimeScale = 0.5f;
        // The method is found by its name at run time, so renaming it on the runner breaks this
        // call without a compile error.
        runner.CallLater("Ring", 1f);

        // At half speed, 1.9 real seconds are 0.95 game seconds, too early for the call; 0.2 more
        // make 1.05.
        host.Advance(1.9f);
        Assert.Empty(runner.Calls);
        host.Advance(0.2f);
        Assert.Single(runner.Calls);
    }

    [Fact]
    public void DelayedCallWithAMissingNameLogsAnError()
    {
        var (host, runner) = NewRunner();
        using var _ = host;
        // An unknown name does not throw here or during the advance; the log entry is the only
        // sign of it.
        runner.CallLater("NoSuchMethod", 0.1f);
        host.Advance(0.5f);

        Assert.True(host.LogCapture.Contains(LogLevel.Error, "Runner has no method named \"NoSuchMethod\" to call later."));
    }

    [Fact]
    public void DelayedCallsAreCancelledByDestructionButNotByHiding()
    {
        using var host = new HeadlessHost();
        var destroyed = host.Engine.CreateObject("destroyed").AddComponent<Runner>();
        var hidden = host.Engine.CreateObject("hidden").AddComponent<Runner>();
        destroyed.CallLater("Ring", 0.2f);
        hidden.CallLater("Ring", 0.2f);

        host.Engine.Destroy(destroyed.SceneObject);
        // Hiding ends sequences but leaves delayed calls pending, so the two ways of waiting are
        // not interchangeable.
        hidden.SceneObject.SetActive(false);
        host.Advance(0.5f);

        Assert.Empty(destroyed.Calls);
        Assert.Single(hidden.Calls);
    }

    [Fact]
    public void SeededRandomRepeatsAndNeverReachesTheExcludedBound()
    {
        // Two generators with the same seed must agree draw by draw, so each loop pass takes
        // exactly one value from both.
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (var i = 0; i < 1000; i++)
        {
            var value = a.Range(0, 3);
            Assert.Equal(value, b.Range(0, 3));
            Assert.InRange(value, 0, 2);
        }

        // An empty range gives back its lower bound, although the upper bound is otherwise
        // excluded.
        Assert.Equal(5, a.Range(5, 5));
    }

    /// <summary>
    /// An operation that finishes only when the test sets IsDone.
    /// </summary>
    private sealed class ManualOperation : IAsyncOperation
    {
        public bool IsDone { get; set; }
    }
}
