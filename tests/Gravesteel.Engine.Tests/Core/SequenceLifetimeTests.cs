/*
 * Checks that a sequence, delayed call or tween lives exactly as long as its object allows, down
 * to the order of steps inside one frame. The tests rely on frame hooks running before sequences
 * resume: AddFrameStep arms an action that destroys or creates something in that gap, and marks in
 * a list show which sequence steps still ran. The first half covers endings through destroying or
 * hiding, the second half starts made from the created hook. Several tests also check that no
 * refusal warning was logged.
 */
using System.Numerics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Sequences;

namespace Gravesteel.Engine.Tests.Core;

/// <summary>When timed sequences and delayed calls start and end, measured against their object's lifetime.</summary>
public sealed class SequenceLifetimeTests
{
    private const string Refusal = "cannot start a sequence";

    /// <summary>
    /// The mark is written only if the sequence is resumed after its wait, so an empty list means
    /// no step was taken.
    /// </summary>
    private static IEnumerator<Wait> WaitThenMark(Wait wait, List<string> marks, string mark)
    {
        yield return wait;
        marks.Add(mark);
    }

    /// <summary>
    /// Writes one mark at the start and one after a frame, so a test can see that the first step
    /// ran at once and the second did not come early.
    /// </summary>
    private static IEnumerator<Wait> StartThenNext(List<string> marks)
    {
        marks.Add("start");
        yield return Wait.NextFrame;
        marks.Add("next");
    }

    // A script whose per-frame step runs the armed action once; per-frame steps come before sequences resume.
    private static Journal AddFrameStep(HeadlessHost host, out Action<Action> arm)
    {
        Action? armed = null;
        var step = host.Engine.CreateObject("step").AddComponent<Journal>();
        step.OnFrameAction = _ =>
        {
            var action = armed;
            // Disarmed before it is invoked, so the action runs in one frame only and may itself
            // arm another.
            armed = null;
            action?.Invoke();
        };
        // The action closes over the local armed, which the frame hook reads, so arming takes
        // effect at the next frame step.
        arm = action => armed = action;
        return step;
    }

    private static bool Refused(HeadlessHost host) =>
        host.LogCapture.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains(Refusal, StringComparison.Ordinal));

    [Theory]
    [InlineData("game seconds", "frame step", false)]
    [InlineData("real seconds", "frame step", false)]
    [InlineData("next frame", "frame step", false)]
    [InlineData("operation", "frame step", false)]
    [InlineData("game seconds", "earlier sequence", false)]
    [InlineData("game seconds", "frame step", true)]
    public void ASequenceTakesNoStepInTheFrameItsObjectWasDestroyed(string waitKind, string destroyer, bool destroyParent)
    {
        using var host = new HeadlessHost();
        AddFrameStep(host, out var arm);
        var early = host.Engine.CreateObject("early").AddComponent<Runner>();
        var parent = host.Engine.CreateObject("parent");
        var runner = host.Engine.CreateObject("runner", parent).AddComponent<Runner>();
        // In the last row the parent is destroyed instead, and the child's sequence has to end
        // with it.
        var doomed = destroyParent ? parent : runner.SceneObject;
        var operation = new ManualOperation();
        var wait = waitKind switch
        {
            "game seconds" => Wait.GameSeconds(0.5f),
            "real seconds" => Wait.RealSeconds(0.5f),
            "operation" => Wait.For(operation),
            _ => Wait.NextFrame,
        };
        var marks = new List<string>();
        IEnumerator<Wait> DestroyLater()
        {
            yield return wait;
            host.Engine.Destroy(doomed);
        }

        if (destroyer == "earlier sequence")
        {
            // Started before the runner's sequence and with the same wait, so both fall due in the
            // same frame and this one resumes first. The runner's sequence must then be dropped
            // although it was already due.
            early.StartSequence(DestroyLater());
        }

        var sequence = runner.StartSequence(WaitThenMark(wait, marks, "step"));
        if (waitKind is "game seconds" or "real seconds")
        {
            // Stops just short of the 0.5 second wait; the step of 0.1 below brings the total to
            // 0.55, so the wait ends in the very frame of the destruction.
            host.Advance(0.45f);
        }

        // Makes the operation wait due in the coming step. In the other rows nothing waits on it.
        operation.IsDone = true;
        if (destroyer == "frame step")
        {
            arm(() => host.Engine.Destroy(doomed));
        }

        host.Step(0.1f);

        Assert.Empty(marks);
        Assert.False(sequence.IsRunning);
    }

    [Fact]
    public void DestroyEndsTheSequencesAtOnceSoTheirWaitersGoOnInThatFrame()
    {
        using var host = new HeadlessHost();
        AddFrameStep(host, out var arm);
        var waiter = host.Engine.CreateObject("waiter").AddComponent<Runner>();
        var runner = host.Engine.CreateObject("runner").AddComponent<Runner>();
        var marks = new List<string>();
        // Ten seconds never pass in this test, so the waiter can go on only because the
        // destruction ended this sequence.
        var doomed = runner.StartSequence(WaitThenMark(Wait.GameSeconds(10f), marks, "doomed"));
        waiter.StartSequence(WaitThenMark(Wait.For(doomed), marks, "waiter"));
        host.Step();

        var runningAfterDestroy = true;
        arm(() =>
        {
            host.Engine.Destroy(runner.SceneObject);
            // Read right after Destroy, inside the same hook, to show that the sequence ends
            // within the call and not at the end of the frame.
            runningAfterDestroy = doomed.IsRunning;
        });
        host.Step();

        Assert.False(runningAfterDestroy);
        Assert.Equal(["waiter"], marks);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void ASequenceThatEndsItsOwnObjectRunsItsCleanupOnceAfterTheStep(bool destroy, bool yieldsAgain)
    {
        using var host = new HeadlessHost();
        var runner = host.Engine.CreateObject("runner").AddComponent<Runner>();
        var marks = new List<string>();
        // Ends its own object while it is running. The current step still goes on to its next
        // yield or its end, and the finally block then runs once. With yieldsAgain the sequence is
        // left standing at the second yield, so cleanup has to come from disposing it and "never"
        // must not appear.
        IEnumerator<Wait> Routine()
        {
            try
            {
                yield return Wait.NextFrame;
                if (destroy)
                {
                    host.Engine.Destroy(runner.SceneObject);
                }
                else
                {
                    runner.SceneObject.SetActive(false);
                }

                marks.Add("rest of the step");
                if (yieldsAgain)
                {
                    yield return Wait.NextFrame;
                    marks.Add("never");
                }
            }
            finally
            {
                marks.Add("cleanup");
            }
        }

        var sequence = runner.StartSequence(Routine());
        host.Advance(0.1f);

        Assert.Equal(["rest of the step", "cleanup"], marks);
        Assert.False(sequence.IsRunning);
    }

    [Fact]
    public void ADelayedCallOfAnObjectDestroyedEarlierInTheFrameIsNeitherPendingNorRun()
    {
        using var host = new HeadlessHost();
        AddFrameStep(host, out var arm);
        var runner = host.Engine.CreateObject("runner").AddComponent<Runner>();
        runner.CallLater("Ring", 0.5f);
        host.Advance(0.45f);

        // Starts as true, so the test also fails if the armed action does not run.
        var pendingAfterDestroy = true;
        arm(() =>
        {
            host.Engine.Destroy(runner.SceneObject);
            pendingAfterDestroy = runner.IsCallPending("Ring");
        });
        // 0.45 + 0.1 passes the 0.5 second delay, so Ring would run in this step if the call were
        // still there.
        host.Step(0.1f);

        Assert.False(pendingAfterDestroy);
        Assert.Empty(runner.Calls);
    }

    /// <summary>
    /// Each row reaches the created hook by another route, and all must give the same result: start
    /// is marked at once and next one frame later.
    /// </summary>
    [Theory]
    [InlineData("scene build")]
    [InlineData("added to a shown object")]
    [InlineData("first shown")]
    [InlineData("template copy")]
    [InlineData("frame step")]
    public void ASequenceStartedInCreatedRunsFromThatMoment(string how)
    {
        using var host = new HeadlessHost();
        AddFrameStep(host, out var arm);
        var marks = new List<string>();
        Sequence? sequence = null;
        void Start(Journal script) => sequence = script.StartSequence(StartThenNext(marks));
        // Set up before it is added: on a shown object created runs inside AddComponent.
        Journal AddStarter(SceneObject o) => o.AddComponent(new Journal { OnCreatedAction = Start });

        var template = new Template("starter", engine =>
        {
            var o = engine.CreateObject("copy");
            AddStarter(o);
            return o;
        });
        switch (how)
        {
            case "scene build":
                host.Engine.Build(() => AddStarter(host.Engine.CreateObject("built")));
                break;
            case "added to a shown object":
                AddStarter(host.Engine.CreateObject("shown"));
                break;
            case "first shown":
                var hidden = host.Engine.CreateObject("hidden");
                hidden.SetActive(false);
                AddStarter(hidden);
                // The object is still hidden, so created has not run and nothing may be marked
                // yet.
                host.Step();
                Assert.Empty(marks);
                hidden.SetActive(true);
                break;
            case "template copy":
                host.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
                break;
            default:
                // Creates the copy inside a frame hook, before sequences resume in that frame. The
                // check below still expects start alone, so the new sequence must not take its
                // second step in the frame it began.
                arm(() => host.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity));
                host.Step();
                break;
        }

        Assert.Equal(["start"], marks);
        Assert.True(sequence!.IsRunning);
        host.Step();
        Assert.Equal(["start", "next"], marks);
        Assert.True(sequence.IsDone);
        Assert.False(Refused(host));
    }

    [Fact]
    public void ASequenceStartedInCreatedEndsWhenCreatedHidesTheObject()
    {
        using var host = new HeadlessHost();
        var marks = new List<string>();
        Sequence? sequence = null;
        var o = host.Engine.CreateObject("hides itself");
        // Hidden before the script is added, so created waits and the action can be set in time.
        o.SetActive(false);
        var script = o.AddComponent<Journal>();
        script.OnCreatedAction = s =>
        {
            sequence = s.StartSequence(WaitThenMark(Wait.NextFrame, marks, "step"));
            s.SceneObject.SetActive(false);
        };

        o.SetActive(true);
        Assert.False(sequence!.IsRunning);
        // Showing the object again neither revives the ended sequence nor runs created a second
        // time, so the list stays empty.
        o.SetActive(true);
        host.Advance(0.1f);

        Assert.Empty(marks);
        Assert.False(Refused(host));
    }

    [Fact]
    public void DelayedCallsAndTweensStartedInCreatedRun()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var o = host.Engine.CreateObject("starter");
        var runner = o.AddComponent<Runner>();
        // The action is set before adding because the object is already shown and created runs
        // inside AddComponent. The Runner was added earlier, so the hook can schedule its call.
        var script = new Journal
        {
            OnCreatedAction = s =>
            {
                runner.CallLater("Ring", 0.1f);
                s.Engine.Tweens.Float(s.SceneObject, 0f, 1f, 0.1f, v => value = v);
            },
        };
        o.AddComponent(script);

        host.Advance(0.2f);

        Assert.Single(runner.Calls);
        // The 0.2 seconds go past the tween's 0.1, and the exact comparison requires it to finish
        // on its end value without overshooting.
        Assert.Equal(1f, value);
    }

    /// <summary>
    /// Finishes when the test says so, which lets a wait fall due in a chosen frame without any
    /// time passing.
    /// </summary>
    private sealed class ManualOperation : IAsyncOperation
    {
        public bool IsDone { get; set; }
    }
}
