using System.Numerics;
using Gravesteel.Desktop.Rendering;
using Gravesteel.Engine.Rendering;
using Raylib_cs;

namespace Gravesteel.Desktop.Ui;

/// <summary>
/// The UI's drawing calls: circles, round-cornered boxes and borders as a few quads cut from the atlas's
/// stamps, icons as one quad each. Until a stamp is rendered (or without an atlas) the shapes are built from
/// triangles instead, so the first frame looks the same, only slower.
/// </summary>
internal sealed class UiBrush
{
    private readonly UiAtlas atlas;
    private readonly IconPainter icons;

    public UiBrush(UiAtlas atlas, IconPainter icons)
    {
        this.atlas = atlas;
        this.icons = icons;
    }

    public void Circle(Vector2 centre, float radius, Color colour)
    {
        if (radius <= 0f || colour.A == 0)
        {
            return;
        }

        if (atlas.IsValid && atlas.TryDisc(radius, out var disc))
        {
            Stamp(atlas.Texture, atlas.Flipped(disc), new Rectangle(centre.X - radius, centre.Y - radius, 2f * radius, 2f * radius), colour);
            return;
        }

        Shapes.Circle(centre, radius, colour);
    }

    /// <summary>A box with round corners: four disc quarters and three plain bands.</summary>
    public void RoundedRect(Rectangle rect, float radius, Color colour)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || colour.A == 0)
        {
            return;
        }

        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f);
        if (radius < 0.75f)
        {
            Shapes.Rect(rect, colour);
            return;
        }

        if (!atlas.IsValid || !atlas.TryDisc(radius, out var disc))
        {
            Shapes.RoundedRect(rect, radius, colour);
            return;
        }

        var quarter = disc.Width / 2f;
        Corners(disc, quarter, rect, radius, colour);
        Shapes.Rect(new Rectangle(rect.X + radius, rect.Y, rect.Width - (2f * radius), rect.Height), colour);
        Shapes.Rect(new Rectangle(rect.X, rect.Y + radius, radius, rect.Height - (2f * radius)), colour);
        Shapes.Rect(new Rectangle(rect.X + rect.Width - radius, rect.Y + radius, radius, rect.Height - (2f * radius)), colour);
    }

    /// <summary>An outline just inside the box's edge: four ring quarters and four plain edges.</summary>
    public void RoundedBorder(Rectangle rect, float radius, float thickness, Color colour)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || colour.A == 0)
        {
            return;
        }

        thickness = MathF.Max(1f, thickness);
        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f);

        // The ring is made for radii and thicknesses in quarter pixels; the edges use the same rounded values.
        radius = MathF.Round(radius * 4f) / 4f;
        thickness = MathF.Round(thickness * 4f) / 4f;
        if (radius <= thickness || !atlas.IsValid || !atlas.TryRing(radius, thickness, out var ring))
        {
            Shapes.RoundedBorder(rect, radius, thickness, colour);
            return;
        }

        Corners(ring, ring.Width / 2f, rect, radius, colour);
        var span = rect.Width - (2f * radius);
        var tall = rect.Height - (2f * radius);
        Shapes.Rect(new Rectangle(rect.X + radius, rect.Y, span, thickness), colour);
        Shapes.Rect(new Rectangle(rect.X + radius, rect.Y + rect.Height - thickness, span, thickness), colour);
        Shapes.Rect(new Rectangle(rect.X, rect.Y + radius, thickness, tall), colour);
        Shapes.Rect(new Rectangle(rect.X + rect.Width - thickness, rect.Y + radius, thickness, tall), colour);
    }

    /// <summary>
    /// Draws the icon in the largest square centred in the box, cut at the box's left <paramref name="fill"/>
    /// fraction. False when its stamp is not ready yet; nothing is drawn then.
    /// </summary>
    public bool TryIcon(int index, Rectangle box, Colour tint, float alpha, float fill)
    {
        var side = MathF.Min(box.Width, box.Height);
        if (!atlas.IsValid || side < 1f || !atlas.TryIcon(index, side, out var area))
        {
            return false;
        }

        var square = new Rectangle(box.X + ((box.Width - side) / 2f), box.Y + ((box.Height - side) / 2f), side, side);
        if (fill < 1f)
        {
            var shown = Math.Clamp((box.X + (box.Width * fill) - square.X) / side, 0f, 1f);
            if (shown <= 0f)
            {
                return true;
            }

            area.Width *= shown;
            square.Width *= shown;
        }

        Stamp(atlas.Texture, atlas.Flipped(area), square, UiColours.Of(tint, alpha));
        return true;
    }

    public void DrawIconShapes(int index, Rectangle box, Colour tint, float alpha) => icons.Draw(index, box, tint, alpha);

    private static void Stamp(Texture2D texture, Rectangle source, Rectangle target, Color colour)
    {
        Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, colour);
        DrawRecorder.Current?.Texture(texture.Id, source, target, Vector2.Zero, 0f, colour);
    }

    private void Corners(Rectangle stamp, float quarter, Rectangle rect, float radius, Color colour)
    {
        var texture = atlas.Texture;
        var right = rect.X + rect.Width - radius;
        var bottom = rect.Y + rect.Height - radius;
        Stamp(texture, atlas.Flipped(new Rectangle(stamp.X, stamp.Y, quarter, quarter)), new Rectangle(rect.X, rect.Y, radius, radius), colour);
        Stamp(texture, atlas.Flipped(new Rectangle(stamp.X + quarter, stamp.Y, quarter, quarter)), new Rectangle(right, rect.Y, radius, radius), colour);
        Stamp(texture, atlas.Flipped(new Rectangle(stamp.X, stamp.Y + quarter, quarter, quarter)), new Rectangle(rect.X, bottom, radius, radius), colour);
        Stamp(texture, atlas.Flipped(new Rectangle(stamp.X + quarter, stamp.Y + quarter, quarter, quarter)), new Rectangle(right, bottom, radius, radius), colour);
    }
}
