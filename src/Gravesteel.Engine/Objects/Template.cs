namespace Gravesteel.Engine.Objects;

/// <summary>
/// A named builder of a fresh scene object tree. Every copy is built anew, so references the builder sets up
/// point to the copy's own children.
/// </summary>
public sealed class Template
{
    private readonly Func<GameEngine, SceneObject> build;

    public Template(string name, Func<GameEngine, SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal SceneObject Build(GameEngine engine) => build(engine);
}
