/*
 * Passes on-screen button presses to the current character controller; while there is none, a
 * press does nothing.
 */
using Gravesteel.Engine.Objects;

namespace Gravesteel.Game.Gameplay;

/// <summary>The on-screen attack and dodge buttons.</summary>
public sealed class PlayerActionButtons : Script
{
    public void OnAttackButtonPressed() => CustomCharacterController.Instance?.Attack();

    public void OnDodgeButtonPressed() => CustomCharacterController.Instance?.Dodge();
}
