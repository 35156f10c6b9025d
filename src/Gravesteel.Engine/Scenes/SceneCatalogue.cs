using System.Diagnostics.CodeAnalysis;

namespace Gravesteel.Engine.Scenes;

/// <summary>The scenes the game can load, by build index (the order they were added) and by name.</summary>
public sealed class SceneCatalogue
{
    private readonly List<SceneDefinition> scenes = [];

    public IReadOnlyList<SceneDefinition> Scenes => scenes;

    public int Count => scenes.Count;

    public SceneCatalogue Add(string name, Action<GameEngine> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        if (TryGet(name, out _))
        {
            throw new ArgumentException($"A scene named \"{name}\" is already in the catalogue.", nameof(name));
        }

        scenes.Add(new SceneDefinition(scenes.Count, name, build));
        return this;
    }

    public bool TryGet(int index, [NotNullWhen(true)] out SceneDefinition? scene)
    {
        scene = index >= 0 && index < scenes.Count ? scenes[index] : null;
        return scene is not null;
    }

    public bool TryGet(string name, [NotNullWhen(true)] out SceneDefinition? scene)
    {
        foreach (var candidate in scenes)
        {
            if (string.Equals(candidate.Name, name, StringComparison.Ordinal))
            {
                scene = candidate;
                return true;
            }
        }

        scene = null;
        return false;
    }
}
