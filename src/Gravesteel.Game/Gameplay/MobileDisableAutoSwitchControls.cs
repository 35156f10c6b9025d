using Gravesteel.Engine.Objects;
using Gravesteel.Game.Platform;

namespace Gravesteel.Game.Gameplay;

/// <summary>Keeps the input from switching control schemes by itself.</summary>
public sealed class MobileDisableAutoSwitchControls : Script
{
    public PlayerInput? playerInput;

    protected override void OnFirstFrame() => DisableAutoSwitchControls();

    private void DisableAutoSwitchControls() => playerInput?.DisableAutoSwitchControls();
}
