/*
 * Fills a scene with sample widgets for checking how the UI looks, with most values, captions and
 * positions written as constants. Build makes one screen canvas, hangs four panels on it (left
 * column, icon panel, top strip, bottom strip), then adds separate world-space canvases over the
 * stage. The panels are put together from small helpers that all rest on Box, which makes an
 * object with a rectangle; Panel, Label, Icon and the button helpers add components to it.
 * Positions count from the parent's top-left corner with y going down, except where Panel is given
 * another anchor.
 */
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;

namespace Gravesteel.Game.Scenes.Sandbox;

/// <summary>
/// The UI half of the developer sandbox: every widget in every state it can be put in, around the edges of the
/// screen so the 3D stage stays visible in the middle, plus health bars and floating numbers over the stage.
/// </summary>
public static class SandboxWidgets
{
    /// <summary>
    /// The margin between a panel and the screen's edge, and also the inner margin of the panels'
    /// contents. Widths such as 328 in the left column are 360 less two of these, so changing it
    /// means changing those numbers too.
    /// </summary>
    private const float Pad = 16f;

    /// <summary>Sizes the billboards over the stage so their text reads from the sandbox camera.</summary>
    private const float WorldUnitsPerUiUnit = 0.016f;

    private static readonly Colour PanelBack = new(20, 24, 38, 214);
    private static readonly Colour PanelInner = new(40, 50, 74, 200);
    private static readonly Colour Well = new(10, 13, 22, 220);
    private static readonly Colour Text = Colour.FromHex("#F2EEE4");
    private static readonly Colour HeadingColour = new(150, 178, 164);
    private static readonly Colour Small = new(156, 166, 182);
    private static readonly Colour Gold = Colour.FromHex("#E8B33C");
    private static readonly Colour Ember = Colour.FromHex("#E0762B");
    private static readonly Colour Blood = Colour.FromHex("#B3282D");
    private static readonly Colour DeadGreen = new(122, 158, 112);
    private static readonly Colour Slate = new(70, 84, 110);

    /// <summary>
    /// The order here is the order in the grid, filled row by row with six to a row. The panel's
    /// height and the places of the two panels under it follow from the length, so an added id
    /// moves them by itself when it opens a new row.
    /// </summary>
    private static readonly string[] IconIds =
    [
        "coin", "gem", "heart", "star", "lock", "gear",
        "play", "pause", "sword", "home", "restart", "next",
        "close", "music", "sound", "vibration", "music-off", "sound-off",
        "vibration-off", "joystick_base", "joystick_knob",
        "attack", "dodge", "avatar_0", "avatar_1", "avatar_2", "avatar_3",
        "avatar_4", "avatar_5", "fighter_0", "fighter_1", "fighter_2", "fighter_3",
        "fighter_4", "fighter_5", "fighter_6", "fighter_7",
    ];

    /// <summary>
    /// The world labels take the engine and not the root, because each of them is a canvas object
    /// of its own and not a child of the screen canvas.
    /// </summary>
    public static void Build(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var canvas = engine.CreateObject("Sandbox UI").AddComponent<Canvas>();
        canvas.SortOrder = 10;
        var root = canvas.SceneObject;
        BuildWidgetColumn(root);
        BuildIconPanel(root);
        BuildHud(root);
        BuildLevelStrip(root);
        BuildWorldLabels(engine);
    }

    // ---- left column: buttons, fills, sliders, fields, text alignment ----
    private static void BuildWidgetColumn(SceneObject root)
    {
        // The column's contents are placed by hand from its top. The last alignment cells end at
        // 674 of the 688, so anything added below them needs a taller panel.
        var column = Panel(root, "Widget column", new Vector2(0f, 0f), new Vector2(Pad, Pad), new Vector2(360f, 688f), PanelBack);
        Label(column, "Title", "UI SANDBOX", 26f, Gold, TextAlignment.TopLeft, Pad, 12f, 328f, 30f);
        Label(column, "Subtitle", "every widget, every state", 13f, Small, TextAlignment.TopRight, Pad, 20f, 328f, 20f);

        Heading(column, "Buttons", 52f);
        // Three buttons 104 wide at a step of 112 leave gaps of 8 and fill exactly the 328 between
        // the margins. The third shows the disabled look, though it is given the same gold as the
        // first.
        TextButton(column, "Play button", "PLAY", Pad, 72f, 104f, 46f, Gold, interactable: true);
        TextButton(column, "Revive button", "REVIVE", Pad + 112f, 72f, 104f, 46f, DeadGreen, interactable: true);
        TextButton(column, "Locked button", "LOCKED", Pad + 224f, 72f, 104f, 46f, Gold, interactable: false);

        Heading(column, "Fills", 130f);
        // The caption is passed separately from the amount and nothing links them, so a change to
        // one has to be made to the other.
        FillBar(column, "Fill quarter", 0.25f, Blood, 152f, "25%");
        FillBar(column, "Fill half", 0.5f, Gold, 174f, "50%");
        FillBar(column, "Fill full", 1f, DeadGreen, 196f, "100%");
        // The radial dial and the cooldown icon stand to the right of the bars, at 238 and 294,
        // where the bars' captions have ended at 234.
        var radial = Box(column, "Radial fill", 238f, 150f, 52f, 52f);
        var radialImage = radial.AddComponent<Image>();
        radialImage.Colour = Ember;
        radialImage.FillMethod = FillMethod.Radial;
        radialImage.FillAmount = 0.65f;
        radialImage.RaycastTarget = false;
        Label(radial, "Radial value", "65", 16f, Text, TextAlignment.MiddleCenter, 0f, 0f, 52f, 52f);
        var cooldown = Icon(column, "Cooldown icon", "attack", 294f, 150f, 52f);
        // The same radial fill as the dial before it, but on an image with a sprite, the way a
        // cooldown would uncover an ability's icon.
        cooldown.FillMethod = FillMethod.Radial;
        cooldown.FillAmount = 0.4f;

        Heading(column, "Sliders", 222f);
        // The two rows show the same widget enabled and disabled; the caption is fixed text that
        // has to agree with the value, as 0.7 does with "70".
        SliderRow(column, "Music slider", "music", 0.7f, 244f, interactable: true, "70");
        SliderRow(column, "Sound slider", "sound", 0.3f, 276f, interactable: false, "30");

        Heading(column, "Input fields", 312f);
        Field(column, "Name field empty", string.Empty, 334f, focus: false);
        // Just one of the two fields asks for focus, so the focused look and the resting look can
        // be seen side by side.
        Field(column, "Name field focused", "Gravedigger", 382f, focus: true);

        Heading(column, "Text alignment", 436f);
        string[] names = ["Top\nLeft", "Top\nCenter", "Top\nRight", "Middle\nLeft", "Middle\nCenter", "Middle\nRight", "Bottom\nLeft", "Bottom\nCenter", "Bottom\nRight"];
        for (var i = 0; i < 9; i++)
        {
            // Column is i % 3 and row is i / 3 in whole numbers. Cell 5 is column 2 of row 1, so x
            // is 16 + 224 = 240 and y is 458 + 74 = 532.
            var x = Pad + (i % 3 * 112f);
            var y = 458f + (i / 3 * 74f);
            var cell = Panel(column, "Align cell " + i, Vector2.Zero, new Vector2(x, y), new Vector2(104f, 68f), PanelInner);
            // The cast relies on TextAlignment's values running 0 to 8 in the order of the names
            // array: top, middle, bottom, each left, centre, right. If the enum's order changed,
            // the cells would no longer show what their text says.
            Label(cell, "Align label", names[i], 13f, Text, (TextAlignment)i, 6f, 5f, 92f, 58f);
        }
    }

    // ---- right panel: every icon ----
    private static void BuildIconPanel(SceneObject root)
    {
        const int Columns = 6;
        const float Cell = 52f;
        // Division rounded up, so a last row that is not full still counts: 37 icons give (37 + 5)
        // / 6 = 7 rows.
        var rows = (IconIds.Length + Columns - 1) / Columns;
        // 48 for the title, 66 for each row (a cell of 52 and 14 for its caption) and 8 at the
        // bottom: seven rows make 518. The two panels below add this height to their own offsets,
        // which keeps 12 between neighbours.
        var height = 48f + (rows * (Cell + 14f)) + 8f;
        var panel = Panel(root, "Icon panel", new Vector2(1f, 0f), new Vector2(-Pad, Pad), new Vector2((Columns * Cell) + (2f * Pad), height), PanelBack);
        panel.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 0f);
        Label(panel, "Icon title", "ICONS", 20f, Gold, TextAlignment.TopLeft, Pad, 14f, 200f, 26f);
        for (var i = 0; i < IconIds.Length; i++)
        {
            // The same split into column and row as the grid above. Icon 8 is column 2 of row 1,
            // at x = 16 + 104 = 120 and y = 48 + 66 = 114.
            var x = Pad + (i % Columns * Cell);
            var y = 48f + (i / Columns * (Cell + 14f));
            Icon(panel, "Icon " + IconIds[i], IconIds[i], x + 6f, y, Cell - 12f);
            // The caption is 8 wider than the cell and starts 4 to its left, so it stays centred
            // under the icon while giving longer names some room. It starts 2 below the 40-high
            // icon.
            Label(panel, "Icon caption " + IconIds[i], Caption(IconIds[i]), 9f, Small, TextAlignment.TopCenter, x - 4f, y + Cell - 10f, Cell + 8f, 14f);
        }

        // A few icon buttons: plain, tinted and disabled.
        var buttons = Panel(root, "Icon buttons", new Vector2(1f, 0f), new Vector2(-Pad, Pad + height + 12f), new Vector2((Columns * Cell) + (2f * Pad), 84f), PanelBack);
        buttons.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 0f);
        Label(buttons, "Icon buttons title", "ICON BUTTONS", 13f, HeadingColour, TextAlignment.TopLeft, Pad, 8f, 200f, 18f);
        // Five buttons 44 wide at a step of 58; the last ends at 292 of the panel's 344.
        IconButton(buttons, "Settings button", "gear", Pad, 30f, Colour.White, interactable: true);
        IconButton(buttons, "Home button", "home", Pad + 58f, 30f, Colour.White, interactable: true);
        IconButton(buttons, "Restart button", "restart", Pad + 116f, 30f, Gold, interactable: true);
        IconButton(buttons, "Next button", "next", Pad + 174f, 30f, Gold, interactable: true);
        IconButton(buttons, "Close button", "close", Pad + 232f, 30f, Colour.White, interactable: false);

        // The looks a panel gives a control that cannot act now, and the float of a reward that landed.
        var looks = Panel(root, "Panel looks", new Vector2(1f, 0f), new Vector2(-Pad, Pad + height + 108f), new Vector2((Columns * Cell) + (2f * Pad), 64f), PanelBack);
        looks.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 0f);
        // Still interactable: the grey comes from the colour passed in and not from the disabled
        // state, so this look differs from that of the locked button in the left column.
        TextButton(looks, "Revive short of gems", "REVIVE", Pad, 10f, 124f, 44f, Palette.Unavailable, interactable: true);
        // TextButton returns nothing, so the button is looked up by the name it was given one line
        // earlier. The two strings must stay equal, or the lookup gives null and the build stops
        // here.
        Icon(looks.FindChild("Revive short of gems")!, "Revive lock", "lock", 8f, 10f, 24f).Colour = Text;
        Label(looks, "Revive price short", "12", 20f, Palette.Short, TextAlignment.MiddleLeft, Pad + 132f, 10f, 40f, 44f);
        // The text comes from the game's own RewardFloat formatting, so the sample follows that if
        // its wording changes.
        Label(looks, "Reward float", Gravesteel.Game.UI.RewardFloat.Coins(100), 20f, Gold, TextAlignment.MiddleRight, Pad + 176f, 10f, 136f, 44f);
    }

    // ---- top strip: a game HUD ----
    private static void BuildHud(SceneObject root)
    {
        var hud = Panel(root, "HUD strip", new Vector2(0.5f, 0f), new Vector2(16f, Pad), new Vector2(500f, 56f), PanelBack);
        hud.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0f);
        Icon(hud, "HUD heart", "heart", 12f, 12f, 32f);
        var back = Box(hud, "HUD health back", 50f, 20f, 150f, 16f);
        Colourise(back.AddComponent<Image>(), Well);
        // The fill is a child as large as its back; FillAmount, not the width, sets how much of it
        // is drawn. 0.72 has to agree with the "72/100" written over it.
        var fill = Box(back, "HUD health fill", 0f, 0f, 150f, 16f);
        var fillImage = fill.AddComponent<Image>();
        Colourise(fillImage, Blood);
        fillImage.FillAmount = 0.72f;
        Label(back, "HUD health value", "72/100", 11f, Text, TextAlignment.MiddleCenter, 0f, 0f, 150f, 16f);
        Icon(hud, "HUD coin", "coin", 214f, 12f, 32f);
        Label(hud, "HUD coins", "1250", 20f, Gold, TextAlignment.MiddleLeft, 252f, 0f, 80f, 56f);
        Icon(hud, "HUD gem", "gem", 330f, 12f, 32f);
        Label(hud, "HUD gems", "48", 20f, new Colour(150, 220, 245), TextAlignment.MiddleLeft, 368f, 0f, 50f, 56f);
        IconButton(hud, "HUD pause", "pause", 444f, 8f, Colour.White, interactable: true, size: 40f);
    }

    // ---- bottom strip: a scroll view of levels ----
    private static void BuildLevelStrip(SceneObject root)
    {
        const int Levels = 10;
        const float Step = 78f;
        var strip = Panel(root, "Level strip", new Vector2(0.5f, 1f), new Vector2(16f, -Pad), new Vector2(500f, 128f), PanelBack);
        // Pivot on the bottom edge, so the offset of -Pad lifts the whole strip 16 above the
        // bottom of the screen.
        strip.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        Label(strip, "Level title", "CHOOSE A GRAVEYARD", 14f, HeadingColour, TextAlignment.TopLeft, Pad, 10f, 300f, 18f);
        Label(strip, "Level hint", "drag to scroll", 11f, Small, TextAlignment.TopRight, Pad, 12f, 468f, 18f);

        var view = Box(strip, "Level view", 12f, 34f, 476f, 84f);
        Colourise(view.AddComponent<Image>(), Well);
        var scroll = view.AddComponent<ScrollView>();
        // Ten steps of 78 and a closing margin of 10 make 790, wider than the view's 476, which is
        // what gives the strip something to scroll. The last level starts at 712 and ends at 780.
        var content = Box(view, "Level content", 0f, 0f, (Levels * Step) + 10f, 84f);
        for (var i = 0; i < Levels; i++)
        {
            // Levels are numbered from 1 and i from 0, so levels 1 to 6 are open and 7 to 10 are
            // locked.
            var locked = i >= 6;
            var level = Box(content, "Level " + (i + 1), 10f + (i * Step), 8f, 68f, 68f);
            var image = level.AddComponent<Image>();
            var button = level.AddComponent<Button>();
            StyleButton(button, locked ? Slate : Gold);
            button.Interactable = !locked;
            // Read after the colours and Interactable are set, because it has to reflect both;
            // taken earlier, a locked level could start out in the wrong colour.
            image.Colour = button.CurrentColour;
            if (locked)
            {
                Icon(level, "Lock", "lock", 20f, 12f, 28f).Colour = new Colour(200, 206, 216);
            }
            else
            {
                // The label is 52 high and raised by 6, so the number sits above the middle of the
                // 68-high tile and leaves the lower part to the stars at 44.
                Label(level, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 26f, Text, TextAlignment.MiddleCenter, 0f, -6f, 68f, 52f);
                for (var s = 0; s < 3; s++)
                {
                    var star = Icon(level, "Star " + s, "star", 12f + (s * 16f), 44f, 14f);
                    // The number of lit stars goes 3, 2, 1 and starts over: for level 2, i % 3 is
                    // 1, so only star index 2 is darkened, and for level 3 it is indexes 1 and 2.
                    // Lit stars keep the sprite's own colour.
                    if (s >= 3 - (i % 3))
                    {
                        star.Colour = new Colour(60, 60, 70, 200);
                    }
                }
            }
        }

        // The content is attached once its tiles are built, and the scroll position follows it, as
        // a fraction means something only against a given content. A value a little above 0 shows
        // the strip partly scrolled.
        scroll.Content = content;
        scroll.NormalizedPosition = 0.12f;
    }

    // ---- over the stage: world-space bars and numbers ----
    private static void BuildWorldLabels(GameEngine engine)
    {
        // The layout size is in UI units, with the name in the top 16 and the bar from 18 to 32 of
        // the 34. The zombie's canvas below has the same size, since WorldBar assumes a width of
        // 130.
        var hero = WorldCanvas(engine, "Hero bar", new Vector3(0f, 2.2f, 0f), new Vector2(130f, 34f));
        Label(hero, "Hero name", "Aldric", 13f, Gold, TextAlignment.TopCenter, 0f, 0f, 130f, 16f);
        WorldBar(hero, 0.8f, Gold);

        var zombie = WorldCanvas(engine, "Zombie bar", new Vector3(2f, 2.2f, 0f), new Vector2(130f, 34f));
        Label(zombie, "Zombie name", "Ghoul", 12f, HeadingColour, TextAlignment.TopCenter, 0f, 0f, 130f, 16f);
        WorldBar(zombie, 0.35f, DeadGreen);

        var damage = WorldCanvas(engine, "Damage number", new Vector3(2.4f, 3f, 0f), new Vector2(100f, 50f));
        Label(damage, "Damage", "-27", 30f, new Colour(255, 92, 80), TextAlignment.MiddleCenter, 0f, 0f, 100f, 50f);

        var reward = WorldCanvas(engine, "Reward number", new Vector3(-0.8f, 3f, 0f), new Vector2(100f, 40f));
        Icon(reward, "Reward coin", "coin", 14f, 8f, 24f);
        Label(reward, "Reward", "+15", 22f, Gold, TextAlignment.MiddleLeft, 42f, 0f, 58f, 40f);
    }

    /// <summary>A billboard at the position, laid out in UI units of <see cref="WorldUnitsPerUiUnit"/> world units.</summary>
    private static SceneObject WorldCanvas(GameEngine engine, string name, Vector3 position, Vector2 layoutSize)
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = position;
        var canvas = o.AddComponent<Canvas>();
        canvas.Space = CanvasSpace.WorldSpace;
        canvas.Scale = WorldUnitsPerUiUnit;
        // The size is scaled by the same factor as the canvas, so children can be placed in plain
        // UI units: a layout of 130 by 34 covers 2.08 by 0.544 world units. Scaling only one of
        // the two would make the contents and the canvas disagree.
        canvas.WorldSize = layoutSize * WorldUnitsPerUiUnit;
        return o;
    }

    /// <summary>
    /// Draws a bar centred on a 130-wide canvas: the back is 120 wide with 5 to either side, and
    /// the fill is inset by 2 all round, which leaves a dark rim. The fill is a fraction from 0 to
    /// 1.
    /// </summary>
    private static void WorldBar(SceneObject canvas, float fill, Colour colour)
    {
        var back = Box(canvas, "Bar back", 5f, 18f, 120f, 14f);
        Colourise(back.AddComponent<Image>(), new Colour(10, 12, 20, 210));
        var bar = Box(back, "Bar fill", 2f, 2f, 116f, 10f);
        var image = bar.AddComponent<Image>();
        Colourise(image, colour);
        image.FillAmount = fill;
    }

    // ---- building blocks ----

    /// <summary>An object placed by its top-left corner inside its parent.</summary>
    private static SceneObject Box(SceneObject parent, string name, float x, float y, float width, float height)
    {
        // The engine is taken from the parent, so helpers need no engine argument. Anchor and
        // pivot are both zero, which makes Position the offset between the two top-left corners.
        var o = parent.Engine.CreateObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.SetAnchor(Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.Position = new Vector2(x, y);
        rect.Size = new Vector2(width, height);
        return o;
    }

    /// <summary>
    /// A coloured box tied to any point of its parent: the anchor also serves as the pivot,
    /// replacing the top-left ones Box has set. With anchor (1, 0) and x = -16 the panel's right
    /// edge lies 16 inside the parent's right edge.
    /// </summary>
    private static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Colour colour)
    {
        var o = Box(parent, name, position.X, position.Y, size.X, size.Y);
        var rect = o.GetComponent<UiRect>()!;
        rect.SetAnchor(anchor);
        rect.Pivot = anchor;
        var image = o.AddComponent<Image>();
        image.Colour = colour;
        return o;
    }

    /// <summary>
    /// Colours an image that is only to be looked at: with RaycastTarget off, presses pass through
    /// it to what lies beneath.
    /// </summary>
    private static void Colourise(Image image, Colour colour)
    {
        image.Colour = colour;
        image.RaycastTarget = false;
    }

    /// <summary>
    /// The rectangle matters as much as the alignment, because the text is aligned within it;
    /// right-aligned text ends at x + width. The label is returned for callers that want to change
    /// it further.
    /// </summary>
    private static TextLabel Label(SceneObject parent, string name, string text, float size, Colour colour, TextAlignment alignment, float x, float y, float width, float height)
    {
        var label = Box(parent, name, x, y, width, height).AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Colour = colour;
        label.Alignment = alignment;
        return label;
    }

    private static void Heading(SceneObject parent, string text, float y) =>
        Label(parent, "Heading " + text, text.ToUpperInvariant(), 12f, HeadingColour, TextAlignment.TopLeft, Pad, y, 328f, 16f);

    /// <summary>
    /// A square sprite that lets presses through, so an icon on a button does not take the button's
    /// press. No tint is set here; callers that want one set Colour on the returned image.
    /// </summary>
    private static Image Icon(SceneObject parent, string name, string sprite, float x, float y, float size)
    {
        var image = Box(parent, name, x, y, size, size).AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Hover and pressed shades are derived from the one colour, 15% towards white and 20% towards
    /// black, while the disabled grey is the same for every button. It sets no image colour, so
    /// callers copy CurrentColour afterwards.
    /// </summary>
    private static void StyleButton(Button button, Colour colour)
    {
        button.NormalColour = colour;
        button.HoverColour = colour.Lerp(Colour.White, 0.15f);
        button.PressedColour = colour.Lerp(Colour.Black, 0.2f);
        button.DisabledColour = new Colour(92, 98, 112, 230);
    }

    private static void TextButton(SceneObject parent, string name, string text, float x, float y, float width, float height, Colour colour, bool interactable)
    {
        var o = Box(parent, name, x, y, width, height);
        var image = o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        StyleButton(button, colour);
        button.Interactable = interactable;
        // Taken last, once Interactable is known, so a disabled button starts in its grey.
        image.Colour = button.CurrentColour;
        Label(o, "Label", text, 17f, Text, TextAlignment.MiddleCenter, 0f, 0f, width, height);
    }

    /// <summary>
    /// The colour tints the sprite itself, as there is no plate behind it. Shades are mixed as in
    /// StyleButton but more strongly; white has nothing lighter to move to, so its hover shade
    /// equals its normal one.
    /// </summary>
    private static void IconButton(SceneObject parent, string name, string sprite, float x, float y, Colour colour, bool interactable, float size = 44f)
    {
        var o = Box(parent, name, x, y, size, size);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        var button = o.AddComponent<Button>();
        button.NormalColour = colour;
        button.HoverColour = colour.Lerp(Colour.White, 0.3f);
        button.PressedColour = colour.Lerp(Colour.Black, 0.25f);
        button.DisabledColour = new Colour(120, 124, 134, 140);
        button.Interactable = interactable;
        image.Colour = button.CurrentColour;
    }

    /// <summary>
    /// A bar of fixed width: it ends at 180 and its caption covers 186 to 234. The amount is a
    /// fraction from 0 to 1, and the caption is set 2 higher and 4 taller than the bar so that both
    /// share a middle line.
    /// </summary>
    private static void FillBar(SceneObject parent, string name, float amount, Colour colour, float y, string caption)
    {
        var back = Box(parent, name, Pad, y, 164f, 14f);
        Colourise(back.AddComponent<Image>(), Well);
        var fill = Box(back, "Fill", 0f, 0f, 164f, 14f);
        var image = fill.AddComponent<Image>();
        Colourise(image, colour);
        image.FillAmount = amount;
        Label(parent, name + " caption", caption, 12f, Text, TextAlignment.MiddleLeft, Pad + 170f, y - 2f, 48f, 18f);
    }

    /// <summary>
    /// Icon, slider and value side by side, ending at 358 of the column's 360. When not
    /// interactable, the icon and value turn to the muted colour and " (off)" is added to the
    /// caption, while the slider still gets its value.
    /// </summary>
    private static void SliderRow(SceneObject parent, string name, string sprite, float value, float y, bool interactable, string caption)
    {
        Icon(parent, name + " icon", sprite, Pad, y, 24f).Colour = interactable ? Text : Small;
        var slider = Box(parent, name, Pad + 40f, y, 220f, 24f).AddComponent<Slider>();
        slider.BackgroundColour = Well;
        slider.FillColour = Gold;
        slider.HandleColour = Text;
        slider.Value = value;
        slider.Interactable = interactable;
        Label(parent, name + " value", interactable ? caption : caption + " (off)", 13f, interactable ? Text : Small, TextAlignment.MiddleLeft, Pad + 272f, y, 70f, 24f);
    }

    /// <summary>
    /// An empty text leaves the placeholder to be seen. The limit is set before the text, and focus
    /// is asked for last, when the field is fully set up.
    /// </summary>
    private static void Field(SceneObject parent, string name, string text, float y, bool focus)
    {
        var o = Box(parent, name, Pad, y, 328f, 40f);
        Colourise(o.AddComponent<Image>(), Well);
        var field = o.AddComponent<InputField>();
        field.Placeholder = "Enter your name…";
        field.FontSize = 18f;
        field.TextColour = Text;
        field.PlaceholderColour = Small;
        field.CharacterLimit = 20;
        field.Text = text;
        if (focus)
        {
            field.Focus();
        }
    }

    /// <summary>
    /// Shortens ids for the narrow captions. The joystick prefix must go first, while its
    /// underscore is still there: "joystick_base" becomes "stick base", "avatar_0" becomes "avatar
    /// 0", and "music-off" stays as it is.
    /// </summary>
    private static string Caption(string id) => id.Replace("joystick_", "stick ", StringComparison.Ordinal).Replace('_', ' ');
}
