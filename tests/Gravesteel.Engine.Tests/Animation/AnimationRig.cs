using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.Tests.Animation;

/// <summary>An engine with one animated object carrying an event recorder, its log captured.</summary>
internal sealed class AnimationRig
{
    public AnimationRig()
    {
        Engine = host.Engine;
        Object = Engine.CreateObject("zombie");
        Recorder = Object.AddComponent<EventRecorder>();
        Controller = Object.AddComponent<AnimationController>();
        Recorder.Controller = Controller;
    }

    private readonly HeadlessHost host = new();

    public CaptureLogSink Capture => host.LogCapture;

    public GameEngine Engine { get; }

    public SceneObject Object { get; }

    public EventRecorder Recorder { get; }

    public AnimationController Controller { get; }

    public string Heard => string.Join(" ", Recorder.Journal);

    public void Frames(int count, float seconds = 0.25f)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.RunFrame(seconds);
        }
    }
}

/// <summary>Event targets; each call is written to the journal, with the current state when asked.</summary>
internal sealed class EventRecorder : Script
{
    public List<string> Journal { get; set; } = [];

    public AnimationController? Controller { get; set; }

    public bool WithState { get; set; }

    public string? PlayOnInterrupt { get; set; }

    private void Record(string name) => Journal.Add(WithState && Controller is not null ? $"{name}@{Controller.CurrentState}" : name);

    private void Begin() => Record("Begin");

    private void Middle() => Record("Middle");

    private void End() => Record("End");

    private void Swing() => Record("Swing");

    private void Recover() => Record("Recover");

    private void IdleBegin() => Record("IdleBegin");

    private void Explode() => throw new InvalidOperationException("boom");

    private void Interrupt()
    {
        Record("Interrupt");
        Controller!.Play(PlayOnInterrupt!);
    }
}

/// <summary>A second component with one of the recorder's event methods, to show every component hears it.</summary>
internal sealed class SecondListener : Script
{
    public int BeginCalls { get; private set; }

    public void Begin() => BeginCalls++;
}
