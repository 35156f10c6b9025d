namespace Gravesteel.Engine.Tweening;

/// <summary>How a tween's progress is shaped between its start and end; see <see cref="Easing.Evaluate"/>.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,

    /// <summary>Pulls back below the start before it moves forward.</summary>
    InBack,

    /// <summary>Overshoots the end, then settles on it.</summary>
    OutBack,

    /// <summary>Bounces against the end like a dropped ball.</summary>
    OutBounce,

    /// <summary>Springs past the end and wobbles onto it.</summary>
    OutElastic,
}
