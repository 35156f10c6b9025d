using Gravesteel.Engine.Audio;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Platform;
using Gravesteel.Engine.Scenes;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Engine.Tests.Audio;

/// <summary>An engine on the headless audio back-end, with its log captured.</summary>
internal sealed class AudioWorld
{
    public AudioWorld()
    {
        Engine = new GameEngine(new EngineOptions
        {
            Log = new Log(Capture),
            Store = new MemoryPreferenceStore(new Log(Capture)),
            Platform = new HeadlessPlatform(),
            Scenes = new SceneCatalogue(),
        });
        Audio = (HeadlessAudioBackend)Engine.Audio;
    }

    public CaptureLogSink Capture { get; } = new();

    public GameEngine Engine { get; }

    public HeadlessAudioBackend Audio { get; }

    public AudioSource NewSource(AudioClip? clip = null, string name = "speaker")
    {
        var source = Engine.CreateObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>Runs frames of 0.1 real seconds until the given real seconds have passed.</summary>
    public void Advance(double seconds)
    {
        for (var left = seconds; left > 1e-9; left -= 0.1)
        {
            Engine.RunFrame((float)Math.Min(0.1, left));
        }
    }
}
