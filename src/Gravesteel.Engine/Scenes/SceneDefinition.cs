namespace Gravesteel.Engine.Scenes;

/// <summary>A scene of the catalogue: its build index, its name and the code that builds its objects.</summary>
public sealed record SceneDefinition(int Index, string Name, Action<GameEngine> Build);
