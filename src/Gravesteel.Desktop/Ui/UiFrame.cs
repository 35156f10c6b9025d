using System.Numerics;
using Gravesteel.Engine.UI;
using Raylib_cs;

namespace Gravesteel.Desktop.Ui;

/// <summary>Where a canvas's UI units land in the window: pixel position of its (0,0) and pixels per unit.</summary>
internal readonly record struct UiFrame(Vector2 Origin, float Scale)
{
    public Rectangle ToPixels(ScreenRect rect) =>
        new(Origin.X + (rect.X * Scale), Origin.Y + (rect.Y * Scale), rect.Width * Scale, rect.Height * Scale);

    public float ToPixels(float units) => units * Scale;
}
