using Gravesteel.Engine.Audio;

namespace Gravesteel.Game.Services;

/// <summary>The sound manager's six audio sources, set in the scene.</summary>
public sealed class AudioSources
{
    public AudioSource? clickFx;
    public AudioSource? swordSwing;
    public AudioSource? bgMusic;
    public AudioSource? zombieDeathSound;
    public AudioSource? swordHitSound;
    public AudioSource? explosionFlash;
}
