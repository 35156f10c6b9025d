using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Platform;
using Gravesteel.Engine.Scenes;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Engine.Tests.Rendering;

internal static class RenderTestEngine
{
    public static GameEngine Create(CaptureLogSink? capture = null)
    {
        var log = new Log(capture ?? new CaptureLogSink());
        return new GameEngine(new EngineOptions
        {
            Log = log,
            Store = new MemoryPreferenceStore(log),
            Platform = new HeadlessPlatform(),
            Scenes = new SceneCatalogue(),
        });
    }
}
