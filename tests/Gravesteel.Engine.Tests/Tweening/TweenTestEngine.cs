/*
 * Wraps a headless host so that tween tests can start tweens, run whole engine frames of a chosen
 * length and read the log.
 */
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Tweening;

namespace Gravesteel.Engine.Tests.Tweening;

/// <summary>An engine with a captured log, stepped frame by frame.</summary>
internal sealed class TweenTestEngine : IDisposable
{
    public TweenTestEngine()
    {
        Engine = host.Engine;
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when Engine
    /// is read from it.
    /// </summary>
    private readonly HeadlessHost host = new();

    public CaptureLogSink Capture => host.LogCapture;

    public GameEngine Engine { get; }

    public TweenSystem Tweens => Engine.Tweens;

    public void Frames(int count, float seconds)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.RunFrame(seconds);
        }
    }

    public void Dispose() => Engine.Dispose();
}
