using System.Numerics;
using Gravesteel.Engine.UI;

namespace Gravesteel.Desktop.Ui;

/// <summary>
/// Maps the window to UI units by the engine's reference frame (<see cref="UiReferenceFrame"/>): at least 1280 x 720 units,
/// scaled by the smaller of the window's width and height, so every panel fits from 4:3 to 21:9 and in a tall
/// window, and text keeps its proportion to the layout.
/// </summary>
public readonly record struct UiScaling(float Scale, Vector2 ScreenSize)
{
    public static UiScaling ForWindow(int widthPixels, int heightPixels)
    {
        var frame = UiReferenceFrame.ForWindow(widthPixels, heightPixels);
        return new UiScaling(frame.Scale, frame.ScreenSize);
    }

    public Vector2 ToUi(Vector2 windowPixels) => windowPixels / Scale;

    public Vector2 ToWindow(Vector2 uiUnits) => uiUnits * Scale;

    public float ToWindow(float uiUnits) => uiUnits * Scale;
}
