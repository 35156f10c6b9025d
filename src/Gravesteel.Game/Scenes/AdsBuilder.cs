using Gravesteel.Engine;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Scenes;

/// <summary>The ad service's object with its not-available panel. Every scene that may start a run carries one; later copies leave.</summary>
public static class AdsBuilder
{
    public static AdsManager Build(GameEngine engine, GameServices services)
    {
        _ = services;
        var root = engine.CreateObject("AdsManager");
        return root.AddComponent<AdsManager>();
    }
}
