using System.Numerics;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;

namespace Gravesteel.Game.Platform;

/// <summary>
/// One damage number over a world-space canvas: it rises about a unit and fades out over its life on game time,
/// then hides its copy for the next hit to show again (or removes its object when it is not a reusable copy).
/// The text is written once, when it is shown.
/// </summary>
public sealed class FloatingDamageNumber : Script
{
    // The number stays solid for the first part of its life so it can be read, then fades.
    private const float SolidShare = 0.35f;

    public TextLabel? label;
    public float riseDistance = 1f;
    public float lifetime = 0.8f;

    private Colour baseColour = Colour.White;
    private SceneObject? reusableCopy;
    private Vector3 start;
    private float elapsed;
    private bool started;

    /// <summary>The value shown, as a whole number.</summary>
    public int Shown { get; private set; }

    /// <summary>Writes the number, rounded to a whole one, in plain decimal.</summary>
    public void Show(float value)
    {
        Shown = float.IsFinite(value)
            ? (int)Math.Clamp(MathF.Round(value, MidpointRounding.AwayFromZero), int.MinValue, int.MaxValue)
            : 0;
        if (label is not null)
        {
            label.Text = WholeNumberText.Of(Shown);
        }
    }

    /// <summary>Starts a fresh life at the copy's place; the copy is hidden, not removed, at its end.</summary>
    internal void Restart(SceneObject copy)
    {
        reusableCopy = copy;
        started = false;
        elapsed = 0f;
        if (label is not null)
        {
            label.Colour = baseColour;
        }
    }

    protected override void OnCreated()
    {
        label ??= SceneObject.GetComponentInChildren<TextLabel>(includeHidden: true);
        if (label is null)
        {
            Log.Warning($"FloatingDamageNumber on \"{SceneObject.Name}\" has no text label to show.");
            return;
        }

        baseColour = label.Colour;
    }

    protected override void OnFrame()
    {
        if (!started)
        {
            started = true;
            start = Transform.Position;
        }

        elapsed += Time.DeltaTime;
        var life = lifetime > 0f && float.IsFinite(lifetime) ? lifetime : 0.8f;
        var t = Math.Clamp(elapsed / life, 0f, 1f);
        var rise = 1f - ((1f - t) * (1f - t));
        Transform.Position = start + (Vector3.UnitY * (riseDistance * rise));
        if (label is not null)
        {
            var fade = t <= SolidShare ? 1f : 1f - ((t - SolidShare) / (1f - SolidShare));
            label.Colour = baseColour.WithAlpha((byte)MathF.Round(baseColour.A * fade));
        }

        if (elapsed >= life)
        {
            if (reusableCopy is { } copy && !copy.IsDestroyed)
            {
                copy.SetActive(false);
            }
            else
            {
                Destroy(SceneObject);
            }
        }
    }
}
