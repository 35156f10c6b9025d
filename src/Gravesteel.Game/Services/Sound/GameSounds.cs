using Gravesteel.Engine.Audio;

namespace Gravesteel.Game.Services.Sound;

/// <summary>
/// The game's sounds, synthesized on first use and shared by every scene. Each clip is built once, on
/// whichever thread asks first; the others wait for it.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> ClickClip = new(() =>
        ClipMastering.FinishEffect("Click", EffectSynth.Click(), 0.0003f, 0.01f));

    private static readonly Lazy<AudioClip> SwordSwingClip = new(() =>
        ClipMastering.FinishEffect("SwordSwing", EffectSynth.SwordSwing(), 0.005f, 0.03f));

    private static readonly Lazy<AudioClip> SwordHitClip = new(() =>
        ClipMastering.FinishEffect("SwordHit", EffectSynth.SwordHit(), 0.0003f, 0.05f));

    private static readonly Lazy<AudioClip> ZombieDeathClip = new(() =>
        ClipMastering.FinishEffect("ZombieDeath", EffectSynth.ZombieDeath(), 0.01f, 0.08f));

    private static readonly Lazy<AudioClip> ExplosionFlashClip = new(() =>
        ClipMastering.FinishEffect("ExplosionFlash", EffectSynth.ExplosionFlash(), 0.001f, 0.15f));

    private static readonly Lazy<AudioClip> FootStepClip = new(() =>
        ClipMastering.FinishEffect("FootStep", EffectSynth.FootStep(), 0.001f, 0.03f));

    // The tune takes far longer to make than anything else, and nothing needs it before it starts playing: the clip
    // is handed out at once and its samples arrive once StartMakingMusic has run.
    private static readonly TaskCompletionSource<float[]> TuneSamples = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private static readonly Lazy<AudioClip> BackgroundMusicClip = new(() =>
        new AudioClip("BackgroundMusic", Synth.Samples(GraveyardTune.LoopSeconds) / (float)Synth.SampleRate, Synth.SampleRate, 1, TuneSamples.Task));

    private static int musicStarted;

    /// <summary>A crisp UI tick, 70 ms.</summary>
    public static AudioClip Click => ClickClip.Value;

    /// <summary>The blade's whoosh, 0.42 s.</summary>
    public static AudioClip SwordSwing => SwordSwingClip.Value;

    /// <summary>Steel striking flesh: a metallic ring over a thump, 0.5 s.</summary>
    public static AudioClip SwordHit => SwordHitClip.Value;

    /// <summary>A zombie's last groan, 1.45 s.</summary>
    public static AudioClip ZombieDeath => ZombieDeathClip.Value;

    /// <summary>The burst with which a dead zombie vanishes, 1.7 s.</summary>
    public static AudioClip ExplosionFlash => ExplosionFlashClip.Value;

    /// <summary>A soft step on grass, 0.2 s.</summary>
    public static AudioClip FootStep => FootStepClip.Value;

    /// <summary>
    /// The graveyard tune, 40 s, made to loop without a seam. Its samples are made only once
    /// <see cref="StartMakingMusic"/> (or <see cref="Prepare"/>) runs; until then it is timed by its length.
    /// </summary>
    public static AudioClip BackgroundMusic => BackgroundMusicClip.Value;

    /// <summary>Starts making the tune's samples on the thread pool, once; the task ends when they are in the clip.</summary>
    public static Task StartMakingMusic()
    {
        if (Interlocked.Exchange(ref musicStarted, 1) == 0)
        {
            _ = Task.Run(() =>
            {
                try
                {
                    TuneSamples.SetResult(ClipMastering.MasterLoop(GraveyardTune.Render()));
                }
                catch (Exception e)
                {
                    TuneSamples.SetException(e);
                }
            });
        }

        return TuneSamples.Task;
    }

    /// <summary>Builds every clip now, for a host that would rather pay the cost at start-up (any thread).</summary>
    public static void Prepare()
    {
        _ = BackgroundMusic;
        StartMakingMusic().GetAwaiter().GetResult();
        _ = Click;
        _ = SwordSwing;
        _ = SwordHit;
        _ = ZombieDeath;
        _ = ExplosionFlash;
        _ = FootStep;
    }
}
