using System.Globalization;
using System.Numerics;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;

namespace Gravesteel.Game.Platform;

/// <summary>
/// One damage number over a world-space canvas: it rises about a unit and fades out over its life on game time,
/// then removes its object. The text is written once, when it is shown.
/// </summary>
public sealed class FloatingDamageNumber : Script
{
    // The number stays solid for the first part of its life so it can be read, then fades.
    private const float SolidShare = 0.35f;

    public TextLabel? label;
    public float riseDistance = 1f;
    public float lifetime = 0.8f;

    private Colour baseColour = Colour.White;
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
            label.Text = Shown.ToString(CultureInfo.InvariantCulture);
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
            Destroy(SceneObject);
        }
    }
}
