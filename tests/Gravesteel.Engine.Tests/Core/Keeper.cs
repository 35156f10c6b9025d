using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.Tests.Core;

/// <summary>A manager that survives scene changes and keeps a single instance.</summary>
internal sealed class Keeper : Script
{
    private static readonly SingleInstance<Keeper> Registry = new();

    public static Keeper? Instance => Registry.Current;

    public bool Registered { get; private set; }

    protected override void OnCreated()
    {
        if (!Registry.Register(this))
        {
            return;
        }

        Registered = true;
        SceneObject.KeepAcrossScenes();
    }
}
