namespace Gravesteel.Game.Platform;

/// <summary>
/// What the player sets in the settings panel's desktop section: volumes, graphics, full screen, vertical sync and
/// reduced motion. The host keeps them in its own settings file and applies them; every change raises
/// <see cref="Changed"/> once, and setting a value it already has changes nothing.
/// </summary>
public sealed class PlayerOptions
{
    private float masterVolume = 1f;
    private float musicVolume = 1f;
    private float effectsVolume = 1f;
    private QualityChoice quality;
    private bool fullscreen;
    private bool verticalSync = true;
    private bool reduceMotion;

    /// <summary>Raised after any value changed.</summary>
    public event Action? Changed;

    /// <summary>Counts the changes, for a widget that shows a value to notice one made elsewhere (F11).</summary>
    public int Version { get; private set; }

    public float MasterVolume
    {
        get => masterVolume;
        set => Set(ref masterVolume, Volume(value));
    }

    public float MusicVolume
    {
        get => musicVolume;
        set => Set(ref musicVolume, Volume(value));
    }

    public float EffectsVolume
    {
        get => effectsVolume;
        set => Set(ref effectsVolume, Volume(value));
    }

    public QualityChoice Quality
    {
        get => quality;
        set => Set(ref quality, Enum.IsDefined(value) ? value : QualityChoice.Auto);
    }

    public bool Fullscreen
    {
        get => fullscreen;
        set => Set(ref fullscreen, value);
    }

    public bool VerticalSync
    {
        get => verticalSync;
        set => Set(ref verticalSync, value);
    }

    public bool ReduceMotion
    {
        get => reduceMotion;
        set => Set(ref reduceMotion, value);
    }

    /// <summary>The quality level a choice means on a device with this much memory.</summary>
    public static int LevelOf(QualityChoice choice, int memoryMegabytes) => choice switch
    {
        QualityChoice.Low => 0,
        QualityChoice.Medium => 1,
        QualityChoice.High => 2,
        _ => Services.QualitySettingsManager.LevelFor(memoryMegabytes),
    };

    private static float Volume(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        Version++;
        Changed?.Invoke();
    }
}
