namespace Gravesteel.Game.Platform;

/// <summary>The device's vibration: a phone's motor, a gamepad's rumble, or nothing.</summary>
public interface IVibrationService
{
    void Initialise();

    /// <summary>The shortest effect: a single 50 ms vibration where the device can.</summary>
    void Pop();
}
