using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Scenes.Menu;

/// <summary>The pieces the menu's overlays share: a dimmed screen with a focus scope, a titled box, the close button.</summary>
internal static class MenuPanelLayout
{
    public const string CloseButtonName = "Close";

    public static readonly Colour Dim = Palette.Dim;
    public static readonly Colour Green = Colour.FromHex("#3E7D4AE6");
    public static readonly Colour Muted = Colour.FromHex("#6E3B3BE6");
    public static readonly Colour UnlockOrange = Palette.Ember.Lerp(Palette.Night, 0.2f);

    /// <summary>A panel over the whole canvas that takes every press under it, with its own keyboard focus.</summary>
    public static SceneObject Overlay(GameEngine engine, SceneObject parent, string name, Colour backdrop)
    {
        var panel = UiBuilder.Fill(engine, name, parent);
        UiBuilder.Image(panel, backdrop);
        panel.AddComponent<UiLayer>();
        return panel;
    }

    /// <summary>A box centred in the panel, with an accent band along its top and a title under it.</summary>
    public static SceneObject Box(GameEngine engine, SceneObject panel, Vector2 size, string title, Colour accent, float titleSize = 46f)
    {
        var box = UiBuilder.Place(engine, "Box", panel, UiBuilder.Center, Vector2.Zero, size, UiBuilder.Center);
        UiBuilder.Image(box, Palette.PanelBack);
        var band = UiBuilder.Place(engine, "Accent", box, UiBuilder.TopCenter, Vector2.Zero, new Vector2(size.X, 6f));
        UiBuilder.Image(band, accent);
        Text(engine, box, "Title", UiBuilder.TopCenter, new Vector2(0f, 24f), new Vector2(size.X - 140f, 60f), title, titleSize, accent, TextAlignment.MiddleCenter);
        return box;
    }

    /// <summary>The close glyph on a round slate plate; the glyph is the button.</summary>
    public static Button CloseButton(GameEngine engine, SceneObject parent, Vector2 anchor, Vector2 position, Action onClick, float size = 56f, string name = CloseButtonName)
    {
        var plate = UiBuilder.Place(engine, "Close Plate", parent, anchor, position, new Vector2(size, size));
        UiBuilder.Image(plate, Palette.Slate);
        return UiBuilder.Button(engine, name, plate, UiBuilder.Center, Vector2.Zero, new Vector2(size, size), Palette.Text, onClick, sprite: "close");
    }

    public static TextLabel Text(GameEngine engine, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Colour colour, TextAlignment alignment, Vector2? pivot = null)
    {
        var o = UiBuilder.Place(engine, name, parent, anchor, position, size, pivot);
        return o.AddComponent(new TextLabel { Text = text, FontSize = fontSize, Colour = colour, Alignment = alignment });
    }

    /// <summary>An image that is only decoration: presses go through it to what lies under it.</summary>
    public static Image Decoration(SceneObject o, Colour colour, string? sprite = null)
    {
        var image = UiBuilder.Image(o, colour, sprite);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A hidden "+100 coins" over a balance's plate, centred on it, that rises when a reward lands.</summary>
    public static RewardFloat RewardFloat(GameEngine engine, SceneObject plate, Colour colour, float fontSize = 30f)
    {
        var o = UiBuilder.Place(engine, "Reward Float", plate, UiBuilder.Center, Vector2.Zero, new Vector2(220f, fontSize + 10f), UiBuilder.Center);
        var label = o.AddComponent(new TextLabel { FontSize = fontSize, Colour = colour, Alignment = TextAlignment.MiddleCenter });
        label.RaycastTarget = false;
        var script = o.AddComponent(new RewardFloat { label = label, colour = colour });
        o.SetActive(false);
        return script;
    }

    /// <summary>The plain "AD" tag in a button's corner: the press plays an advertisement.</summary>
    public static void AdMark(GameEngine engine, SceneObject button)
    {
        var mark = UiBuilder.Place(engine, "Ad", button, UiBuilder.TopRight, new Vector2(10f, -12f), new Vector2(48f, 28f));
        Decoration(mark, Palette.Gold);
        UiBuilder.Label(engine, "Text", mark, "AD", 18f, Palette.Night);
    }
}
