using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Game.Platform;

/// <summary>
/// Floating damage numbers: a number spawned at a world position that rises, fades and hides itself. A hidden
/// number is shown again for the next hit, so a long fight builds only as many as are on screen at once.
/// </summary>
public static class DamageNumbers
{
    /// <summary>A copy of the template at the position showing the value; null when nothing could be shown.</summary>
    public static FloatingDamageNumber? Spawn(GameEngine engine, Template template, Vector3 position, float value)
    {
        if (engine is null)
        {
            return null;
        }

        if (template is null)
        {
            engine.Log.Warning("A damage number was asked for without a template; nothing is shown.");
            return null;
        }

        if (!float.IsFinite(value) || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            engine.Log.Warning($"Damage number {value} at {position} is not a usable number or place; nothing is shown.");
            return null;
        }

        var copy = engine.InstantiateReusable(template, position, Quaternion.Identity);
        var number = copy.GetComponentInChildren<FloatingDamageNumber>(includeHidden: true);
        if (number is null)
        {
            engine.Log.Warning($"Damage-number template \"{template.Name}\" has no FloatingDamageNumber; its copy is removed.");
            engine.Destroy(copy);
            return null;
        }

        number.Restart(copy);
        number.Show(value);
        return number;
    }
}
