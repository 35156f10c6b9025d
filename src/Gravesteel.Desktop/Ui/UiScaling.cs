using System.Numerics;

namespace Gravesteel.Desktop.Ui;

/// <summary>
/// Maps the window to UI units: the UI is laid out 720 units high and as wide as the window's aspect
/// allows, so anchored widgets keep their place at every window size and text stays the same size on screen.
/// </summary>
public readonly record struct UiScaling(float Scale, Vector2 ScreenSize)
{
    public const float ReferenceHeight = 720f;

    public static UiScaling ForWindow(int widthPixels, int heightPixels)
    {
        var width = Math.Max(1, widthPixels);
        var height = Math.Max(1, heightPixels);
        var scale = height / ReferenceHeight;
        return new UiScaling(scale, new Vector2(width / scale, ReferenceHeight));
    }

    public Vector2 ToUi(Vector2 windowPixels) => windowPixels / Scale;

    public Vector2 ToWindow(Vector2 uiUnits) => uiUnits * Scale;

    public float ToWindow(float uiUnits) => uiUnits * Scale;
}
