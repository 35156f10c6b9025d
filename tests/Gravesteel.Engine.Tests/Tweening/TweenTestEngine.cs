using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Platform;
using Gravesteel.Engine.Scenes;
using Gravesteel.Engine.Storage;
using Gravesteel.Engine.Tweening;

namespace Gravesteel.Engine.Tests.Tweening;

/// <summary>An engine with a captured log, stepped frame by frame.</summary>
internal sealed class TweenTestEngine : IDisposable
{
    public TweenTestEngine()
    {
        Engine = new GameEngine(new EngineOptions
        {
            Log = new Log(Capture),
            Store = new MemoryPreferenceStore(new Log(Capture)),
            Platform = new HeadlessPlatform(),
            Scenes = new SceneCatalogue(),
        });
    }

    public CaptureLogSink Capture { get; } = new();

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
