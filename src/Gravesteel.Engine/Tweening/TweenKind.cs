namespace Gravesteel.Engine.Tweening;

/// <summary>What a tween writes to.</summary>
internal enum TweenKind
{
    Float,
    Int,
    Move,
    MoveLocalX,
    FieldOfView,
    Fill,
}
