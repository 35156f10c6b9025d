namespace Gravesteel.Engine.Objects;

/// <summary>The lifecycle hooks the engine runs guarded, outside the per-frame steps.</summary>
internal enum ComponentHook
{
    Created,
    Shown,
    Hidden,
    Destroyed,
    AppPaused,
    AppResumed,
    EnabledChanged,
}
