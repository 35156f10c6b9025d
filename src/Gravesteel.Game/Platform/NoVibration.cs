namespace Gravesteel.Game.Platform;

/// <summary>A device that cannot vibrate; tests count the pops it was asked for.</summary>
public sealed class NoVibration : IVibrationService
{
    public int Pops { get; private set; }

    public bool Initialised { get; private set; }

    public void Initialise() => Initialised = true;

    public void Pop() => Pops++;
}
