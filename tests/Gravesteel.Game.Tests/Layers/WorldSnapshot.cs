/*
 * Flattens the state of a running game into strings and one number, so that two snapshots taken
 * around a press can be compared by the record's value equality.
 */
using System.Globalization;
using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Storage;
using Gravesteel.Game.Gameplay;

namespace Gravesteel.Game.Tests.Layers;

/// <summary>What a press under a layer could change: the scene, the clock, the shown layers, the store and the fighter.</summary>
internal sealed record WorldSnapshot(string Scene, float TimeScale, string Layers, string Store, string Fighter)
{
    public static WorldSnapshot Take(LayersRig rig)
    {
        var layers = string.Join(" | ", rig.Layers.Shown.Select(l => l.SceneObject.Name));
        // Sorting by ordinal key makes equal stores give equal text, whatever order the entries
        // are read in.
        var store = string.Join(" | ", rig.Host.Store.ReadAll()
            .OrderBy(e => e.Key, StringComparer.Ordinal)
            .Select(e => e.Key + "=" + (e.Type == PreferenceType.Integer ? e.IntValue.ToString(CultureInfo.InvariantCulture) : e.TextValue)));
        return new WorldSnapshot(rig.SceneName ?? "", rig.Host.Time.TimeScale, layers, store, FighterState());
    }

    private static string FighterState()
    {
        if (CustomCharacterController.Instance is not { } fighter)
        {
            return "no fighter";
        }

        var animation = fighter.SceneObject.GetComponent<AnimationController>()?.CurrentState;
        var p = fighter.Transform.Position;
        // Positions are rounded to three decimals, so 1.2341 and 1.2342 both read 1.234 and tiny
        // drifts rarely count as a change. Height is left out.
        return string.Create(CultureInfo.InvariantCulture, $"at ({p.X:0.###}, {p.Z:0.###}) {animation} attacking={fighter.isAttacking} dead={fighter.isPlayerDead}");
    }
}
