/*
 * Drives an AnimationController through AnimationRig, which puts it on one object named "zombie"
 * beside an EventRecorder. A test adds states, events, parameters and transitions, runs frames,
 * then compares the journal of fired events, the current state, its time and the captured log.
 * Frames last 0.25 s unless a test says otherwise, a value floats hold exactly, so steps land
 * right on event times and cycle ends. Where no default state is named and Play is not called, the
 * state added first is the one that runs.
 */
using Gravesteel.Engine.Logging;

namespace Gravesteel.Engine.Tests.Animation;

public sealed class AnimationControllerTests
{
    /// <summary>
    /// A step fires the events from its start up to, but not including, its end; an event at the
    /// state's full length fires as the cycle closes. At speed 2 one frame covers 0 to 0.5, so
    /// Middle at 0.5 waits for the second frame. Eight frames at speed 1 end on 2 s: the time is
    /// back at 0, and the third Begin has not fired yet.
    /// </summary>
    [Theory]
    // Frames are 0.25 game seconds; the state lasts 1 s with events at 0, 0.5 and 1.
    [InlineData(1f, 5, "Begin Middle End Begin", 0.25f)]
    [InlineData(1f, 8, "Begin Middle End Begin Middle End", 0f)]
    [InlineData(2f, 1, "Begin", 0.5f)]
    [InlineData(2f, 2, "Begin Middle End", 0f)]
    [InlineData(10f, 1, "Begin Middle End Begin Middle End Begin", 0.5f)]
    [InlineData(10f, 2, "Begin Middle End Begin Middle End Begin Middle End Begin Middle End Begin Middle End", 0f)]
    public void LoopingStateFiresEachEventOncePerCycleInTimeOrder(float speed, int frames, string expected, float expectedTime)
    {
        var rig = new AnimationRig();
        // The events are added last to first, so the expected order can only come from their times
        // and not from the order of the calls.
        rig.Controller.AddState("Walk", 1f)
            .AddEvent(1f, "End")
            .AddEvent(0.5f, "Middle")
            .AddEvent(0f, "Begin");
        rig.Controller.Speed = speed;

        rig.Frames(frames);

        Assert.Equal(expected, rig.Heard);
        Assert.Equal("Walk", rig.Controller.CurrentState);
        Assert.Equal(expectedTime, rig.Controller.StateTime, 4);
        Assert.Equal(expectedTime, rig.Controller.NormalizedTime, 4);
    }

    /// <summary>An event added while the state already plays fires from then on, whether or not the state had events.</summary>
    [Theory]
    [InlineData(false, "Middle Middle")]
    [InlineData(true, "Begin Begin Middle Begin Middle Begin")]
    public void AnEventAddedWhileTheStatePlaysFires(bool hadEvents, string expected)
    {
        var rig = new AnimationRig();
        var walk = rig.Controller.AddState("Walk", 1f);
        if (hadEvents)
        {
            walk.AddEvent(0f, "Begin");
        }

        rig.Frames(5);
        // Five frames leave the state 0.25 s into its second cycle. The eight that follow run to
        // 3.25 s in total and pass 0.75 twice, at 1.75 and 2.75, hence two Middles. With Begin
        // present, it also fires at 0, 1, 2 and 3 s.
        walk.AddEvent(0.75f, "Middle");
        rig.Frames(8);

        Assert.Equal(expected, rig.Heard);
    }

    /// <summary>
    /// Attack lasts 0.5 s and Idle gets what is left of the step. Two frames of 0.3 s make 0.6,
    /// which leaves 0.1; one frame of 1/3 s at speed 2 makes 2/3, which leaves 1/6.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.3f, 2, 0.1f)]
    [InlineData(2f, 1f / 3f, 1, 1f / 6f)]
    public void NonLoopingStateFiresItsEventsThenHandsTheRestOfTheStepToTheNextState(float speed, float frameSeconds, int frames, float expectedTime)
    {
        var rig = new AnimationRig();
        // Adds the current state to each journal entry, which shows that Recover, placed at the
        // very end of Attack, still fires before the switch to Idle.
        rig.Recorder.WithState = true;
        rig.Controller.AddState("Idle", 1f).AddEvent(0f, "IdleBegin");
        rig.Controller.AddState("Attack", 0.5f, loop: false, next: "Idle")
            .AddEvent(0.2f, "Swing")
            .AddEvent(0.5f, "Recover");
        rig.Controller.Speed = speed;

        // Idle was added first and would run by default, so Attack has to be started by name.
        rig.Controller.Play("Attack");
        rig.Frames(frames, frameSeconds);

        Assert.Equal("Swing@Attack Recover@Attack IdleBegin@Idle", rig.Heard);
        Assert.Equal("Idle", rig.Controller.CurrentState);
        Assert.Equal(expectedTime, rig.Controller.StateTime, 4);
    }

    /// <summary>
    /// Twelve frames are 3 s for a state of 1 s. The time stops at exactly 1, and End fires once
    /// although the state stays at the time of that event for the remaining frames.
    /// </summary>
    [Fact]
    public void NonLoopingStateWithoutFollowerHoldsItsLastPose()
    {
        var rig = new AnimationRig();
        rig.Controller.AddState("Die", 1f, loop: false).AddEvent(1f, "End");

        rig.Frames(12);

        Assert.Equal("End", rig.Heard);
        Assert.Equal("Die", rig.Controller.CurrentState);
        Assert.Equal(1f, rig.Controller.StateTime);
        Assert.Equal(1f, rig.Controller.NormalizedTime);
        Assert.Equal(1f, rig.Controller.CurrentLength);
    }

    /// <summary>
    /// A transition is checked before the step, and the new state starts at 0 and gets the whole
    /// frame: one frame after the bool changes, Attack stands at 0.25. Going back, Chase also
    /// starts afresh at 0.25 instead of resuming from the 0.5 s it had reached.
    /// </summary>
    [Fact]
    public void BoolSwitchesBetweenChaseAndAttackWhileItHolds()
    {
        var rig = new AnimationRig();
        var controller = rig.Controller;
        controller.AddState("Chase", 1f);
        controller.AddState("Attack", 0.8f);
        controller.AddBool("IsAttacking");
        controller.AddTransition("Chase", "Attack").WhenTrue("IsAttacking");
        controller.AddTransition("Attack", "Chase").WhenFalse("IsAttacking");

        rig.Frames(2);
        Assert.Equal("Chase", controller.CurrentState);

        controller.SetBool("IsAttacking", true);
        rig.Frames(1);
        Assert.Equal("Attack", controller.CurrentState);
        Assert.Equal(0.25f, controller.StateTime, 4);

        // Staying true keeps the state running instead of re-entering it every frame.
        rig.Frames(2);
        Assert.Equal("Attack", controller.CurrentState);
        Assert.Equal(0.75f, controller.StateTime, 4);

        controller.SetBool("IsAttacking", false);
        rig.Frames(1);
        Assert.Equal("Chase", controller.CurrentState);
        Assert.Equal(0.25f, controller.StateTime, 4);
        // Normal switching must leave the log empty, at every level.
        Assert.Empty(rig.Capture.Entries);
    }

    /// <summary>
    /// Both comparisons are strict: at exactly 3 Walk stays, and only 3.5 moves on to Run. No
    /// transition joins Idle and Run directly, so "5:Run" and "5:Run 0:Idle" go through Walk and
    /// need two frames for each change; three frames leave one to spare.
    /// </summary>
    [Theory]
    // Each step sets the speed parameter, runs three frames and names the state expected then.
    [InlineData("0:Idle")]
    [InlineData("1:Walk")]
    [InlineData("5:Run")]
    [InlineData("5:Run 1:Walk 0:Idle")]
    [InlineData("5:Run 0:Idle")]
    [InlineData("1:Walk 3:Walk 3.5:Run")]
    public void FloatThresholdsSwitchIdleWalkAndRun(string path)
    {
        var rig = new AnimationRig();
        var controller = rig.Controller;
        controller.AddState("Idle", 1f);
        controller.AddState("Walk", 1f);
        controller.AddState("Run", 0.6f);
        controller.AddFloat("Speed");
        controller.AddTransition("Idle", "Walk").WhenGreater("Speed", 0.1f);
        controller.AddTransition("Walk", "Run").WhenGreater("Speed", 3f);
        controller.AddTransition("Run", "Walk").WhenLess("Speed", 3f);
        controller.AddTransition("Walk", "Idle").WhenLess("Speed", 0.1f);

        foreach (var step in path.Split(' '))
        {
            var parts = step.Split(':');
            // The invariant culture keeps "3.5" readable on a machine whose decimal sign is a
            // comma.
            controller.SetFloat("Speed", float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture));
            rig.Frames(3);
            Assert.Equal(parts[1], controller.CurrentState);
        }
    }

    /// <summary>
    /// Speed starts at 5, so the conditions of both transitions hold from the first frame. The
    /// chain still takes two frames, one for each transition.
    /// </summary>
    [Fact]
    public void OneTransitionIsTakenPerFrame()
    {
        var rig = new AnimationRig();
        var controller = rig.Controller;
        controller.AddState("Idle", 1f);
        controller.AddState("Walk", 1f);
        controller.AddState("Run", 1f);
        controller.AddFloat("Speed", 5f);
        controller.AddTransition("Idle", "Walk").WhenGreater("Speed", 0.1f);
        controller.AddTransition("Walk", "Run").WhenGreater("Speed", 3f);

        rig.Frames(1);
        Assert.Equal("Walk", controller.CurrentState);
        rig.Frames(1);
        Assert.Equal("Run", controller.CurrentState);
    }

    /// <summary>
    /// Dead stays true for all three frames. If the transition also applied to Die itself, the
    /// state would restart every frame and stand at 0.25; 0.75 shows it was entered once.
    /// </summary>
    [Fact]
    public void TransitionFromAnyStateLeavesEveryOtherState()
    {
        var rig = new AnimationRig();
        var controller = rig.Controller;
        controller.AddState("Idle", 1f);
        controller.AddState("Walk", 1f);
        controller.AddState("Die", 1f, loop: false);
        controller.AddBool("Dead");
        controller.AddTransitionFromAny("Die").WhenTrue("Dead");

        // Moves off the first state, so that the state being left is one the transition does not
        // name.
        controller.Play("Walk");
        rig.Frames(1);
        controller.SetBool("Dead", true);
        rig.Frames(3);

        Assert.Equal("Die", controller.CurrentState);
        Assert.Equal(0.75f, controller.StateTime, 4);
    }

    /// <summary>
    /// The time is 0 as soon as Play returns, before another frame runs. The next frame leaves 0
    /// again and so fires the second Begin; had Play been ignored for the current state, there
    /// would be one Begin and a time of 0.75.
    /// </summary>
    [Fact]
    public void PlayRestartsTheStateEvenWhenItIsCurrent()
    {
        var rig = new AnimationRig();
        rig.Controller.AddState("Chase", 1f).AddEvent(0f, "Begin");
        rig.Frames(2);
        Assert.Equal(0.5f, rig.Controller.StateTime, 4);

        rig.Controller.Play("Chase");

        Assert.Equal("Chase", rig.Controller.CurrentState);
        Assert.Equal(0f, rig.Controller.StateTime);
        rig.Frames(1);
        Assert.Equal("Begin Begin", rig.Heard);
        Assert.Equal(0.25f, rig.Controller.StateTime, 4);
    }

    /// <summary>
    /// The time is checked as well as the name, since a restart of Chase would keep the name but
    /// lose the 0.5 s already played.
    /// </summary>
    [Fact]
    public void PlayOfAnUnknownStateLogsAnErrorAndChangesNothing()
    {
        var rig = new AnimationRig();
        rig.Controller.AddState("Chase", 1f);
        rig.Frames(2);

        rig.Controller.Play("Fly");

        Assert.Equal("Chase", rig.Controller.CurrentState);
        Assert.Equal(0.5f, rig.Controller.StateTime, 4);
        Assert.True(rig.Capture.Contains(LogLevel.Error, "Animation on \"zombie\": there is no state \"Fly\" to play; staying in \"Chase\"."));
    }

    /// <summary>
    /// With no default named, the first state added is the default. Run is the default in neither
    /// row, so Reset has to change the state, and each parameter is moved away from its starting
    /// value so that its return can be seen: false for the bool, 1.5 for the float.
    /// </summary>
    [Theory]
    [InlineData(null, "Idle")]
    [InlineData("Attack", "Attack")]
    public void ResetReturnsToTheDefaultStateWithDefaultParameters(string? defaultState, string expected)
    {
        var rig = new AnimationRig();
        var controller = rig.Controller;
        controller.AddState("Idle", 1f);
        controller.AddState("Attack", 1f);
        controller.AddState("Run", 1f);
        controller.DefaultState = defaultState;
        controller.AddBool("IsAttacking");
        controller.AddFloat("Speed", 1.5f);

        rig.Frames(1);
        Assert.Equal(expected, controller.CurrentState);

        controller.Play("Run");
        controller.SetBool("IsAttacking", true);
        controller.SetFloat("Speed", 7f);
        rig.Frames(2);
        controller.Reset();

        Assert.Equal(expected, controller.CurrentState);
        Assert.Equal(0f, controller.StateTime);
        Assert.False(controller.GetBool("IsAttacking"));
        Assert.Equal(1.5f, controller.GetFloat("Speed"));
    }

    /// <summary>
    /// Ten frames would be 2.5 s of play, enough to pass Middle more than once. Both ways of
    /// stopping must keep the time at 0.25 and fire nothing.
    /// </summary>
    [Theory]
    [InlineData("time scale 0")]
    [InlineData("hidden")]
    public void FrozenOrHiddenControllerDoesNotAdvance(string how)
    {
        var rig = new AnimationRig();
        var controller = rig.Controller;
        controller.AddState("Chase", 1f).AddEvent(0.5f, "Middle");
        controller.AddState("Attack", 1f);
        controller.AddBool("IsAttacking");
        controller.AddTransition("Chase", "Attack").WhenTrue("IsAttacking");
        rig.Frames(1);

        controller.SetBool("IsAttacking", false);
        if (how == "hidden")
        {
            rig.Object.SetActive(false);
        }
        else
        {
            rig.Engine.Time.TimeScale = 0f;
        }

        rig.Frames(10);
        Assert.Equal("Chase", controller.CurrentState);
        Assert.Equal(0.25f, controller.StateTime, 4);
        Assert.Equal(string.Empty, rig.Heard);

        // Undoes both ways of stopping, whichever was used; the other call sets a value that
        // already holds.
        rig.Object.SetActive(true);
        rig.Engine.Time.TimeScale = 1f;
        rig.Frames(1);
        Assert.Equal(0.5f, controller.StateTime, 4);
        // The frame before ended on 0.5 exactly, so Middle belongs to this one, which starts
        // there.
        rig.Frames(1);
        Assert.Equal("Middle", rig.Heard);
    }

    /// <summary>
    /// Forty frames are ten cycles. EventRecorder has no Footstep method, so that event misses ten
    /// times but warns only once, while Middle is heard all ten times.
    /// </summary>
    [Fact]
    public void MissingEventMethodLogsOneWarningAndTheOtherEventsStillFire()
    {
        var rig = new AnimationRig();
        rig.Controller.AddState("Walk", 1f)
            .AddEvent(0.25f, "Footstep")
            .AddEvent(0.5f, "Middle");

        rig.Frames(40);

        Assert.Equal(10, rig.Recorder.Journal.Count);
        Assert.Equal(1, rig.Capture.Count(LogLevel.Warning));
        Assert.True(rig.Capture.Contains(
            LogLevel.Warning,
            "Animation on \"zombie\": state \"Walk\" has an event \"Footstep\" at 0.25 s, but no component of the object has a method of that name."));
    }

    /// <summary>
    /// Both events fall inside the first 0.25 s step, so Middle has to fire in the same step in
    /// which Explode threw. Eight frames are two cycles, and unlike a missing method, a failure is
    /// logged each time: two errors.
    /// </summary>
    [Fact]
    public void EventThatThrowsIsLoggedAndTheNextEventsStillFire()
    {
        var rig = new AnimationRig();
        rig.Controller.AddState("Walk", 1f)
            .AddEvent(0.1f, "Explode")
            .AddEvent(0.2f, "Middle");

        rig.Frames(8);

        Assert.Equal("Middle Middle", rig.Heard);
        Assert.Equal(2, rig.Capture.Count(LogLevel.Error));
        Assert.True(rig.Capture.Contains(
            LogLevel.Error,
            "EventRecorder on \"zombie\": animation event \"Explode\" of state \"Walk\" failed: InvalidOperationException: boom"));
    }

    /// <summary>
    /// The recorder's Begin is private and the second listener's is public, and the event reaches
    /// both. The bystander has the same component on another object and must hear nothing. Four
    /// frames end just as the cycle wraps, so Begin has fired once and not twice.
    /// </summary>
    [Fact]
    public void EventCallsEveryComponentOfTheObjectThatHasTheMethod()
    {
        var rig = new AnimationRig();
        var second = rig.Object.AddComponent<SecondListener>();
        var other = rig.Engine.CreateObject("bystander").AddComponent<SecondListener>();
        rig.Controller.AddState("Walk", 1f).AddEvent(0f, "Begin");

        rig.Frames(4);

        Assert.Equal("Begin", rig.Heard);
        Assert.Equal(1, second.BeginCalls);
        Assert.Equal(0, other.BeginCalls);
    }

    /// <summary>
    /// One frame at speed 3 is a step of 0.75 s, longer than the whole Walk state. Without the
    /// interruption it would fire Middle, wrap and fire Interrupt again. The rest of the step is
    /// dropped, not handed on as at the end of a non-looping state, so Stagger stands at 0 and its
    /// Begin waits for the next frame.
    /// </summary>
    [Fact]
    public void EventThatPlaysAnotherStateEndsTheStepOfTheOldOne()
    {
        var rig = new AnimationRig();
        rig.Recorder.PlayOnInterrupt = "Stagger";
        rig.Controller.AddState("Walk", 0.5f)
            .AddEvent(0.1f, "Interrupt")
            .AddEvent(0.2f, "Middle");
        rig.Controller.AddState("Stagger", 1f).AddEvent(0f, "Begin");
        rig.Controller.Speed = 3f;

        rig.Frames(1);
        Assert.Equal("Interrupt", rig.Heard);
        Assert.Equal("Stagger", rig.Controller.CurrentState);
        Assert.Equal(0f, rig.Controller.StateTime);

        rig.Frames(1);
        Assert.Equal("Interrupt Begin", rig.Heard);
    }

    /// <summary>
    /// A hundred bad calls give two warnings, one for each name and kind of mistake. Reading an
    /// unknown bool gives false and adds no warning, and a float written to a bool leaves its value
    /// of true alone.
    /// </summary>
    [Fact]
    public void UnknownParametersWarnOnceAndAreIgnored()
    {
        var rig = new AnimationRig();
        var controller = rig.Controller;
        controller.AddState("Idle", 1f);
        controller.AddBool("IsAttacking", true);

        for (var i = 0; i < 50; i++)
        {
            controller.SetBool("IsRunning", true);
            controller.SetFloat("IsAttacking", 3f);
        }

        Assert.False(controller.GetBool("IsRunning"));
        Assert.True(controller.GetBool("IsAttacking"));
        Assert.Equal(2, rig.Capture.Count(LogLevel.Warning));
        Assert.True(rig.Capture.Contains(LogLevel.Warning, "Animation on \"zombie\": there is no bool parameter \"IsRunning\"; ignored."));
        Assert.True(rig.Capture.Contains(LogLevel.Warning, "Animation on \"zombie\": parameter \"IsAttacking\" is not a float; ignored."));
    }

    [Fact]
    public void BadSetupIsLoggedAndTheRestStillRuns()
    {
        var rig = new AnimationRig();
        var controller = rig.Controller;
        controller.AddState("Idle", 1f);
        controller.AddState("Idle", 2f);
        controller.AddState("Blink", 0f, loop: false, next: "Nowhere");
        controller.AddFloat("Speed");
        controller.AddTransition("Idle", "Blink").WhenTrue("Speed");
        controller.AddTransition("Idle", "Ghost");

        rig.Frames(3);

        Assert.Equal("Idle", controller.CurrentState);
        Assert.Equal(1f, controller.CurrentLength);
        // The errors are compared as a whole list in order, so an extra, missing or moved message
        // fails the test.
        var errors = rig.Capture.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.Equal(
            [
                "Animation on \"zombie\": state \"Idle\" already exists; ignored.",
                "Animation on \"zombie\": state \"Blink\" has length 0 s; it lasts 0.001 s instead.",
                "Animation on \"zombie\": state \"Blink\" is followed by \"Nowhere\", which does not exist; it holds its last pose.",
                "Animation on \"zombie\": transition Idle -> Blink: there is no bool parameter \"Speed\"; it is never taken.",
                "Animation on \"zombie\": transition Idle -> Ghost: there is no state \"Ghost\"; it is never taken.",
            ],
            errors);
    }

    [Fact]
    public void SteadyPlayDoesNotAllocate()
    {
        var rig = new AnimationRig();
        var controller = rig.Controller;
        controller.AddState("Chase", 0.5f).AddEvent(0f, "Swing").AddEvent(0.25f, "Footstep");
        controller.AddState("Attack", 0.3f, loop: false, next: "Chase").AddEvent(0.1f, "Swing");
        controller.AddFloat("Distance", 10f);
        controller.AddTransition("Chase", "Attack").WhenLess("Distance", 1f);
        // Room for the whole run in advance, as a list that grows would allocate and be counted
        // against the controller.
        rig.Recorder.Journal = new List<string>(4096);
        var time = rig.Engine.Time;

        // Advances the clock and the animation directly instead of running whole engine frames, so
        // only their allocations are counted. The distance changes sides every 20 frames to keep
        // transitions happening, and the unknown bool checks that an ignored call is free too.
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                controller.SetFloat("Distance", i % 40 < 20 ? 10f : 0.5f);
                controller.SetBool("Unknown", true);
                time.Advance(1f / 30f);
                rig.Engine.Animation.Advance();
            }
        }

        // A warm-up for what is allowed to allocate once, such as the single warnings for
        // "Unknown" and the missing Footstep. The measured run after it must allocate nothing on
        // this thread.
        Run(200);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(1000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against passing for the wrong reason: a controller that fired no events would
        // allocate nothing either.
        Assert.True(rig.Recorder.Journal.Count > 100);
    }

    [Fact]
    public void Parameters_set_often_by_the_same_text_still_go_by_name_and_type()
    {
        var rig = new AnimationRig();
        var controller = rig.Controller;
        controller.AddState("Idle", 1f);
        controller.AddBool("Attack");
        controller.AddFloat("Speed");
        controller.AddFloat("Lean");

        // The last round has i = 5, which leaves Attack false, Speed 5 and Lean -5.
        for (var i = 0; i < 6; i++)
        {
            controller.SetBool("Attack", i % 2 == 0);
            controller.SetFloat("Speed", i);
            controller.SetFloat("Lean", -i);
        }

        // Another string with the same letters, a name of the wrong type, an unknown name and no name at all.
        var sameLetters = new string("Speed".AsSpan());
        controller.SetFloat(sameLetters, 42f);
        controller.SetFloat("Attack", 3f);
        controller.SetBool("Speed", true);
        controller.SetBool(null!, true);
        controller.SetFloat("Nothing", 1f);

        Assert.False(controller.GetBool("Attack"));
        Assert.Equal(42f, controller.GetFloat("Speed"));
        Assert.Equal(-5f, controller.GetFloat("Lean"));
        // One warning for each of the last four calls; the write through the equal string gives
        // none.
        Assert.Equal(4, rig.Capture.Count(Logging.LogLevel.Warning));
    }
}
