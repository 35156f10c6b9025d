/*
 * Checks how pointer input reaches buttons: which object under the pointer receives it, when a
 * press and release count as a click, and how click listeners and state colours follow. Tests
 * build canvases, buttons and boxes with UiKit on a headless host, feed in pointer events, and
 * read the `clicks` list to which each UiKit button adds its name. Most go through the host, which
 * also steps the engine; those that call Engine.Input themselves must call Step before the event
 * takes effect.
 */
using System.Numerics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;

namespace Gravesteel.Engine.Tests.UI;

public sealed class ButtonTests
{
    /// <summary>
    /// The listener notes the frame in which it ran; it must equal the frame count after the click,
    /// so the click was not put off to a later frame. The extra step shows that it isn't delivered
    /// twice.
    /// </summary>
    [Fact]
    public void PressAndReleaseOnAButtonClicksItOnceDuringTheInputStep()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UiKit.Canvas(host.Engine);
        var play = UiKit.Button(canvas.SceneObject, "Play", 100f, 100f, 200f, 80f, clicks);
        long clickFrame = -1;
        play.OnClick.AddListener(() => clickFrame = host.Time.FrameCount);

        host.Click(play);

        Assert.Equal(["Play"], clicks);
        Assert.Equal(host.Time.FrameCount, clickFrame);
        host.Step();
        Assert.Equal(["Play"], clicks);
    }

    /// <summary>
    /// Needs no engine step: Handle acts within the call. The press alone must not click; the
    /// release does.
    /// </summary>
    [Fact]
    public void EventsHandedStraightToTheUiClickToo()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var play = UiKit.Button(UiKit.Canvas(host.Engine).SceneObject, "Play", 100f, 100f, 200f, 80f, clicks);
        var centre = host.Engine.Ui.ScreenRectOf(play.SceneObject).Center;

        host.Engine.Ui.Handle(new InputEvent(InputEventKind.PointerDown, centre, Key.None, '\0'));
        Assert.Empty(clicks);
        host.Engine.Ui.Handle(new InputEvent(InputEventKind.PointerUp, centre, Key.None, '\0'));

        Assert.Equal(["Play"], clicks);
    }

    /// <summary>
    /// Every case ends with Play not clicked, for a different reason: it can't be hit at all,
    /// something else is hit first, or the press and release don't both belong to it.
    /// </summary>
    [Theory]
    [InlineData("not interactable")]
    [InlineData("hidden")]
    [InlineData("parent hidden")]
    [InlineData("canvas hidden")]
    [InlineData("covered by a later sibling")]
    [InlineData("covered by a child")]
    [InlineData("released on another widget")]
    [InlineData("released outside")]
    [InlineData("turned off between press and release")]
    [InlineData("hidden between press and release")]
    [InlineData("covered between press and release")]
    [InlineData("pressed elsewhere, released on it")]
    public void AClickIsRefused(string situation)
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UiKit.Canvas(host.Engine);
        var panel = UiKit.Box(canvas.SceneObject, "panel", 0f, 0f, 1280f, 720f);
        var play = UiKit.Button(panel, "Play", 100f, 100f, 200f, 80f, clicks);
        var quit = UiKit.Button(panel, "Quit", 100f, 300f, 200f, 80f, clicks);
        // Taken before the switch, while everything is still shown, so that cases which hide the
        // button can still aim at the spot where it was.
        var centre = host.Engine.Ui.ScreenRectOf(play.SceneObject).Center;

        // Kept as a delegate so that each case chooses when the cover appears: before the click,
        // or between press and release. The box encloses the whole Play button and is added to the
        // panel after it, which puts it on top.
        var cover = () => UiKit.Box(panel, "cover", 50f, 50f, 400f, 200f).AddComponent<Image>();

        switch (situation)
        {
            case "not interactable":
                play.Interactable = false;
                host.Click(play);
                break;
            case "hidden":
                play.SceneObject.SetActive(false);
                host.Click(centre);
                break;
            case "parent hidden":
                panel.SetActive(false);
                host.Click(centre);
                break;
            case "canvas hidden":
                canvas.SceneObject.SetActive(false);
                host.Click(centre);
                break;
            case "covered by a later sibling":
                cover();
                host.Click(centre);
                break;
            case "covered by a child":
                // The badge spans 50 to 150 across and 10 to 70 down in a button of 200 by 80, so
                // it contains the middle at (100, 40).
                UiKit.Button(play.SceneObject, "Badge", 50f, 10f, 100f, 60f, clicks);
                host.Click(centre);
                Assert.Equal(["Badge"], clicks);
                // The badge's own click is expected, so it is removed to let the shared check at
                // the end speak for Play only.
                clicks.Clear();
                break;
            case "released on another widget":
                host.PointerDown(centre);
                host.PointerUp(host.Engine.Ui.ScreenRectOf(quit.SceneObject).Center);
                break;
            case "released outside":
                host.PointerDown(centre);
                // This point lies on neither button.
                host.PointerUp(new Vector2(900f, 600f));
                break;
            case "turned off between press and release":
                host.PointerDown(centre);
                // Interactable has to hold at the release as well as at the press.
                play.Interactable = false;
                host.PointerUp(centre);
                break;
            case "hidden between press and release":
                host.PointerDown(centre);
                play.SceneObject.SetActive(false);
                // The button is shown again before the release, so only the press forgotten on
                // hiding can refuse this click.
                play.SceneObject.SetActive(true);
                host.PointerUp(centre);
                break;
            case "covered between press and release":
                host.PointerDown(centre);
                cover();
                host.PointerUp(centre);
                break;
            case "pressed elsewhere, released on it":
                host.PointerDown(new Vector2(900f, 600f));
                host.PointerUp(centre);
                break;
        }

        Assert.Empty(clicks);
    }

    /// <summary>
    /// The canvas with the higher order is added first, so going by order of addition would pick
    /// the wrong one. The later steps change the order and hide a canvas in mid-run, and the very
    /// next click must follow. `clicks` accumulates, so each check repeats the earlier names.
    /// </summary>
    [Fact]
    public void TheHigherSortOrderGetsThePointerFirstWhateverTheOrderCanvasesWereAdded()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var top = UiKit.ButtonOnCanvas(host.Engine, "top", 5, clicks);
        var bottom = UiKit.ButtonOnCanvas(host.Engine, "bottom", 0, clicks);
        var point = new Vector2(640f, 360f);

        host.Click(point);
        Assert.Equal(["top"], clicks);

        top.SceneObject.Parent!.GetComponent<Canvas>()!.SortOrder = -1;
        host.Click(point);
        Assert.Equal(["top", "bottom"], clicks);

        bottom.SceneObject.Parent!.SetActive(false);
        host.Click(point);
        Assert.Equal(["top", "bottom", "top"], clicks);
    }

    [Fact]
    public void EqualSortOrdersPutTheCanvasAddedLastOnTop()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        UiKit.ButtonOnCanvas(host.Engine, "first", 0, clicks);
        UiKit.ButtonOnCanvas(host.Engine, "second", 0, clicks);

        host.Click(new Vector2(10f, 10f));

        Assert.Equal(["second"], clicks);
    }

    /// <summary>
    /// Icon and label take the hit but have no click handler of their own, so the button that is
    /// their parent gets it.
    /// </summary>
    [Fact]
    public void APressOnAChildWithoutAHandlerBubblesToTheButtonAbove()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var play = UiKit.Button(UiKit.Canvas(host.Engine).SceneObject, "Play", 100f, 100f, 200f, 80f, clicks);
        var icon = UiKit.Box(play.SceneObject, "icon", 10f, 10f, 40f, 40f);
        icon.AddComponent<Image>();
        var label = UiKit.Box(play.SceneObject, "label", 60f, 10f, 100f, 40f).AddComponent<TextLabel>();
        // Labels are not raycast targets unless told to be, whereas the image above needs no such
        // line.
        label.RaycastTarget = true;

        host.Click(icon);
        host.Click(label);

        Assert.Equal(["Play", "Play"], clicks);
    }

    /// <summary>
    /// Both boxes cover the whole canvas and are added after the button, so either would take the
    /// click if it were a target. The image has to be switched off explicitly; the label is left as
    /// created.
    /// </summary>
    [Fact]
    public void ImagesThatAreNotRaycastTargetsLetThePointerThrough()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UiKit.Canvas(host.Engine);
        var play = UiKit.Button(canvas.SceneObject, "Play", 100f, 100f, 200f, 80f, clicks);
        UiKit.Box(canvas.SceneObject, "glow", 0f, 0f, 1280f, 720f).AddComponent<Image>().RaycastTarget = false;
        UiKit.Box(canvas.SceneObject, "caption", 0f, 0f, 1280f, 720f).AddComponent<TextLabel>();

        host.Click(play);

        Assert.Equal(["Play"], clicks);
    }

    /// <summary>
    /// The failing listener sits between two working ones, so "after" proves that the loop goes on
    /// past the exception.
    /// </summary>
    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillRun()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var play = UiKit.Button(UiKit.Canvas(host.Engine).SceneObject, "Play", 100f, 100f, 200f, 80f, clicks);
        play.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        play.OnClick.AddListener(() => clicks.Add("after"));

        host.Click(play);
        host.Step();

        Assert.Equal(["Play", "after"], clicks);
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "Button on \"Play\": click listener failed: InvalidOperationException: boom"));
    }

    /// <summary>
    /// In the first click `once` is removed before its turn and `later` is added too late to run.
    /// In the second, `later` runs once, from the first click's addition; the copy added during
    /// that click doesn't run in it. Removing `once` when it is already gone does no harm.
    /// </summary>
    [Fact]
    public void ListenersRemovedWhileFiringAreSkippedAndOnesAddedWaitForTheNextClick()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var play = UiKit.Button(UiKit.Canvas(host.Engine).SceneObject, "Play", 100f, 100f, 200f, 80f, clicks);
        // Held in variables because RemoveListener must be given the same delegate that was added.
        var later = () => clicks.Add("later");
        var once = () => clicks.Add("once");
        play.OnClick.AddListener(() =>
        {
            play.OnClick.RemoveListener(once);
            play.OnClick.AddListener(later);
        });
        play.OnClick.AddListener(once);

        host.Click(play);
        Assert.Equal(["Play"], clicks);

        host.Click(play);
        Assert.Equal(["Play", "Play", "later"], clicks);

        play.OnClick.RemoveAllListeners();
        host.Click(play);
        Assert.Equal(0, play.OnClick.ListenerCount);
        Assert.Equal(["Play", "Play", "later"], clicks);
    }

    /// <summary>
    /// Setting a colour or Interactable recolours the image at once, without a step, while a
    /// pointer move shows only after one. Pressed wins over hovered while both hold.
    /// </summary>
    [Fact]
    public void StateColoursGoToTheImageOnTheSameObject()
    {
        using var host = new HeadlessHost();
        var play = UiKit.Button(UiKit.Canvas(host.Engine).SceneObject, "Play", 100f, 100f, 200f, 80f, []);
        var image = play.SceneObject.GetComponent<Image>()!;
        play.NormalColour = new Colour(10, 10, 10);
        play.HoverColour = new Colour(20, 20, 20);
        play.PressedColour = new Colour(30, 30, 30);
        play.DisabledColour = new Colour(40, 40, 40);
        var centre = host.Engine.Ui.ScreenRectOf(play.SceneObject).Center;
        Assert.Equal(new Colour(10, 10, 10), image.Colour);

        host.Engine.Input.PointerMove(centre);
        host.Step();
        Assert.True(play.IsHovered);
        Assert.Equal(new Colour(20, 20, 20), image.Colour);

        host.PointerDown(centre);
        Assert.True(play.IsPressed);
        Assert.Equal(new Colour(30, 30, 30), image.Colour);

        host.PointerUp(centre);
        Assert.False(play.IsPressed);
        // After the release the pointer still rests on the button, so it has to move away before
        // the normal colour returns.
        host.Engine.Input.PointerMove(new Vector2(900f, 600f));
        host.Step();
        Assert.False(play.IsHovered);
        Assert.Equal(new Colour(10, 10, 10), image.Colour);

        play.Interactable = false;
        Assert.Equal(new Colour(40, 40, 40), image.Colour);
    }

    /// <summary>
    /// Whoever gets the press keeps the pointer until the release: a press on empty space is never
    /// consumed, while one on the button stays consumed as frames pass.
    /// </summary>
    [Fact]
    public void ThePointerIsReportedOverTheUiAndConsumedOnlyWhereATargetIs()
    {
        using var host = new HeadlessHost();
        var play = UiKit.Button(UiKit.Canvas(host.Engine).SceneObject, "Play", 100f, 100f, 200f, 80f, []);
        var centre = host.Engine.Ui.ScreenRectOf(play.SceneObject).Center;

        Assert.True(host.Engine.Ui.IsPointerOverUi(centre));
        Assert.False(host.Engine.Ui.IsPointerOverUi(new Vector2(900f, 600f)));
        Assert.Same(play.SceneObject, host.Engine.Ui.HitTest(centre));

        host.PointerDown(new Vector2(900f, 600f));
        Assert.False(host.Engine.Ui.PointerConsumed);
        host.PointerUp(new Vector2(900f, 600f));

        host.PointerDown(centre);
        Assert.True(host.Engine.Ui.PointerConsumed);
        host.Step();
        Assert.True(host.Engine.Ui.PointerConsumed);
        // Released away from the button, yet the frame that handles the release still counts as
        // consumed, because the press began on the UI. Only the following step clears it.
        host.Engine.Input.PointerUp(new Vector2(900f, 600f));
        host.Step();
        Assert.True(host.Engine.Ui.PointerConsumed);
        host.Step();
        Assert.False(host.Engine.Ui.PointerConsumed);
    }
}
