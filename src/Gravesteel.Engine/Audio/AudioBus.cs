namespace Gravesteel.Engine.Audio;

/// <summary>Which volume of the mix a source answers to, besides the master volume.</summary>
public enum AudioBus
{
    Effects,
    Music,
}
