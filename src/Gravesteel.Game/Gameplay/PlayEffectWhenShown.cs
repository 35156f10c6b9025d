using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;

namespace Gravesteel.Game.Gameplay;

/// <summary>Bursts its object's particle effect each time the object is shown: hit sparks, the vanishing mist.</summary>
public sealed class PlayEffectWhenShown : Script
{
    protected override void OnShown() => SceneObject.GetComponent<ParticleEffect>()?.Play();
}
