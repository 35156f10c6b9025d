using Gravesteel.Desktop.Rendering;
using Raylib_cs;

namespace Gravesteel.Desktop.Ui;

/// <summary>
/// The scissor rectangle in window pixels. Changing it flushes raylib's batch, so it is only changed when the
/// wanted rectangle differs from the one in force.
/// </summary>
internal sealed class ScissorState
{
    private bool itemClipped;
    private Rectangle itemClip;
    private bool active;
    private int x;
    private int y;
    private int width;
    private int height;

    /// <summary>True when the current item's clip leaves nothing to draw.</summary>
    public bool IsEmpty => itemClipped && (itemClip.Width <= 0f || itemClip.Height <= 0f);

    /// <summary>The clip of the item about to draw; unclipped when it covers its whole canvas.</summary>
    public void SetItemClip(bool clipped, Rectangle pixels)
    {
        itemClipped = clipped;
        itemClip = pixels;
        Restore();
    }

    /// <summary>Clips further, to the part of the item's clip inside the rectangle, until <see cref="Restore"/>.</summary>
    public void Narrow(Rectangle pixels)
    {
        if (itemClipped)
        {
            var left = MathF.Max(pixels.X, itemClip.X);
            var top = MathF.Max(pixels.Y, itemClip.Y);
            var right = MathF.Min(pixels.X + pixels.Width, itemClip.X + itemClip.Width);
            var bottom = MathF.Min(pixels.Y + pixels.Height, itemClip.Y + itemClip.Height);
            pixels = new Rectangle(left, top, MathF.Max(0f, right - left), MathF.Max(0f, bottom - top));
        }

        Apply(true, pixels);
    }

    public void Restore() => Apply(itemClipped, itemClip);

    /// <summary>Ends any scissor, at the end of the UI pass.</summary>
    public void Reset()
    {
        itemClipped = false;
        if (active)
        {
            EndScissor();
        }
    }

    private void EndScissor()
    {
        Raylib.EndScissorMode();
        DrawRecorder.Current?.EndScissor();
        active = false;
    }

    private void Apply(bool clipped, Rectangle pixels)
    {
        if (!clipped)
        {
            if (active)
            {
                EndScissor();
            }

            return;
        }

        var left = (int)MathF.Floor(pixels.X);
        var top = (int)MathF.Floor(pixels.Y);
        var right = (int)MathF.Ceiling(pixels.X + pixels.Width);
        var bottom = (int)MathF.Ceiling(pixels.Y + pixels.Height);
        var w = Math.Max(0, right - left);
        var h = Math.Max(0, bottom - top);
        if (active && left == x && top == y && w == width && h == height)
        {
            return;
        }

        // raylib's begin ends the previous scissor itself.
        Raylib.BeginScissorMode(left, top, w, h);
        DrawRecorder.Current?.Scissor(left, top, w, h);
        active = true;
        x = left;
        y = top;
        width = w;
        height = h;
    }
}
