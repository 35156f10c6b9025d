using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.UI;

/// <summary>
/// Marks a panel, popup, hint or bar as one layer of the UI's stack (<see cref="UiLayerStack"/>). The topmost
/// shown modal layer owns every device: the pointer reaches nothing under it, the keyboard and gamepad focus walk
/// only its controls, and Esc or the gamepad's back button presses its <see cref="BackButton"/>. A non-modal layer
/// (a banner) takes only the presses that land on it and never the keys.
/// </summary>
public sealed class UiLayer : Component
{
    /// <summary>Whether it owns all input while it is the topmost modal layer; false for bars that only take their own clicks.</summary>
    public bool Modal { get; set; } = true;

    /// <summary>Whether the keyboard and gamepad focus walk its controls; false for the in-play HUD, whose keys are the game's.</summary>
    public bool TakesFocus { get; set; } = true;

    /// <summary>The main control, focused each time the layer is shown; the first control in reading order when unset.</summary>
    public Button? DefaultButton { get; set; }

    /// <summary>The layer's own close or back control, pressed by Esc or the gamepad's back button; none means those keys do nothing here.</summary>
    public Button? BackButton { get; set; }

    /// <summary>True while it is the topmost shown modal layer.</summary>
    public bool IsTop => ReferenceEquals(Engine.Ui.Layers.Top, this);

    internal long ShownSerial { get; set; }

    internal Component? Opener { get; set; }

    internal Component? LastFocused { get; set; }

    /// <summary>The control to focus when this hidden layer is shown again: it opened a layer that has just closed.</summary>
    internal Component? PendingReturn { get; set; }

    internal override void OnAttached() => Engine.Ui.Layers.Add(this);

    internal override void OnDetached() => Engine.Ui.Layers.Remove(this);

    protected override void OnShown() => Engine.Ui.Layers.LayerShown(this);

    protected override void OnHidden() => Engine.Ui.Layers.LayerHidden(this);
}
