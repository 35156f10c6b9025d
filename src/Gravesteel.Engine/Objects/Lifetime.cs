using System.Diagnostics.CodeAnalysis;

namespace Gravesteel.Engine.Objects;

/// <summary>The one answer to "is this still there": null and destroyed objects and components count as absent.</summary>
public static class Lifetime
{
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? sceneObject) =>
        sceneObject is not null && !sceneObject.IsDestroyed && !sceneObject.Engine.IsShutDown;

    public static bool IsAlive([NotNullWhen(true)] this Component? component) =>
        component is not null && !component.IsDestroyed && !component.Engine.IsShutDown;
}
