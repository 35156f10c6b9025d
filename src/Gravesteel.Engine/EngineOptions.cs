using Gravesteel.Engine.Audio;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Platform;
using Gravesteel.Engine.Scenes;
using Gravesteel.Engine.Storage;
using Gravesteel.Engine.Timing;

namespace Gravesteel.Engine;

/// <summary>What a host hands the engine: its clock, log, store, audio, platform and scenes.</summary>
public sealed class EngineOptions
{
    public required ILog Log { get; init; }

    public required IPreferenceStore Store { get; init; }

    public required IPlatformServices Platform { get; init; }

    public required SceneCatalogue Scenes { get; init; }

    /// <summary>The clock; the engine makes its own when none is given.</summary>
    public GameTime? Time { get; init; }

    /// <summary>The audio back-end; a headless one that tracks playback by clip length when none is given.</summary>
    public IAudioBackend? Audio { get; init; }

    public int? RandomSeed { get; init; }
}
