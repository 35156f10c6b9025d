using Gravesteel.Engine;
using Gravesteel.Game.Scenes.Sandbox;

namespace Gravesteel.Game.Scenes;

/// <summary>The developer's page of everything the renderer can draw: figures, props, effects and widgets.</summary>
public static class SandboxScene
{
    public static void Build(GameEngine engine)
    {
        SandboxWorld.Build(engine);
        SandboxWidgets.Build(engine);
    }
}
