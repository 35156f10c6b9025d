namespace Gravesteel.Engine.Audio;

/// <summary>A handle to one playing sound of an audio back-end. The default value is no voice.</summary>
public readonly record struct AudioVoice(long Id)
{
    public static AudioVoice None => default;

    public bool IsNone => Id == 0;
}
