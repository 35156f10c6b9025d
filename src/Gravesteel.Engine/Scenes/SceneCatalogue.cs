using System.Diagnostics.CodeAnalysis;

namespace Gravesteel.Engine.Scenes;

/// <summary>
/// The scenes the game can load, by build index and by name. A scene added without an index takes the one
/// after the highest so far; an index may also be given, which leaves a gap for a scene that comes later.
/// </summary>
public sealed class SceneCatalogue
{
    private readonly List<SceneDefinition> scenes = [];

    /// <summary>Every scene, in build-index order.</summary>
    public IReadOnlyList<SceneDefinition> Scenes => scenes;

    public int Count => scenes.Count;

    public SceneCatalogue Add(string name, Action<GameEngine> build) =>
        Add(scenes.Count == 0 ? 0 : scenes[^1].Index + 1, name, build);

    public SceneCatalogue Add(int index, string name, Action<GameEngine> build)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        if (TryGet(name, out _))
        {
            throw new ArgumentException($"A scene named \"{name}\" is already in the catalogue.", nameof(name));
        }

        if (TryGet(index, out var taken))
        {
            throw new ArgumentException($"Build index {index} already holds the scene \"{taken.Name}\".", nameof(index));
        }

        var at = 0;
        while (at < scenes.Count && scenes[at].Index < index)
        {
            at++;
        }

        scenes.Insert(at, new SceneDefinition(index, name, build));
        return this;
    }

    public bool TryGet(int index, [NotNullWhen(true)] out SceneDefinition? scene)
    {
        foreach (var candidate in scenes)
        {
            if (candidate.Index == index)
            {
                scene = candidate;
                return true;
            }
        }

        scene = null;
        return false;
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
