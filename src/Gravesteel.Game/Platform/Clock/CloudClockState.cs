namespace Gravesteel.Game.Platform.Clock;

/// <summary>Where the run's one fetch of the web time stands.</summary>
public enum CloudClockState
{
    NotInitialized = 0,
    Initializing = 1,
    Initialized = 2,
    FailedToInitialize = 3,
}
