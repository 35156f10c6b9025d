using Gravesteel.Engine.Audio;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;

namespace Gravesteel.Engine.Tests.Audio;

/// <summary>An engine on the headless audio back-end, with its log captured.</summary>
internal sealed class AudioWorld
{
    public AudioWorld()
    {
        Engine = host.Engine;
        Audio = (HeadlessAudioBackend)Engine.Audio;
    }

    private readonly HeadlessHost host = new();

    public CaptureLogSink Capture => host.LogCapture;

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
