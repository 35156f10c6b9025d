using System.Numerics;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.UI;

/// <summary>
/// Moves its widget clear of the banner while the banner shows, and back when it goes: the banner keeps its corner,
/// and what it would cover (a caption, the player's name) stays readable. Sideways or down, as the builder chose.
/// </summary>
public sealed class BannerClearance : Script
{
    private const float Gap = 8f;

    /// <summary>True to step right of the banner, false to step below it.</summary>
    public bool sideways;

    private UiRect? rect;

    protected override void OnAfterFrame()
    {
        rect ??= SceneObject.GetComponent<UiRect>();
        if (rect is null)
        {
            return;
        }

        var nudge = Vector2.Zero;
        if (AdsManager.Instance?.BannerArea(Engine.Ui.ScreenSize) is { } banner)
        {
            // Where the widget stands without the step, so that the step does not feed on itself.
            var placed = Engine.Ui.ScreenRectOf(SceneObject);
            var x = placed.X - rect.Nudge.X;
            var y = placed.Y - rect.Nudge.Y;
            if (x < banner.Right && x + placed.Width > banner.X && y < banner.Bottom && y + placed.Height > banner.Y)
            {
                nudge = sideways ? new Vector2(banner.Right + Gap - x, 0f) : new Vector2(0f, banner.Bottom + Gap - y);
            }
        }

        rect.Nudge = nudge;
    }
}
