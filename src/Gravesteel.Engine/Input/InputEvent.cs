using System.Numerics;

namespace Gravesteel.Engine.Input;

/// <summary>One queued input event; pointer positions are in the UI's reference resolution.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key, char Character);
