using Gravesteel.Engine;
using Gravesteel.Engine.Audio;
using Gravesteel.Engine.Objects;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Services;
using Gravesteel.Game.Services.Sound;

namespace Gravesteel.Game.Scenes;

/// <summary>
/// Builds the sound manager's object: the manager and its six audio sources with the game's clips. Put one
/// in every scene that may be the first of a run; the copies in later scenes remove themselves.
/// </summary>
public static class SoundManagerBuilder
{
    public const string ObjectName = "SFXManager";

    public static SFXManager Build(GameEngine engine, IVibrationService vibration)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(vibration);
        SFXManager? manager = null;
        engine.Build(() =>
        {
            var root = engine.CreateObject(ObjectName);
            var sources = new AudioSources
            {
                clickFx = AddSource(engine, root, "Click", GameSounds.Click, 0.55f),
                swordSwing = AddSource(engine, root, "Sword swing", GameSounds.SwordSwing, 0.6f),
                bgMusic = AddSource(engine, root, "Background music", GameSounds.BackgroundMusic, 0.4f, loop: true),
                zombieDeathSound = AddSource(engine, root, "Zombie death", GameSounds.ZombieDeath, 0.75f),
                swordHitSound = AddSource(engine, root, "Sword hit", GameSounds.SwordHit, 0.85f),
                explosionFlash = AddSource(engine, root, "Explosion flash", GameSounds.ExplosionFlash, 0.65f),
            };
            manager = root.AddComponent(new SFXManager { audioSources = sources, vibration = vibration });
        });

        return manager!;
    }

    private static AudioSource AddSource(GameEngine engine, SceneObject root, string name, AudioClip clip, float volume, bool loop = false)
    {
        var holder = engine.CreateObject(name, root);
        // The looping source is the music; the player's music volume is its own.
        return holder.AddComponent(new AudioSource { Clip = clip, Volume = volume, Loop = loop, Bus = loop ? AudioBus.Music : AudioBus.Effects });
    }
}
