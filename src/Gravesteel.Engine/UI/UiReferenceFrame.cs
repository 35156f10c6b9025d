using System.Numerics;

namespace Gravesteel.Engine.UI;

/// <summary>
/// How a window of any shape maps to UI units. The UI is designed in a 1280 x 720 reference frame; a window is
/// scaled by the smaller of its width and height against that frame, so the whole reference frame always fits and
/// the spare length (the sides of a wide window, the top and bottom of a tall one) widens or heightens the screen
/// in UI units. Anchored widgets then keep to their edges and no panel made for the reference frame is cut.
/// </summary>
public readonly record struct UiReferenceFrame(float Scale, Vector2 ScreenSize)
{
    public static readonly Vector2 Reference = new(1280f, 720f);

    public static UiReferenceFrame ForWindow(int widthPixels, int heightPixels)
    {
        var width = Math.Max(1, widthPixels);
        var height = Math.Max(1, heightPixels);
        var scale = MathF.Min(width / Reference.X, height / Reference.Y);

        // Rounding must never leave the screen a hair smaller than the reference frame.
        return new UiReferenceFrame(scale, new Vector2(MathF.Max(Reference.X, width / scale), MathF.Max(Reference.Y, height / scale)));
    }
}
