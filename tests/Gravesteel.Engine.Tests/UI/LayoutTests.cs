/*
 * Checks the arithmetic that turns anchors, pivot, position and size into rectangles on a 1280 by
 * 720 screen whose y runs downwards from the top left. Most tests put UiRect objects under a
 * canvas and read the outcome from ScreenRectOf, which works through the parents. The others cover
 * how window shapes and screen sizes change that frame, the units of a world-space canvas, and
 * that asking for a rectangle allocates nothing.
 */
using System.Numerics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.UI;

namespace Gravesteel.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// The size is the anchors' span of the parent plus Size. The pivot point lies at the same
    /// fraction between the anchors, moved by Position. In the margin row the width is 1280 - 20 =
    /// 1260 and the pivot is at x 640, so the left edge is 640 - 630 = 10. In the last row the span
    /// is 640 wide from x 320, and the position adds 30, giving 350.
    /// </summary>
    [Theory]
    // anchorMin      anchorMax      pivot       position     size          expected x, y, w, h
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)] // top left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 1170f, 660f, 100f, 50f)] // bottom right, inset
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 540f, 310f, 200f, 100f)] // centred
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 0f, 100f, 40f, 640f, 320f, 100f, 40f)] // pivot at its bottom left
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 10f, 10f, 1260f, 700f)] // stretched with a margin
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 5f, 0f, 60f, 0f, 5f, 1280f, 60f)] // top bar across the width
    [InlineData(0.25f, 0f, 0.75f, 1f, 0f, 0f, 30f, 0f, 0f, 0f, 350f, 0f, 640f, 720f)] // middle half, pivot left
    public void AnchorsPivotPositionAndSizePlaceTheRectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float width, float height)
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.Canvas(host.Engine);
        var o = host.Engine.CreateObject("box", canvas.SceneObject);
        var rect = o.AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.Position = new Vector2(posX, posY);
        rect.Size = new Vector2(sizeX, sizeY);

        Assert.Equal(new ScreenRect(x, y, width, height), host.Engine.Ui.ScreenRectOf(o));
    }

    [Fact]
    public void RectanglesNestThroughParentsAndObjectsWithoutOneTakeTheirParents()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.Canvas(host.Engine);
        var panel = UiKit.Box(canvas.SceneObject, "panel", 100f, 100f, 400f, 200f);
        // The group has no UiRect and passes the panel's rectangle on unchanged. The corner below
        // it is therefore placed against the panel's bottom right at (500, 300), and less its own
        // size of 50 it starts at (450, 250).
        var group = host.Engine.CreateObject("group", panel);
        var corner = host.Engine.CreateObject("corner", group);
        var rect = corner.AddComponent<UiRect>();
        rect.SetAnchor(Vector2.One);
        rect.Pivot = Vector2.One;
        rect.Size = new Vector2(50f, 50f);

        Assert.Equal(new ScreenRect(100f, 100f, 400f, 200f), host.Engine.Ui.ScreenRectOf(group));
        Assert.Equal(new ScreenRect(450f, 250f, 50f, 50f), host.Engine.Ui.ScreenRectOf(corner));
        Assert.Equal(new Vector2(475f, 275f), host.Engine.Ui.ScreenRectOf(corner).Center);
    }

    [Fact]
    public void ANudgeMovesTheRectangleAndItsChildrenAndLeavesItsPosition()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.Canvas(host.Engine);
        var panel = UiKit.Box(canvas.SceneObject, "panel", 20f, 20f, 200f, 60f);
        var inner = UiKit.Box(panel, "inner", 10f, 10f, 50f, 20f);
        var rect = panel.GetComponent<UiRect>()!;

        // The nudge is added on top of the layout: 20 + 300 = 320 and 20 + 8 = 28. The child is
        // placed from the moved parent, so it shifts by the same amount.
        rect.Nudge = new Vector2(300f, 8f);
        Assert.Equal(new ScreenRect(320f, 28f, 200f, 60f), host.Engine.Ui.ScreenRectOf(panel));
        Assert.Equal(new ScreenRect(330f, 38f, 50f, 20f), host.Engine.Ui.ScreenRectOf(inner));
        // Position still holds the layout value, so clearing the nudge brings the panel back.
        Assert.Equal(new Vector2(20f, 20f), rect.Position);

        // Values that are not finite count as no nudge. The panel returns to 20, 20 and does not
        // stay at the earlier 320, 28.
        rect.Nudge = new Vector2(float.NaN, float.PositiveInfinity);
        Assert.Equal(new ScreenRect(20f, 20f, 200f, 60f), host.Engine.Ui.ScreenRectOf(panel));
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the screen size is the window
    /// divided by it. For 1024 by 768 that is 0.8, which gives 1280 by 960: one side always matches
    /// the reference and the other is never shorter than it.
    /// </summary>
    [Theory]
    [InlineData(640, 360, 1280f, 720f)]
    [InlineData(1024, 768, 1280f, 960f)]
    [InlineData(2560, 1080, 1706.6666f, 720f)]
    [InlineData(800, 1080, 1280f, 1728f)]
    public void EveryWindowShapeHoldsTheWholeReferenceFrame(int width, int height, float uiWidth, float uiHeight)
    {
        var frame = UiReferenceFrame.ForWindow(width, height);
        Assert.Equal(uiWidth, frame.ScreenSize.X, 1);
        Assert.Equal(uiHeight, frame.ScreenSize.Y, 1);
        Assert.Equal(MathF.Min(width / 1280f, height / 720f), frame.Scale, 5);
    }

    [Fact]
    public void TheCanvasFollowsTheScreenSizeTheHostSets()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.Canvas(host.Engine);
        var o = host.Engine.CreateObject("right edge", canvas.SceneObject);
        var rect = o.AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(1f, 0f);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(1f, 0f);
        rect.Size = new Vector2(100f, 0f);

        Assert.Equal(new ScreenRect(0f, 0f, 1280f, 720f), host.Engine.Ui.ScreenRectOf(canvas.SceneObject));
        // Only the width changes. The box hangs on the right edge, so its x becomes 1560 - 100 =
        // 1460, while its height comes from the anchors alone because Size.Y is 0.
        host.Engine.Ui.ScreenSize = new Vector2(1560f, 720f);
        Assert.Equal(new ScreenRect(1460f, 0f, 100f, 720f), host.Engine.Ui.ScreenRectOf(o));

        // A size with a zero or NaN part is refused as a whole: the last good size stays, and the
        // two bad parts give one warning together.
        host.Engine.Ui.ScreenSize = new Vector2(0f, float.NaN);
        Assert.Equal(new Vector2(1560f, 720f), host.Engine.Ui.ScreenSize);
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Warning));
    }

    [Fact]
    public void AWorldSpaceCanvasLaysOutInItsOwnUnits()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.Canvas(host.Engine, "health bar");
        canvas.Space = CanvasSpace.WorldSpace;
        // The layout size is the world size divided by the scale: 2 / 0.01 = 200 and 0.5 / 0.01 =
        // 50. The rectangle starts at 0, 0 and has no relation to the screen.
        canvas.WorldSize = new Vector2(2f, 0.5f);
        canvas.Scale = 0.01f;
        var fill = host.Engine.CreateObject("fill", canvas.SceneObject);
        fill.AddComponent<UiRect>().Stretch();

        Assert.Equal(new ScreenRect(0f, 0f, 200f, 50f), host.Engine.Ui.ScreenRectOf(fill));
    }

    [Fact]
    public void RectComputationDoesNotAllocate()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.Canvas(host.Engine);
        var deep = UiKit.Box(UiKit.Box(UiKit.Box(canvas.SceneObject, "a", 10f, 10f, 500f, 500f), "b", 10f, 10f, 300f, 300f), "c", 5f, 5f, 20f, 20f);
        // Asked once beforehand, so that work done only on first use falls outside the
        // measurement.
        _ = host.Engine.Ui.ScreenRectOf(deep);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            _ = host.Engine.Ui.ScreenRectOf(deep);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
