using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Platform.Controls;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Scenes.Levels;

/// <summary>
/// The first level's lessons: a canvas over the HUD with the joystick hint and the attack hint, each a dimmed
/// screen, a glowing ring that the tutorial lays over the real control and a caption with a next button.
/// </summary>
public static class TutorialBuilder
{
    /// <summary>Above the HUD, so a hint covers the controls it talks about.</summary>
    public const int SortOrder = LayerOrder.TutorialHint;

    private static readonly Colour Dim = Colour.FromHex("#05070D99");
    private static readonly Colour Glow = Colour.FromHex("#E8B33C55");
    private static readonly Vector2 CaptionSize = new(390f, 170f);

    public static TutorialManager Build(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var canvas = UiBuilder.ScreenCanvas(engine, "Tutorial", SortOrder);
        var tutorial = canvas.AddComponent<TutorialManager>();
        tutorial.joystickImage = Hint(engine, canvas, "Joystick Hint", OnScreenJoystick.BaseSprite, PromptKind.Move, tutorial.OnNextFromJoystickButtonPressed);
        tutorial.attackImage = Hint(engine, canvas, "Attack Hint", "attack", PromptKind.Strike, tutorial.OnNextFromAttackButtonPressed);
        return tutorial;
    }

    // The caption's line follows the device in hand: the touch wording for the pointer, else the keys or buttons.
    private static SceneObject Hint(GameEngine engine, SceneObject canvas, string name, string icon, PromptKind prompt, Action onNext)
    {
        var hint = UiBuilder.Fill(engine, name, canvas);
        UiBuilder.Image(hint, Dim);

        // Placeholder spots; the tutorial moves both next to the real control when the hint shows.
        var ring = UiBuilder.Place(engine, TutorialManager.RingName, hint, UiBuilder.Center, Vector2.Zero, new Vector2(200f, 200f), UiBuilder.Center);
        var glow = UiBuilder.Fill(engine, "Glow", ring, margin: -14f);
        glow.AddComponent(new Image { Colour = Glow, Sprite = OnScreenJoystick.BaseSprite, RaycastTarget = false });
        ring.AddComponent(new Image { Colour = Palette.Gold, Sprite = OnScreenJoystick.BaseSprite, RaycastTarget = false });

        var caption = UiBuilder.Place(engine, TutorialManager.CaptionName, hint, UiBuilder.Center, new Vector2(0f, -200f), CaptionSize, UiBuilder.Center);
        UiBuilder.Image(caption, Palette.PanelBack);
        var band = UiBuilder.Place(engine, "Accent", caption, UiBuilder.TopCenter, Vector2.Zero, new Vector2(CaptionSize.X, 5f));
        UiBuilder.Image(band, Palette.Gold);
        var badge = UiBuilder.Place(engine, "Icon", caption, UiBuilder.TopLeft, new Vector2(18f, 22f), new Vector2(52f, 52f));
        badge.AddComponent(new Image { Colour = Palette.Gold, Sprite = icon, RaycastTarget = false });
        var line = UiBuilder.Place(engine, "Text", caption, UiBuilder.TopLeft, new Vector2(82f, 22f), new Vector2(CaptionSize.X - 100f, 52f));
        var text = line.AddComponent(new TextLabel { Text = ControlPrompts.Text(prompt, InputDevice.Pointer, ControlBindings.Current), FontSize = 28f, Colour = Palette.Text, Alignment = TextAlignment.MiddleLeft });
        line.AddComponent(new DevicePrompt { kind = prompt, label = text });

        var next = UiBuilder.Button(engine, "Next", caption, UiBuilder.BottomCenter, new Vector2(0f, -18f), new Vector2(220f, 60f), Palette.ButtonBlue, onNext, "NEXT");
        var arrow = UiBuilder.Place(engine, "Icon", next.SceneObject, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(30f, 30f), new Vector2(1f, 0.5f));
        arrow.AddComponent(new Image { Colour = Palette.Text, Sprite = "next", RaycastTarget = false });
        // NEXT is the hint's only way out: Esc does nothing here.
        hint.AddComponent(new UiLayer { DefaultButton = next });

        hint.SetActive(false);
        return hint;
    }
}
