/*
 * Drives a horizontal ScrollView with drags, clicks and direct settings of its position.
 * MakeLevelList builds the view that most tests share and hands back the content, whose place on
 * screen shows the result. NormalizedPosition runs from 0 to 1 over the 800 units that stick out,
 * so the content's left edge is at 100 - 800 * position.
 */
using System.Numerics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;

namespace Gravesteel.Engine.Tests.UI;

public sealed class ScrollViewTests
{
    // A 400-wide view at x 100 over 1200-wide content: 800 units to scroll, six 200-wide level buttons.
    private static ScrollView MakeLevelList(HeadlessHost host, List<string> clicks, out SceneObject content)
    {
        var view = UiKit.Box(UiKit.Canvas(host.Engine).SceneObject, "levels", 100f, 100f, 400f, 100f);
        var scroll = view.AddComponent<ScrollView>();
        content = UiKit.Box(view, "content", 0f, 0f, 1200f, 100f);
        for (var i = 0; i < 6; i++)
        {
            // On screen, Level 1 starts at x 100 and each further one 200 later. Unscrolled, the
            // view shows just Level 1 and Level 2.
            UiKit.Button(content, $"Level {i + 1}", i * 200f, 0f, 200f, 100f, clicks);
        }

        scroll.Content = content;
        return scroll;
    }

    [Fact]
    public void DraggingMovesTheContentAndTheButtonUnderThePressDoesNotClick()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var scroll = MakeLevelList(host, clicks, out var content);
        var changes = new List<float>();
        scroll.OnValueChanged.AddListener(changes.Add);

        // The press lands on Level 2, which covers x 300 to 500. Moving 200 to the left scrolls
        // 200 / 800 = 0.25 and puts the content at x -100.
        host.Drag(new Vector2(320f, 150f), new Vector2(120f, 150f));

        Assert.Empty(clicks);
        Assert.Equal(0.25f, scroll.NormalizedPosition, 4);
        Assert.Equal(-100f, host.Engine.Ui.ScreenRectOf(content).X, 3);
        Assert.Equal(0.25f, changes[^1], 4);
        // Once the press has become a drag the button has to let go of it, or it would stay drawn
        // as pressed.
        Assert.False(host.Find("Level 2")!.GetComponent<Button>()!.IsPressed);
    }

    [Fact]
    public void AMoveWithinTheThresholdStillClicks()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var scroll = MakeLevelList(host, clicks, out _);

        // Six units across and four down is still a click, and the content must not have crept
        // along: the position stays exactly 0.
        host.Drag(new Vector2(320f, 150f), new Vector2(314f, 154f));

        Assert.Equal(["Level 2"], clicks);
        Assert.Equal(0f, scroll.NormalizedPosition);
    }

    [Theory]
    [InlineData(450f, -2000f, 1f)]
    [InlineData(150f, 2000f, 0f)]
    public void DraggingPastAnEndClampsThePosition(float fromX, float toX, float expected)
    {
        using var host = new HeadlessHost();
        var scroll = MakeLevelList(host, [], out var content);
        // Starts in the middle so that either direction has room to move before it hits its end.
        // Both drags are far longer than the 400 units left.
        scroll.NormalizedPosition = 0.5f;

        host.Drag(new Vector2(fromX, 150f), new Vector2(toX, 150f));

        Assert.Equal(expected, scroll.NormalizedPosition);
        Assert.Equal(100f - (800f * expected), host.Engine.Ui.ScreenRectOf(content).X, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 100f)]
    [InlineData(0.5f, 0.5f, -300f)]
    [InlineData(1f, 1f, -700f)]
    [InlineData(3f, 1f, -700f)]
    [InlineData(-1f, 0f, 100f)]
    public void SettingThePositionPlacesTheContent(float set, float stored, float contentX)
    {
        using var host = new HeadlessHost();
        var scroll = MakeLevelList(host, [], out var content);

        // Values outside 0 to 1 are clamped when stored: 3 becomes 1, which puts the content at
        // 100 - 800 = -700.
        scroll.NormalizedPosition = set;

        Assert.Equal(stored, scroll.NormalizedPosition);
        Assert.Equal(contentX, host.Engine.Ui.ScreenRectOf(content).X, 3);
        Assert.Equal(800f, scroll.ScrollableWidth);
    }

    [Fact]
    public void ContentOutsideTheViewCannotBeClickedAndTheClickReachesWhatIsVisible()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var scroll = MakeLevelList(host, clicks, out _);
        var hiddenLevel = host.Find("Level 5")!;
        // Level 5 spans x 900 to 1100, on the screen but beyond the view's right edge at 500.
        var outside = host.Engine.Ui.ScreenRectOf(hiddenLevel).Center;

        host.Click(outside);
        Assert.Empty(clicks);
        // Clipped content does not count as interface either, so the pointer there is over
        // nothing.
        Assert.False(host.Engine.Ui.IsPointerOverUi(outside));

        // At the far end the content starts at -700, which brings Level 5 to x 100 to 300, inside
        // the view.
        scroll.NormalizedPosition = 1f;
        host.Click(hiddenLevel);
        Assert.Equal(["Level 5"], clicks);
    }

    [Fact]
    public void ContentNarrowerThanTheViewStaysAtTheLeft()
    {
        using var host = new HeadlessHost();
        var view = UiKit.Box(UiKit.Canvas(host.Engine).SceneObject, "levels", 100f, 100f, 400f, 100f);
        var scroll = view.AddComponent<ScrollView>();
        var content = UiKit.Box(view, "content", 30f, 0f, 200f, 100f);
        scroll.Content = content;

        host.Drag(new Vector2(300f, 150f), new Vector2(100f, 150f));

        // Content 200 wide in a view of 400 leaves nothing to scroll. It lies at the view's left
        // edge, so neither the drag nor the offset of 30 it was built with shows.
        Assert.Equal(100f, host.Engine.Ui.ScreenRectOf(content).X);
    }
}
