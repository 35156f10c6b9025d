namespace Gravesteel.Engine.Timing;

/// <summary>
/// The engine's clock, owned by one engine instance. The host advances it once per frame with the real
/// time the frame took; game time is that, capped so a stall cannot teleport the game, times the time scale.
/// </summary>
public sealed class GameTime
{
    /// <summary>The longest game step a single frame may take, in seconds.</summary>
    public const float MaxGameDelta = 1f / 3f;

    private float timeScale = 1f;

    /// <summary>Real seconds the last frame took.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds of the last frame: min(unscaled, 1/3 s) x time scale.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>The global game speed: 0 frozen, 1 normal. It outlives scene loads; the last writer wins.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Game seconds since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames run so far; the frame being run counts.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float unscaledSeconds)
    {
        if (!float.IsFinite(unscaledSeconds) || unscaledSeconds < 0f)
        {
            unscaledSeconds = 0f;
        }

        UnscaledDeltaTime = unscaledSeconds;
        DeltaTime = MathF.Min(unscaledSeconds, MaxGameDelta) * timeScale;
        Time += DeltaTime;
        RealTime += unscaledSeconds;
        FrameCount++;
    }
}
