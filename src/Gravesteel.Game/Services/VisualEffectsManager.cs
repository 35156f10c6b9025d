using Gravesteel.Engine.Objects;

namespace Gravesteel.Game.Services;

/// <summary>A start-up script that scenes may carry; it does nothing at all.</summary>
public sealed class VisualEffectsManager : Script
{
    protected override void OnFirstFrame()
    {
    }

    protected override void OnFrame()
    {
    }
}
