using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Platform.Controls;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Scenes.Menu;

/// <summary>
/// The small line at the foot of a menu page that says how to get around with the device in hand: the arrows
/// and Enter, or the d-pad and A; nothing for the pointer, which needs no telling.
/// </summary>
public static class ControlHints
{
    public const string ObjectName = "Control Hints";

    private static readonly Vector2 Size = new(560f, 30f);

    /// <summary>Adds the line along the panel's bottom edge at the anchor (bottom left or bottom centre): with the way back, or, on the main menu, the way out.</summary>
    public static DevicePrompt AddTo(GameEngine engine, SceneObject panel, Vector2 anchor, bool withBack)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(panel);
        var inset = anchor.X < 0.25f ? 32f : anchor.X > 0.75f ? -32f : 0f;
        var holder = UiBuilder.Place(engine, ObjectName, panel, anchor, new Vector2(inset, -14f), Size);
        var alignment = anchor.X < 0.25f ? TextAlignment.MiddleLeft : anchor.X > 0.75f ? TextAlignment.MiddleRight : TextAlignment.MiddleCenter;
        var text = UiBuilder.Label(engine, "Text", holder, string.Empty, 20f, Palette.DimText, alignment);
        return holder.AddComponent(new DevicePrompt { kind = withBack ? PromptKind.NavigateBack : PromptKind.NavigateQuit, label = text });
    }
}
