using Gravesteel.Engine.Input;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Platform.Controls;

namespace Gravesteel.Game.UI;

/// <summary>
/// Keeps a label's words on the device used last: the keys bound now, the pad's buttons, or the touch wording.
/// The text is written only when the device or the bindings change; with nothing to say (a glyph for the
/// pointer), <see cref="plate"/> hides. Put it on an object that stays shown while the plate may hide.
/// </summary>
public sealed class DevicePrompt : Script
{
    public PromptKind kind;
    public TextLabel? label;

    /// <summary>Hidden while there is nothing to show; the label's own object when unset.</summary>
    public SceneObject? plate;

    /// <summary>The bindings to name; unset, the game's current ones.</summary>
    public ControlBindings? bindings;

    private ControlBindings? shownBindings;
    private int shownVersion = -1;
    private InputDevice shownDevice;

    /// <summary>Writes the text now if what it shows has changed.</summary>
    public void Refresh()
    {
        var current = bindings ?? ControlBindings.Current;
        var device = Engine.Input.LastDevice;
        if (ReferenceEquals(current, shownBindings) && current.Version == shownVersion && device == shownDevice)
        {
            return;
        }

        shownBindings = current;
        shownVersion = current.Version;
        shownDevice = device;
        var text = ControlPrompts.Text(kind, device, current);
        if (label.IsAlive())
        {
            label.Text = text;
        }

        (plate ?? label?.SceneObject)?.SetActive(text.Length > 0);
    }

    protected override void OnCreated()
    {
        if (label is null)
        {
            Log.Warning($"DevicePrompt on \"{SceneObject.Name}\" has no label; it shows nothing.");
        }
    }

    protected override void OnShown() => Refresh();

    protected override void OnFrame() => Refresh();
}
