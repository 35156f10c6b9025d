/*
 * Checks that MouseWheel.ToNotches turns raw wheel values into notches of right and down, then
 * feeds those notches to a headless engine to see a scroll view move by them. HorizontalList and
 * Box build the scene that the engine half reads.
 */
using System.Numerics;
using Gravesteel.Desktop.Input;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;

namespace Gravesteel.Desktop.Tests.Input;

public sealed class MouseWheelTests
{
    // Raylib's wheel values as measured under X: wheel up (0, 1), down (0, -1), tilt left (1, 0), right (-1, 0).
    [Theory]
    [InlineData(0f, -1f, false, 0f, 1f)]
    [InlineData(0f, 1f, false, 0f, -1f)]
    [InlineData(-1f, 0f, false, 1f, 0f)]
    [InlineData(1f, 0f, false, -1f, 0f)]
    [InlineData(0f, -2f, false, 0f, 2f)]
    [InlineData(0f, -1f, true, 1f, 0f)]
    [InlineData(0f, 1f, true, -1f, 0f)]
    [InlineData(-1f, 0f, true, 1f, 0f)]
    public void TheWheelMovesAHorizontalListTheWayItTurns(float wheelX, float wheelY, bool shift, float right, float down)
    {
        // Both signs flip, so (0, -2) gives (0, 2). With shift a vertical turn goes sideways, (0,
        // -1) to (1, 0), while a sideways turn stays as it is.
        var notches = MouseWheel.ToNotches(new Vector2(wheelX, wheelY), shift);
        Assert.Equal(new Vector2(right, down), notches);

        // Through the engine: the list under the pointer moves the way the player turned the wheel.
        using var host = new HeadlessHost();
        var view = HorizontalList(host);
        host.Engine.Input.PointerMove(new Vector2(300f, 200f));
        host.Engine.Input.Scroll(notches);
        host.Step();

        // The list only scrolls sideways, so notches down must move it right too: two of them give
        // 0.5 plus 2 * ScrollStep / 800.
        var steps = right != 0f ? right : down;
        Assert.Equal(0.5f + (steps * UiSystem.ScrollStep / 800f), view.NormalizedPosition, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStillWheelGivesNoNotches(bool shift)
    {
        Assert.Equal(Vector2.Zero, MouseWheel.ToNotches(Vector2.Zero, shift));
    }

    // A view 600 wide over content 1400 wide, half way along: 800 units to scroll.
    private static ScrollView HorizontalList(HeadlessHost host)
    {
        ScrollView view = null!;
        host.Engine.Build(() =>
        {
            var canvas = host.Engine.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var viewObject = Box(canvas, "View", 100f, 100f, 600f, 200f);
            view = viewObject.AddComponent<ScrollView>();
            var content = Box(viewObject, "Content", 0f, 0f, 1400f, 200f);
            content.AddComponent<Image>();
            view.Content = content;
        });
        // Set once the tree is built and Content is assigned, since the position is a fraction of
        // the 800 units left to scroll.
        view.NormalizedPosition = 0.5f;
        return view;
    }

    private static SceneObject Box(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var o = parent.Engine.CreateObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        // With anchor and pivot both zero, x and y place the box's own corner relative to the
        // parent's.
        rect.SetAnchor(Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.Position = new Vector2(x, y);
        rect.Size = new Vector2(width, height);
        return o;
    }
}
