using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.UI;

/// <summary>
/// Marks a panel whose buttons the keyboard and the gamepad can walk through. The scope shown last is the one
/// that takes the keys; on its first showing its default button has the focus.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The panel's main button, focused when the panel is first shown.</summary>
    public Button? DefaultButton { get; set; }

    internal bool HasBeenShown { get; set; }

    internal long ShownOrder { get; set; }

    internal Button? LastFocused { get; set; }

    internal override void OnAttached() => Engine.Ui.Navigation.Add(this);

    internal override void OnDetached() => Engine.Ui.Navigation.Remove(this);

    protected override void OnShown() => Engine.Ui.Navigation.Entered(this);

    protected override void OnHidden() => Engine.Ui.Navigation.Left(this);
}
