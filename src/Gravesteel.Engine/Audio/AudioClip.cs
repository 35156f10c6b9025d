namespace Gravesteel.Engine.Audio;

/// <summary>
/// A named sound of a known length. A real back-end plays its PCM samples; a clip without samples is still
/// valid and is timed by its length alone (headless runs and tests). A clip can also be handed out while its
/// samples are still being made: until they arrive it is timed by its length, like one without samples.
/// </summary>
public sealed class AudioClip
{
    private readonly Task<float[]>? coming;
    private readonly ReadOnlyMemory<float> samples;

    /// <summary>A clip known only by name and length.</summary>
    public AudioClip(string name, float lengthSeconds)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Length = float.IsFinite(lengthSeconds) && lengthSeconds > 0f ? lengthSeconds : 0f;
    }

    /// <summary>A clip of 32-bit float samples, mono or interleaved by channel; its length follows from them.</summary>
    public AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"Clip \"{name}\": {samples.Length} samples do not split into {channels} channels.", nameof(samples));
        }

        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        Length = (float)((double)samples.Length / channels / sampleRate);
    }

    /// <summary>
    /// A clip of known length whose 32-bit float samples are still being made; samples that do not split into the
    /// channels are treated as none.
    /// </summary>
    public AudioClip(string name, float lengthSeconds, int sampleRate, int channels, Task<float[]> samples)
        : this(name, lengthSeconds)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        coming = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Seconds the clip lasts at normal pitch.</summary>
    public float Length { get; }

    /// <summary>The PCM samples, interleaved by channel; empty for a clip without samples or while they are being made.</summary>
    public ReadOnlyMemory<float> Samples
    {
        get
        {
            if (coming is null)
            {
                return samples;
            }

            return coming.IsCompletedSuccessfully && coming.Result is { } arrived && arrived.Length % Channels == 0 ? arrived : ReadOnlyMemory<float>.Empty;
        }
    }

    public bool HasSamples => !Samples.IsEmpty;

    /// <summary>True while the samples are still being made.</summary>
    public bool IsPending => coming is { IsCompleted: false };

    /// <summary>Frames per second of the samples; 0 without samples.</summary>
    public int SampleRate { get; }

    /// <summary>1 for mono, 2 for stereo; 0 without samples.</summary>
    public int Channels { get; }

    public override string ToString() => Name;
}
