using System.Numerics;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;

namespace Gravesteel.Engine.Tweening;

/// <summary>
/// Tweens: a value eased from a start to an end over a duration, on game time unless asked for real time.
/// Each frame, after delayed calls, every tween started before this frame moves on by the frame's delta; at the
/// end it sets the exact end value, runs its update and then its completion action, and is put back in the pool.
/// A new tween of the same value (the same kind on the same transform, camera or image; a float or integer tween
/// with the same target and setter) replaces the older one, which stops without its completion action, so the value
/// always ends where the newest tween sends it.
/// A tween whose scene object or component is gone stops silently. A failing setter or action is logged and stops
/// its tween.
/// </summary>
public sealed class TweenSystem
{
    // A clock built from float steps can land a hair short of the duration; finish on that frame anyway.
    private const double FinishTolerance = 1e-5;

    // Float steps land integer tweens a hair off exact halves; within this relative distance they count as halves.
    private const double HalfTolerance = 1e-6;

    private readonly GameEngine engine;
    private readonly List<Tween> slots = new(64);
    private readonly List<Tween> free = new(64);
    private readonly List<Tween> running = new(64);
    private int activeCount;

    internal TweenSystem(GameEngine engine)
    {
        this.engine = engine;
    }

    /// <summary>Tweens waiting or running.</summary>
    public int Count => activeCount;

    internal GameEngine Engine => engine;

    /// <summary>
    /// Eases a value from one number to another; the setter gets each new value. The target, if any, is the scene
    /// object the value belongs to: when it is destroyed the tween stops.
    /// </summary>
    public TweenHandle Float(SceneObject? target, float from, float to, float duration, Action<float> setter)
    {
        if (setter is null || !AreFinite("float", from, to))
        {
            Refuse("float", setter is null ? "it needs a setter" : null);
            return default;
        }

        var tween = Start(TweenKind.Float, duration);
        tween.Owner = target;
        tween.From = from;
        tween.To = to;
        tween.FloatSetter = setter;
        ReplaceOlder(tween);
        return HandleOf(tween);
    }

    /// <summary>
    /// Eases a whole number; each value is the eased one rounded to nearest, halves to even. The target, if any, is
    /// the scene object the value belongs to: when it is destroyed the tween stops.
    /// </summary>
    public TweenHandle Int(SceneObject? target, int from, int to, float duration, Action<int> setter)
    {
        if (setter is null)
        {
            Refuse("integer", "it needs a setter");
            return default;
        }

        var tween = Start(TweenKind.Int, duration);
        tween.Owner = target;
        tween.From = from;
        tween.To = to;
        tween.IntSetter = setter;
        ReplaceOlder(tween);
        return HandleOf(tween);
    }

    /// <summary>Moves a transform's world position from where it is now to the point.</summary>
    public TweenHandle Move(Transform transform, Vector3 to, float duration)
    {
        if (transform is null || !AreFinite("move", to.X, to.Y, to.Z))
        {
            Refuse("move", transform is null ? "it needs a transform" : null);
            return default;
        }

        var tween = Start(TweenKind.Move, duration);
        tween.Transform = transform;
        tween.FromVector = transform.Position;
        tween.ToVector = to;
        ReplaceOlder(tween);
        return HandleOf(tween);
    }

    /// <summary>Slides a transform's local x from where it is now to the value.</summary>
    public TweenHandle MoveLocalX(Transform transform, float to, float duration)
    {
        if (transform is null || !AreFinite("local x", to))
        {
            Refuse("local x", transform is null ? "it needs a transform" : null);
            return default;
        }

        var tween = Start(TweenKind.MoveLocalX, duration);
        tween.Transform = transform;
        tween.From = transform.LocalX;
        tween.To = to;
        ReplaceOlder(tween);
        return HandleOf(tween);
    }

    /// <summary>Eases a camera's field of view, in degrees, from its current one to the value.</summary>
    public TweenHandle FieldOfView(Camera camera, float to, float duration)
    {
        if (camera is null || !AreFinite("field of view", to))
        {
            Refuse("field of view", camera is null ? "it needs a camera" : null);
            return default;
        }

        var tween = Start(TweenKind.FieldOfView, duration);
        tween.Camera = camera;
        tween.From = camera.FieldOfView;
        tween.To = to;
        ReplaceOlder(tween);
        return HandleOf(tween);
    }

    /// <summary>Eases an image's fill amount from its current one to the value (the image keeps it within 0..1).</summary>
    public TweenHandle Fill(Image image, float to, float duration)
    {
        if (image is null || !AreFinite("fill", to))
        {
            Refuse("fill", image is null ? "it needs an image" : null);
            return default;
        }

        var tween = Start(TweenKind.Fill, duration);
        tween.Image = image;
        tween.From = image.FillAmount;
        tween.To = to;
        ReplaceOlder(tween);
        return HandleOf(tween);
    }

    internal Tween? Find(int id, int generation)
    {
        if ((uint)id >= (uint)slots.Count)
        {
            return null;
        }

        var tween = slots[id];
        return tween.Generation == generation && tween.Running ? tween : null;
    }

    internal void Kill(int id, int generation)
    {
        if (Find(id, generation) is { } tween)
        {
            Stop(tween);
        }
    }

    internal void Advance()
    {
        var time = engine.Time;
        var frame = time.FrameCount;

        // Tweens started while this runs sit past the count and wait for the next frame.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = running[i];
            if (tween.Running && tween.StartFrame < frame)
            {
                Step(tween, tween.RealTime ? time.UnscaledDeltaTime : time.DeltaTime);
            }
        }

        ReleaseStopped();
    }

    private Tween Start(TweenKind kind, float duration)
    {
        if (!float.IsFinite(duration))
        {
            engine.Log.Warning($"A {KindName(kind)} tween was given the duration {duration}; it finishes at once instead.");
            duration = 0f;
        }

        Tween tween;
        if (free.Count > 0)
        {
            tween = free[^1];
            free.RemoveAt(free.Count - 1);
        }
        else
        {
            tween = new Tween(slots.Count);
            slots.Add(tween);
        }

        tween.Reset(kind, duration, engine.Time.FrameCount);
        running.Add(tween);
        activeCount++;
        return tween;
    }

    private TweenHandle HandleOf(Tween tween) => new(this, tween.Id, tween.Generation);

    // Two tweens writing one value would race, and the one that ends last wins whatever the caller meant.
    private void ReplaceOlder(Tween tween)
    {
        for (var i = 0; i < running.Count; i++)
        {
            var other = running[i];
            if (other != tween && other.Running && WritesSameValue(other, tween))
            {
                Stop(other);
            }
        }
    }

    private static bool WritesSameValue(Tween a, Tween b)
    {
        if (a.Kind != b.Kind)
        {
            return false;
        }

        return a.Kind switch
        {
            TweenKind.Move or TweenKind.MoveLocalX => ReferenceEquals(a.Transform, b.Transform),
            TweenKind.FieldOfView => ReferenceEquals(a.Camera, b.Camera),
            TweenKind.Fill => ReferenceEquals(a.Image, b.Image),
            TweenKind.Float => ReferenceEquals(a.Owner, b.Owner) && a.FloatSetter!.Equals(b.FloatSetter),
            _ => ReferenceEquals(a.Owner, b.Owner) && a.IntSetter!.Equals(b.IntSetter),
        };
    }

    private void Step(Tween tween, float delta)
    {
        if (!IsTargetAlive(tween))
        {
            Stop(tween);
            return;
        }

        double step = delta;
        if (tween.Delay > 0d)
        {
            tween.Delay -= step;
            if (tween.Delay > 0d)
            {
                return;
            }

            // The part of the frame left after the delay already counts.
            step = -tween.Delay;
            tween.Delay = 0d;
        }

        tween.Elapsed += step;
        var finished = tween.Duration <= 0f || tween.Elapsed + FinishTolerance >= tween.Duration;
        var eased = finished ? 1f : Easing.Evaluate(tween.Ease, (float)(tween.Elapsed / tween.Duration));
        var generation = tween.Generation;
        if (!SetAndUpdate(tween, finished, eased))
        {
            return;
        }

        // The update action may have killed this tween.
        if (!finished || tween.Generation != generation)
        {
            return;
        }

        var complete = tween.Complete;
        Stop(tween);
        if (complete is not null)
        {
            RunCompletion(tween, complete);
        }
    }

    // Sets the value, then runs the update action; false when either threw and the tween was stopped.
    private bool SetAndUpdate(Tween tween, bool finished, float eased)
    {
        try
        {
            SetValue(tween, finished, eased);
        }
        catch (Exception e)
        {
            Fail(tween, "setter", e);
            return false;
        }

        var update = tween.Update;
        if (update is null)
        {
            return true;
        }

        try
        {
            update();
            return true;
        }
        catch (Exception e)
        {
            Fail(tween, "update action", e);
            return false;
        }
    }

    private void RunCompletion(Tween tween, Action complete)
    {
        try
        {
            complete();
        }
        catch (Exception e)
        {
            Fail(tween, "completion action", e);
        }
    }

    private static void SetValue(Tween tween, bool finished, float eased)
    {
        var value = finished ? tween.To : tween.From + ((tween.To - tween.From) * eased);
        switch (tween.Kind)
        {
            case TweenKind.Float:
                tween.FloatSetter!((float)value);
                break;
            case TweenKind.Int:
                tween.IntSetter!(finished ? (int)tween.To : RoundHalfToEven(value));
                break;
            case TweenKind.Move:
                tween.Transform!.Position = finished ? tween.ToVector : Vector3.Lerp(tween.FromVector, tween.ToVector, eased);
                break;
            case TweenKind.MoveLocalX:
                tween.Transform!.LocalX = (float)value;
                break;
            case TweenKind.FieldOfView:
                tween.Camera!.FieldOfView = (float)value;
                break;
            case TweenKind.Fill:
                tween.Image!.FillAmount = (float)value;
                break;
        }
    }

    private static int RoundHalfToEven(double value)
    {
        var half = Math.Round(value * 2d) / 2d;
        if (Math.Abs(value - half) <= HalfTolerance * Math.Max(1d, Math.Abs(value)))
        {
            value = half;
        }

        return (int)Math.Clamp(Math.Round(value, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
    }

    private static bool IsTargetAlive(Tween tween) => tween.Kind switch
    {
        TweenKind.Move or TweenKind.MoveLocalX => tween.Transform!.Owner.IsAlive(),
        TweenKind.FieldOfView => tween.Camera.IsAlive(),
        TweenKind.Fill => tween.Image.IsAlive(),
        _ => tween.Owner is null || tween.Owner.IsAlive(),
    };

    private void Fail(Tween tween, string stage, Exception e)
    {
        var owner = OwnerOf(tween);
        var where = owner is null ? string.Empty : $" on \"{owner.Name}\"";
        engine.Log.Error($"A {KindName(tween.Kind)} tween{where} was stopped: its {stage} threw {e.GetType().Name}: {e.Message}");
        if (tween.Running)
        {
            Stop(tween);
        }
    }

    private static SceneObject? OwnerOf(Tween tween) => tween.Kind switch
    {
        TweenKind.Move or TweenKind.MoveLocalX => tween.Transform?.Owner,
        TweenKind.FieldOfView => tween.Camera is { IsDestroyed: false } camera ? camera.SceneObject : null,
        TweenKind.Fill => tween.Image is { IsDestroyed: false } image ? image.SceneObject : null,
        _ => tween.Owner,
    };

    // Stale handles stop matching at once; the pool takes the tween back at the end of the next advance.
    private void Stop(Tween tween)
    {
        tween.Running = false;
        tween.Generation++;
        activeCount--;
    }

    private void ReleaseStopped()
    {
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var tween = running[i];
            if (tween.Running)
            {
                running[kept++] = tween;
            }
            else
            {
                tween.Clear();
                free.Add(tween);
            }
        }

        running.RemoveRange(kept, running.Count - kept);
    }

    private bool AreFinite(string kind, params ReadOnlySpan<float> values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            if (!float.IsFinite(values[i]))
            {
                engine.Log.Warning($"A {kind} tween was given the value {values[i]}, which is not a finite number; none was started.");
                return false;
            }
        }

        return true;
    }

    private void Refuse(string kind, string? reason)
    {
        if (reason is not null)
        {
            engine.Log.Warning($"A {kind} tween was not started: {reason}.");
        }
    }

    private static string KindName(TweenKind kind) => kind switch
    {
        TweenKind.Float => "float",
        TweenKind.Int => "integer",
        TweenKind.Move => "move",
        TweenKind.MoveLocalX => "local x",
        TweenKind.FieldOfView => "field of view",
        _ => "fill",
    };
}
