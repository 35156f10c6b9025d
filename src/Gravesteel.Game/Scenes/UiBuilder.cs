/*
 * Builds UI object trees in code, each call creating or extending one scene object through the
 * engine. ScreenCanvas makes a root, Place and Fill hang rectangles under a parent, and Image and
 * Label add what is drawn. Button combines them: Place for its rectangle, then an image, the click
 * component and a Label as a child. Nothing is kept between calls, so the caller holds the
 * returned object or component, and a parent must exist before its children.
 */
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;

namespace Gravesteel.Game.Scenes;

/// <summary>Small helpers that scene code uses to lay out canvases, panels, labels and buttons.</summary>
public static class UiBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent's size, with x running left to right and y from top (0)
    /// to bottom (1).
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCenter = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomCenter = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>A screen-space canvas covering the screen.</summary>
    public static SceneObject ScreenCanvas(GameEngine engine, string name, int sortOrder = 0)
    {
        var o = engine.CreateObject(name);
        o.AddComponent(new Canvas { Space = CanvasSpace.ScreenSpace, SortOrder = sortOrder });
        return o;
    }

    /// <summary>An object placed at an anchor of its parent, with its pivot on that anchor.</summary>
    public static SceneObject Place(GameEngine engine, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = engine.CreateObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.SetAnchor(anchor);
        // With BottomRight and no pivot given, a zero position puts the object's own bottom-right
        // corner on the parent's, so it stays inside; a Center pivot there would leave three
        // quarters of it outside.
        rect.Pivot = pivot ?? anchor;
        rect.Position = position;
        rect.Size = size;
        return o;
    }

    /// <summary>An object covering its parent, inset by a margin on every side.</summary>
    public static SceneObject Fill(GameEngine engine, string name, SceneObject parent, float margin = 0f)
    {
        var o = engine.CreateObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.Stretch();
        // A stretched rectangle's size is added to its parent's, so a margin of 10 gives -20 on
        // each axis, 10 for each side.
        rect.Size = new Vector2(-2f * margin, -2f * margin);
        return o;
    }

    /// <summary>
    /// Draws on the given object itself and creates no child, so the caller sets the rectangle
    /// first.
    /// </summary>
    public static Image Image(SceneObject o, Colour colour, string? sprite = null)
    {
        var image = o.AddComponent(new Image { Colour = colour, Sprite = sprite });
        return image;
    }

    public static TextLabel Label(GameEngine engine, string name, SceneObject parent, string text, float fontSize, Colour colour, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        // The text gets its own child filling the parent, so alignment works within the parent's
        // whole rectangle.
        var o = Fill(engine, name, parent);
        return o.AddComponent(new TextLabel { Text = text, FontSize = fontSize, Colour = colour, Alignment = alignment });
    }

    /// <summary>A button with a background colour or sprite and an optional caption; the click runs the handler.</summary>
    public static Button Button(GameEngine engine, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Colour colour, Action onClick, string? caption = null, string? sprite = null, float fontSize = 26f)
    {
        var o = Place(engine, name, parent, anchor, position, size);
        o.AddComponent(new Image { Colour = colour, Sprite = sprite });
        // The tints derive from the normal colour: a channel of 100 becomes about 128 on hover and
        // 75 when pressed. The disabled grey keeps only its alpha.
        var button = o.AddComponent(new Button
        {
            NormalColour = colour,
            HoverColour = colour.Lerp(Colour.White, 0.18f),
            PressedColour = colour.Lerp(Colour.Black, 0.25f),
            DisabledColour = new Colour(90, 90, 98, colour.A),
        });
        button.OnClick.AddListener(onClick);
        if (caption is not null)
        {
            // Only null skips the caption; an empty string still creates the child.
            Label(engine, "Caption", o, caption, fontSize, Palette.Text);
        }

        return button;
    }
}
