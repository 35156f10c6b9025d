using System.Numerics;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Scenes;

namespace Gravesteel.Game.Platform.Ads;

/// <summary>Where an ad of a size and position sits on the screen, in UI units: the creative and what keeps clear of it agree.</summary>
public static class AdPlacement
{
    public static Vector2 AnchorOf(AdPosition position) => position switch
    {
        AdPosition.Top => UiBuilder.TopCenter,
        AdPosition.Bottom => UiBuilder.BottomCenter,
        AdPosition.TopLeft => UiBuilder.TopLeft,
        AdPosition.TopRight => UiBuilder.TopRight,
        AdPosition.BottomLeft => UiBuilder.BottomLeft,
        AdPosition.BottomRight => UiBuilder.BottomRight,
        _ => UiBuilder.Center,
    };

    /// <summary>The rectangle of an ad anchored at its position, its pivot on the anchor.</summary>
    public static ScreenRect AreaOf(AdSize size, AdPosition position, Vector2 screen)
    {
        var anchor = AnchorOf(position);
        return new ScreenRect(anchor.X * (screen.X - size.Width), anchor.Y * (screen.Y - size.Height), size.Width, size.Height);
    }
}
