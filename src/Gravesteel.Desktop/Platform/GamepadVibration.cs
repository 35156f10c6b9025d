using Gravesteel.Game.Platform;
using Raylib_cs;

namespace Gravesteel.Desktop.Platform;

/// <summary>The desktop's vibration: a short rumble of the first gamepad when one is connected, nothing otherwise.</summary>
public sealed class GamepadVibration : IVibrationService
{
    private const int Gamepad = 0;
    private const float PopSeconds = 0.05f;

    // The heavy motor a little softer than the light one: a tap rather than a thud.
    private const float LeftMotor = 0.55f;
    private const float RightMotor = 0.85f;

    public void Initialise()
    {
    }

    public void Pop()
    {
        if (Raylib.IsGamepadAvailable(Gamepad))
        {
            Raylib.SetGamepadVibration(Gamepad, LeftMotor, RightMotor, PopSeconds);
        }
    }
}
