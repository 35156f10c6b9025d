using Gravesteel.Engine.Objects;

namespace Gravesteel.Game.Services;

/// <summary>A start-up script that scenes may carry; on every platform it asks for nothing and does nothing.</summary>
public sealed class AppTrackingTransparencyManager : Script
{
    protected override void OnCreated()
    {
    }
}
