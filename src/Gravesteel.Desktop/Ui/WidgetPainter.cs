using System.Numerics;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Raylib_cs;
using Image = Gravesteel.Engine.UI.Image;

namespace Gravesteel.Desktop.Ui;

/// <summary>
/// The looks of the widgets: rounded panels, raised buttons with a lip and shadow, fills, sliders, text and input
/// fields. Children of a button move with its face when it is pressed and fade when it is disabled.
/// </summary>
internal sealed class WidgetPainter
{
    /// <summary>Corner radius of panels, in UI units (less on small widgets).</summary>
    private const float PanelRadius = 12f;

    /// <summary>How much a disabled button's contents fade.</summary>
    private const float DisabledAlpha = 0.5f;

    private readonly ILog log;
    private readonly UiText text;
    private readonly IconPainter icons;
    private readonly UiBrush brush;
    private readonly ScissorState scissor;
    private readonly HashSet<string> warnedSprites = new(StringComparer.Ordinal);

    // How far each plain button's face centre sits below its rectangle's centre this frame, in UI units.
    private readonly Dictionary<Button, float> faceOffsets = new(16, ReferenceEqualityComparer.Instance);
    private long frame;
    private bool caretOn;

    public WidgetPainter(ILog log, UiText text, IconPainter icons, UiBrush brush, ScissorState scissor)
    {
        this.log = log;
        this.text = text;
        this.icons = icons;
        this.brush = brush;
        this.scissor = scissor;
    }

    public void BeginFrame(long frameCount, double realTime)
    {
        frame = frameCount;
        faceOffsets.Clear();

        // The caret blinks about twice a second on the real clock, so it blinks while the game is paused too.
        caretOn = (long)(realTime * 1000d) / 530 % 2 == 0;
    }

    public void Draw(in UiDrawItem item, UiFrame view)
    {
        var button = ButtonAt(item.Widget.SceneObject);
        var offset = 0f;
        var alpha = 1f;

        // Everything but the button's own image follows its face: a child, or text on the same object.
        if (button is not null && (item.Kind != UiDrawKind.Image || !ReferenceEquals(button.SceneObject, item.Widget.SceneObject)))
        {
            faceOffsets.TryGetValue(button, out offset);
            alpha = button.Interactable ? 1f : DisabledAlpha;
        }

        var pixels = view.ToPixels(item.Rect);
        pixels.Y += view.ToPixels(offset);
        switch (item.Kind)
        {
            case UiDrawKind.Image:
                DrawImage(item, (Image)item.Widget, pixels, view.Scale, alpha, button);
                break;
            case UiDrawKind.Text:
                DrawLabel((TextLabel)item.Widget, item.Rect, pixels, view.Scale, alpha, item.Canvas.Space == CanvasSpace.WorldSpace);
                break;
            case UiDrawKind.Slider:
                DrawSlider((Slider)item.Widget, pixels, view.Scale, alpha);
                break;
            case UiDrawKind.InputField:
                DrawField(item, (InputField)item.Widget, pixels, view.Scale, alpha);
                break;
        }
    }

    /// <summary>The button on the object or its nearest parent, below the canvas.</summary>
    private static Button? ButtonAt(SceneObject start)
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Button button:
                        return button;
                    case Canvas:
                        return null;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// True unless a solid dark panel lies behind the object: text there needs no shadow to be read. Over the
    /// world or a bright button face it gets one.
    /// </summary>
    private static bool OverBusyBackground(SceneObject start)
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Button:
                        return true;
                    case Image { Colour.A: >= 160 } image when string.IsNullOrEmpty(image.Sprite):
                        return UiColours.Luminance(image.Colour) > 110f;
                    case Canvas:
                        return true;
                }
            }
        }

        return true;
    }

    private static float RadiusFor(ScreenRect rect) => MathF.Min(PanelRadius, MathF.Min(rect.Width, rect.Height) * 0.5f);

    private static bool CoversCanvas(in UiDrawItem item)
    {
        var size = item.Canvas.LayoutSize;
        var rect = item.Rect;
        return rect.X <= 0.5f && rect.Y <= 0.5f && rect.Right >= size.X - 0.5f && rect.Bottom >= size.Y - 0.5f;
    }

    private void DrawImage(in UiDrawItem item, Image image, Rectangle pixels, float scale, float alpha, Button? button)
    {
        var own = button is not null && ReferenceEquals(button.SceneObject, image.SceneObject) ? button : null;
        var sprite = image.Sprite;
        if (string.IsNullOrEmpty(sprite))
        {
            if (own is not null)
            {
                DrawButtonFace(item, image, own, pixels, scale);
            }
            else
            {
                DrawPanel(item, image, pixels, scale, alpha);
            }
        }
        else
        {
            DrawIcon(image, sprite, pixels, alpha, own);
        }

        if (own is { IsFocused: true })
        {
            DrawFocusRing(pixels, MathF.Min(PanelRadius, item.Rect.Height * 0.3f) * scale, scale, 1f);
        }
    }

    // The keyboard and gamepad focus: a pale ring lined dark on both sides, a small gap off the control. Gold frames
    // mean "chosen" (the selected fighter, the profile picture), so the focus must never be a gold border.
    private void DrawFocusRing(Rectangle pixels, float radius, float scale, float alpha)
    {
        var gap = 3f * scale;
        var inner = MathF.Max(1.5f, 2f * scale);
        var pale = MathF.Max(2.5f, 4f * scale);
        var outer = MathF.Max(1f, 1.5f * scale);
        Ring(pixels, radius, gap + inner + pale + outer, outer, UiColours.Black(0.5f * alpha));
        Ring(pixels, radius, gap + inner + pale, pale, UiColours.Fade(UiColours.FocusRing, alpha));
        Ring(pixels, radius, gap + inner, inner, UiColours.Black(0.85f * alpha));
    }

    // A border of the given thickness whose outer edge lies the outset beyond the box.
    private void Ring(Rectangle pixels, float radius, float outset, float thickness, Color colour)
    {
        var rect = new Rectangle(pixels.X - outset, pixels.Y - outset, pixels.Width + (2f * outset), pixels.Height + (2f * outset));
        brush.RoundedBorder(rect, radius + outset, thickness, colour);
    }

    private void DrawPanel(in UiDrawItem item, Image image, Rectangle pixels, float scale, float alpha)
    {
        var colour = UiColours.Of(image.Colour, alpha);
        if (colour.A == 0)
        {
            return;
        }

        if (CoversCanvas(item))
        {
            // A backdrop or fader over the whole canvas keeps square corners.
            Shapes.Rect(image.FillAmount < 1f && image.FillMethod == FillMethod.Horizontal ? pixels with { Width = pixels.Width * image.FillAmount } : pixels, colour);
            return;
        }

        var radius = RadiusFor(item.Rect) * scale;
        if (image.FillAmount < 1f)
        {
            if (image.FillMethod == FillMethod.Horizontal)
            {
                brush.RoundedRect(pixels with { Width = pixels.Width * image.FillAmount }, radius, colour);
            }
            else
            {
                var centre = new Vector2(pixels.X + (pixels.Width / 2f), pixels.Y + (pixels.Height / 2f));
                var r = MathF.Min(pixels.Width, pixels.Height) / 2f;
                brush.Circle(centre, r, UiColours.Fade(colour, 0.18f));
                Shapes.Ellipse(centre, r, r, colour, 0f, 360f * image.FillAmount);
            }

            return;
        }

        brush.RoundedRect(pixels, radius, colour);
        if (MathF.Min(item.Rect.Width, item.Rect.Height) >= 24f && colour.A >= 60)
        {
            brush.RoundedBorder(pixels, radius, MathF.Max(1f, scale * 1.25f), UiColours.Fade(UiColours.Lighten(colour, 0.45f), 0.4f));
        }
    }

    private void DrawButtonFace(in UiDrawItem item, Image image, Button button, Rectangle pixels, float scale)
    {
        var colour = UiColours.Of(image.Colour, 1f);
        var disabled = !button.Interactable;
        var pressed = !disabled && button.IsPressed && button.IsHovered;
        if (disabled)
        {
            colour = UiColours.Desaturate(colour, 0.75f);
        }

        var rect = item.Rect;
        var lip = rect.Height >= 24f && !disabled ? MathF.Min(5f, rect.Height * 0.1f) : 0f;
        var press = pressed ? lip * 0.7f : 0f;
        faceOffsets[button] = press - (lip / 2f);
        if (colour.A == 0)
        {
            return;
        }

        var a = colour.A / 255f;
        var radius = MathF.Min(PanelRadius, rect.Height * 0.3f) * scale;
        var lipPixels = lip * scale;
        if (!disabled)
        {
            // A soft shadow: a wide faint layer under a tighter darker one.
            var soft = 3f * scale;
            brush.RoundedRect(new Rectangle(pixels.X - soft, pixels.Y + (2f * scale), pixels.Width + (2f * soft), pixels.Height + soft + (2f * scale)), radius + soft, UiColours.Black(0.12f * a));
            brush.RoundedRect(new Rectangle(pixels.X, pixels.Y + (3f * scale), pixels.Width, pixels.Height), radius, UiColours.Black(0.28f * a));
        }

        if (lipPixels > 0f)
        {
            brush.RoundedRect(pixels, radius, UiColours.Shade(colour, 0.55f));
        }

        var face = new Rectangle(pixels.X, pixels.Y + (press * scale), pixels.Width, pixels.Height - lipPixels);
        brush.RoundedRect(face, radius, colour);
        if (!pressed && !disabled)
        {
            var inset = 3f * scale;
            brush.RoundedRect(new Rectangle(face.X + inset, face.Y + (1.5f * scale), face.Width - (2f * inset), face.Height * 0.45f), radius * 0.8f, UiColours.White(0.16f * a));
        }

        if (button.IsHovered && !pressed && !disabled)
        {
            brush.RoundedRect(face, radius, UiColours.White(0.08f * a));
        }

        brush.RoundedBorder(face, radius, MathF.Max(1f, scale), UiColours.Fade(UiColours.Shade(colour, 0.45f), 0.7f));
    }

    private void DrawIcon(Image image, string sprite, Rectangle pixels, float alpha, Button? own)
    {
        var box = pixels;
        if (own is not null && own.Interactable && own.IsPressed && own.IsHovered)
        {
            // Pressed icons sink a little.
            var shrink = MathF.Min(box.Width, box.Height) * 0.05f;
            box = Shapes.Inset(box, shrink);
        }

        var fill = image.FillAmount;
        var cut = fill < 1f && image.FillMethod == FillMethod.Horizontal;
        var index = icons.IndexOf(sprite);
        if (index < 0)
        {
            if (warnedSprites.Add(sprite))
            {
                log.Warning($"UI sprite \"{sprite}\" is not one the game draws; showing a plain rectangle.");
            }

            Shapes.Rect(cut ? box with { Width = box.Width * fill } : box, UiColours.Of(image.Colour, alpha));
            return;
        }

        if (!brush.TryIcon(index, box, image.Colour, alpha, cut ? fill : 1f))
        {
            // Not stamped yet: drawn from shapes this once, cut by the scissor.
            if (cut)
            {
                scissor.Narrow(box with { Width = box.Width * fill });
            }

            brush.DrawIconShapes(index, box, image.Colour, alpha);
            if (cut)
            {
                scissor.Restore();
            }
        }

        if (fill < 1f && !cut)
        {
            // A radial fill on an icon shades the part still to come, like a cooldown.
            var centre = new Vector2(box.X + (box.Width / 2f), box.Y + (box.Height / 2f));
            var r = MathF.Min(box.Width, box.Height) * 0.51f;
            Shapes.Ellipse(centre, r, r, UiColours.Black(0.55f * alpha), 360f * fill, 360f);
        }
    }

    private void DrawLabel(TextLabel label, ScreenRect rect, Rectangle pixels, float scale, float alpha, bool inWorld)
    {
        var value = label.Text;
        if (value.Length == 0)
        {
            return;
        }

        // Laid out in UI units, so a billboard that only moves or scales keeps its layout.
        var block = text.Get(label, value, TextLayout.BaseWidth(rect.Width, label.FontSize), TextLayout.LinesThatFit(rect.Height, label.FontSize), frame);
        var effect = inWorld ? TextEffect.Outline : OverBusyBackground(label.SceneObject) ? TextEffect.Shadow : TextEffect.None;
        text.Draw(block, pixels, label.FontSize * scale, label.Alignment, UiColours.Of(label.Colour, alpha), effect);
    }

    private void DrawSlider(Slider slider, Rectangle pixels, float scale, float alpha)
    {
        if (!slider.Interactable)
        {
            alpha *= DisabledAlpha;
        }

        var t = slider.NormalizedValue;
        var middle = pixels.Y + (pixels.Height / 2f);
        var trackHeight = Math.Clamp(pixels.Height * 0.34f, MathF.Min(4f * scale, pixels.Height), pixels.Height);
        var track = new Rectangle(pixels.X, middle - (trackHeight / 2f), pixels.Width, trackHeight);
        brush.RoundedRect(track, trackHeight / 2f, UiColours.Of(slider.BackgroundColour, alpha));
        var fill = UiColours.Of(slider.FillColour, alpha);
        brush.RoundedRect(track with { Width = track.Width * t }, trackHeight / 2f, fill);

        var handle = new Vector2(pixels.X + (pixels.Width * t), middle);
        var radius = MathF.Min(pixels.Height * 0.5f, 16f * scale);
        var handleColour = UiColours.Of(slider.HandleColour, alpha);
        brush.Circle(handle + new Vector2(0f, 2f * scale), radius, UiColours.Black(0.3f * alpha));
        brush.Circle(handle, radius, UiColours.Shade(handleColour, 0.82f));
        brush.Circle(handle, radius * 0.82f, handleColour);
        brush.Circle(handle, radius * 0.38f, fill);
    }

    private void DrawField(in UiDrawItem item, InputField field, Rectangle pixels, float scale, float alpha)
    {
        if (!field.Interactable)
        {
            alpha *= DisabledAlpha;
        }

        var rect = item.Rect;
        var radius = RadiusFor(rect) * scale;
        if (field.IsFocused)
        {
            // Typing goes in: the field's own edge lights up, under the focus ring.
            brush.RoundedBorder(pixels, radius, MathF.Max(1.5f, 2f * scale), UiColours.White(0.6f * alpha));
        }

        if (field.HasFocusRing)
        {
            DrawFocusRing(pixels, radius, scale, alpha);
        }

        var size = field.FontSize * scale;
        var padding = MathF.Min(14f, rect.Height * 0.35f) * scale;
        var inner = new Rectangle(pixels.X + padding, pixels.Y, MathF.Max(0f, pixels.Width - (2f * padding)), pixels.Height);
        var display = field.DisplayText;
        var placeholder = field.ShowsPlaceholder;
        var caretWidth = MathF.Max(2f, 2f * scale);
        var colour = placeholder
            ? UiColours.Of(field.PlaceholderColour, alpha * 0.85f)
            : UiColours.Of(field.TextColour, alpha);

        // While editing, the line is the stretch round the caret; otherwise what fits, ending in an ellipsis.
        var editing = field.IsFocused && !placeholder;
        var block = text.GetField(field, display, editing ? field.CaretPosition : -1, TextLayout.BaseWidth(inner.Width, size), TextLayout.BaseWidth(caretWidth, size), frame);
        var fromBase = size / UiText.BaseSize;
        var offset = block.Offset * fromBase;
        var caret = block.CaretX * fromBase;

        // Clipping flushes the batch, so it is only done when the line reaches past the box.
        var clipped = editing && block.LineCount > 0 && (offset < 0f || offset + text.LineWidth(block, 0, size) + caretWidth > inner.Width);
        if (clipped)
        {
            scissor.Narrow(new Rectangle(inner.X - caretWidth, pixels.Y, inner.Width + (2f * caretWidth), pixels.Height));
        }

        var box = new Rectangle(inner.X + offset, inner.Y, MathF.Max(0f, inner.Width - offset), inner.Height);
        text.Draw(block, box, size, TextAlignment.MiddleLeft, colour, TextEffect.None);
        if (field.IsFocused && caretOn)
        {
            var height = size * 1.05f;
            var x = MathF.Round(inner.X + caret);
            Shapes.Rect(new Rectangle(x, pixels.Y + ((pixels.Height - height) / 2f), caretWidth, height), UiColours.Of(field.TextColour, alpha));
        }

        if (clipped)
        {
            scissor.Restore();
        }
    }
}
