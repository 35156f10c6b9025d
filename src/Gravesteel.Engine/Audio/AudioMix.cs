namespace Gravesteel.Engine.Audio;

/// <summary>
/// The player's volumes: a master volume over the music and the effects. Every audio source sounds at its own
/// volume times its bus's and the master's, and a change reaches the voices already playing at once.
/// </summary>
public sealed class AudioMix
{
    private readonly List<AudioSource> sources = [];
    private float master = 1f;
    private float music = 1f;
    private float effects = 1f;

    public float Master
    {
        get => master;
        set => Change(ref master, value);
    }

    public float Music
    {
        get => music;
        set => Change(ref music, value);
    }

    public float Effects
    {
        get => effects;
        set => Change(ref effects, value);
    }

    /// <summary>The factor a source on the bus plays at.</summary>
    public float Gain(AudioBus bus) => master * (bus == AudioBus.Music ? music : effects);

    internal void Add(AudioSource source) => sources.Add(source);

    internal void Remove(AudioSource source) => sources.Remove(source);

    private void Change(ref float field, float value)
    {
        var usable = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        if (usable == field)
        {
            return;
        }

        field = usable;
        for (var i = 0; i < sources.Count; i++)
        {
            sources[i].ApplyVolumes();
        }
    }
}
