using Gravesteel.Engine.Objects;

namespace Gravesteel.Game.Platform.Ads;

/// <summary>Moves the local network's pending loads on, every frame, whatever the time scale.</summary>
internal sealed class LocalAdNetworkDriver : Script
{
    private readonly LocalAdNetwork network;

    public LocalAdNetworkDriver(LocalAdNetwork network)
    {
        this.network = network;
    }

    protected override void OnFrame() => network.CompleteDueLoads(Time.RealTime);
}
