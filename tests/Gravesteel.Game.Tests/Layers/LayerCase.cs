using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;

namespace Gravesteel.Game.Tests.Layers;

/// <summary>One kind of layer: how the game brings it up, what lies under it, and what its way back leads to.</summary>
internal sealed class LayerCase
{
    public required string Name { get; init; }

    /// <summary>A fresh game with the layer shown on top.</summary>
    public required Func<LayersRig> Open { get; init; }

    public required Func<LayersRig, UiLayer> Layer { get; init; }

    /// <summary>A control of what the layer covers, whose centre a tap aims at.</summary>
    public required Func<LayersRig, SceneObject> Below { get; init; }

    /// <summary>The layer its back control uncovers; null when Esc and the gamepad's back button must do nothing.</summary>
    public Func<LayersRig, UiLayer>? Uncovers { get; init; }

    /// <summary>The time scale once it has closed; null when closing leaves it as it was.</summary>
    public float? TimeScaleAfterBack { get; init; }

    /// <summary>The gamepad's Start is the layer's own control (continue), not a press under it.</summary>
    public bool StartIsItsOwn { get; init; }

    /// <summary>What else must be back once the layer has closed, beyond the layer it uncovers being on top.</summary>
    public Action<LayersRig>? Restored { get; init; }

    public override string ToString() => Name;
}
