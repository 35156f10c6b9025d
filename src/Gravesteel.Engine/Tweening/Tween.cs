using System.Numerics;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;

namespace Gravesteel.Engine.Tweening;

/// <summary>One pooled tween. The generation changes whenever it stops, so old handles no longer reach it.</summary>
internal sealed class Tween
{
    internal Tween(int id)
    {
        Id = id;
    }

    public int Id { get; }

    public int Generation { get; set; } = 1;

    public bool Running { get; set; }

    public TweenKind Kind { get; set; }

    /// <summary>The frame it was started in; it first advances in the frame after.</summary>
    public long StartFrame { get; set; }

    public float Duration { get; set; }

    public double Elapsed { get; set; }

    public double Delay { get; set; }

    public Ease Ease { get; set; } = Ease.OutQuad;

    public bool RealTime { get; set; }

    public SceneObject? Owner { get; set; }

    public Transform? Transform { get; set; }

    public Camera? Camera { get; set; }

    public Image? Image { get; set; }

    public double From { get; set; }

    public double To { get; set; }

    public Vector3 FromVector { get; set; }

    public Vector3 ToVector { get; set; }

    public Action<float>? FloatSetter { get; set; }

    public Action<int>? IntSetter { get; set; }

    public Action? Update { get; set; }

    public Action? Complete { get; set; }

    /// <summary>Readies the tween for a new start; the generation is kept so old handles stay stale.</summary>
    public void Reset(TweenKind kind, float duration, long startFrame)
    {
        Running = true;
        Kind = kind;
        Duration = duration;
        StartFrame = startFrame;
        Elapsed = 0d;
        Delay = 0d;
        Ease = Ease.OutQuad;
        RealTime = false;
    }

    /// <summary>Drops every reference so a pooled tween holds on to no object or action.</summary>
    public void Clear()
    {
        Owner = null;
        Transform = null;
        Camera = null;
        Image = null;
        FloatSetter = null;
        IntSetter = null;
        Update = null;
        Complete = null;
    }
}
