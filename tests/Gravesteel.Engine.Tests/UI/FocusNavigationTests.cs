/*
 * Checks how focus moves between UI controls by keyboard, gamepad and mouse, and where it goes
 * when layers or controls appear and disappear. Most tests build a Menu, a three-button layer with
 * a hidden popup layer inside it, then send input through the HeadlessHost and read the result
 * with Focused. Button presses are recorded by name in Menu.Clicks, so a test can tell a focus
 * move from a press. Tests that need another layout build it inside Engine.Build, so that a layer
 * is complete when it is first shown. Expected targets follow from the button rectangles, so
 * moving a button in Menu can change the outcome of several tests.
 */
using System.Numerics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;

namespace Gravesteel.Engine.Tests.UI;

public sealed class FocusNavigationTests
{
    private sealed class Menu
    {
        public Menu(HeadlessHost host)
        {
            // Built as one batch, as scene code is: the layer sees its default button when it is first shown.
            host.Engine.Build(() => Build(host));
        }

        private void Build(HeadlessHost host)
        {
            // Control positions are relative to the parent. Panel sits at 0,0, so its buttons'
            // numbers are also screen positions, while those in Popup are shifted by 300,100.
            var canvas = UiKit.Canvas(host.Engine).SceneObject;
            Panel = UiKit.Box(canvas, "Menu", 0f, 0f, 1280f, 720f);
            Layer = Panel.AddComponent<UiLayer>();

            // Two rows: Play on top, Settings and Quit below it, left to right; built out of reading order.
            Quit = UiKit.Button(Panel, "Quit", 700f, 400f, 200f, 60f, Clicks);
            Play = UiKit.Button(Panel, "Play", 500f, 200f, 200f, 60f, Clicks);
            Settings = UiKit.Button(Panel, "Settings", 400f, 400f, 200f, 60f, Clicks);
            Layer.DefaultButton = Play;

            Popup = UiKit.Box(Panel, "Popup", 300f, 100f, 600f, 400f);
            var popupLayer = Popup.AddComponent<UiLayer>();
            Ok = UiKit.Button(Popup, "Ok", 500f, 300f, 200f, 60f, Clicks);
            Cancel = UiKit.Button(Popup, "Cancel", 300f, 300f, 150f, 60f, Clicks);
            // Closing is the listener's work, not the layer's: Escape or the gamepad's East
            // presses BackButton, and that press hides the popup. Without this listener the popup
            // would stay open.
            Cancel.OnClick.AddListener(() => Popup.SetActive(false));
            popupLayer.DefaultButton = Ok;
            popupLayer.BackButton = Cancel;
            // Hidden before the batch ends, so the popup does not take the focus from Play at the
            // start. Tests show it when they need it.
            Popup.SetActive(false);
        }

        /// <summary>
        /// Initialised before the constructor body runs, so Build can already hand this list to the
        /// buttons.
        /// </summary>
        public List<string> Clicks { get; } = [];

        /// <summary>
        /// Null until Build has run. Tests read these properties straight after construction, which
        /// relies on Engine.Build running its callback before it returns.
        /// </summary>
        public SceneObject Panel { get; private set; } = null!;

        public UiLayer Layer { get; private set; } = null!;

        public Button Play { get; private set; } = null!;

        public Button Settings { get; private set; } = null!;

        public Button Quit { get; private set; } = null!;

        public SceneObject Popup { get; private set; } = null!;

        public Button Ok { get; private set; } = null!;

        public Button Cancel { get; private set; } = null!;
    }

    /// <summary>
    /// Typed as Component because a Button or an InputField can hold the focus; null when nothing
    /// does.
    /// </summary>
    private static Component? Focused(HeadlessHost host) => host.Engine.Ui.Navigation.FocusedControl;

    [Fact]
    public void TheMainButtonHasTheFocusWhenShownAndEnterPressesIt()
    {
        using var host = new HeadlessHost();
        var menu = new Menu(host);

        Assert.Same(menu.Play, Focused(host));
        Assert.True(menu.Play.IsFocused);
        host.Press(Key.Enter);
        Assert.Equal(["Play"], menu.Clicks);

        // Shown again later, the layer starts from its main button again, not where the focus was left.
        host.Press(Key.Tab);
        // Tab has just moved the focus to Settings, so finding Play after the hide and show proves
        // a fresh start.
        menu.Panel.SetActive(false);
        menu.Panel.SetActive(true);
        Assert.Same(menu.Play, Focused(host));
    }

    /// <summary>
    /// Reading order is Play, Settings, Quit: upper row first, then left to right. Starting on
    /// Play, Tab wraps on its third press, while Shift+Tab wraps on its first, straight to Quit.
    /// Both rows end back on Play.
    /// </summary>
    [Theory]
    [InlineData(Key.Tab, false, new[] { "Settings", "Quit", "Play" })]
    [InlineData(Key.Tab, true, new[] { "Quit", "Settings", "Play" })]
    public void TabWalksTheControlsInReadingOrderAndWrapsAround(Key key, bool shift, string[] expected)
    {
        using var host = new HeadlessHost();
        var menu = new Menu(host);
        if (shift)
        {
            // Hold leaves Shift down during all the presses in the loop below.
            host.Hold(Key.LeftShift);
        }

        var seen = new List<string>();
        // Only the number of expected names matters here: one key press for each.
        foreach (var _ in expected)
        {
            host.Press(key);
            seen.Add(Focused(host)!.SceneObject.Name);
        }

        Assert.Equal(expected, seen);
    }

    // From Play (centre 600,230): Down reaches Settings (500,430) before Quit (800,430), the one less to the side.
    [Theory]
    [InlineData(new[] { Key.Down }, "Settings")]
    [InlineData(new[] { Key.Down, Key.Right }, "Quit")]
    [InlineData(new[] { Key.Down, Key.Right, Key.Up }, "Play")]
    [InlineData(new[] { Key.Up }, "Play")]
    [InlineData(new[] { Key.Down, Key.Left }, "Settings")]
    [InlineData(new[] { Key.Down, Key.Down }, "Settings")]
    public void ArrowsMoveToTheNearestControlThatWayAndStopAtTheEdge(Key[] keys, string expected)
    {
        using var host = new HeadlessHost();
        var menu = new Menu(host);
        // For Down, Right, Up the focus goes Play, Settings, Quit, Play. Arrows do not wrap as Tab
        // does: Up from Play, or Left or Down from Settings, finds no control that way and leaves
        // the focus in place.
        foreach (var key in keys)
        {
            host.Press(key);
        }

        Assert.Equal(expected, Focused(host)!.SceneObject.Name);
    }

    [Fact]
    public void RightAtTheEndOfARowDoesNotLeapToACornerFarAboveIt()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        Button last = null!;
        host.Engine.Build(() =>
        {
            var panel = UiKit.Box(UiKit.Canvas(host.Engine).SceneObject, "Panel", 0f, 0f, 1280f, 720f);
            // Last has its centre at 1100,600 and Close at 1180,50. Close is therefore 80 to the
            // right but 550 up: too far off the axis for Right, yet a fair target for Up.
            last = UiKit.Button(panel, "Last", 1000f, 560f, 200f, 80f, clicks);
            UiKit.Button(panel, "Close", 1150f, 20f, 60f, 60f, clicks);
            panel.AddComponent(new UiLayer { DefaultButton = last });
        });

        host.Press(Key.Right);
        Assert.Same(last, Focused(host));
        host.Press(Key.Up);
        Assert.Equal("Close", Focused(host)!.SceneObject.Name);
    }

    [Fact]
    public void TheGamepadMovesPressesAndBacksOut()
    {
        using var host = new HeadlessHost();
        var menu = new Menu(host);
        // Indexed by the enum's numeric value, so the length is enough only while those values
        // stay below the number of GamepadButton members.
        var buttons = new bool[Enum.GetValues<GamepadButton>().Length];

        // One step with the button down and one with it up, so each tap is a full press and
        // release and the next tap starts with no button held.
        void Tap(GamepadButton button)
        {
            buttons[(int)button] = true;
            host.Engine.Input.SetGamepad(true, default, buttons);
            host.Step();
            buttons[(int)button] = false;
            host.Engine.Input.SetGamepad(true, default, buttons);
            host.Step();
        }

        Tap(GamepadButton.DPadDown);
        Assert.Same(menu.Settings, Focused(host));
        Tap(GamepadButton.South);
        Assert.Equal(["Settings"], menu.Clicks);

        // Opened directly, not by a button, so the only clicks recorded are Settings from South
        // and then Cancel from East, which presses the popup's BackButton.
        menu.Popup.SetActive(true);
        Tap(GamepadButton.East);
        Assert.False(menu.Popup.ActiveSelf);
        Assert.Equal(["Settings", "Cancel"], menu.Clicks);
    }

    [Fact]
    public void APopupTrapsTheFocusAndClosingItGivesItBackToTheControlThatOpenedIt()
    {
        using var host = new HeadlessHost();
        var menu = new Menu(host);
        // Settings opens the popup, so it is the control that must get the focus back at the end.
        menu.Settings.OnClick.AddListener(() => menu.Popup.SetActive(true));
        host.Press(Key.Tab);
        host.Press(Key.Enter);
        Assert.True(menu.Popup.ActiveSelf);
        Assert.Same(menu.Ok, Focused(host));

        // Tab cycles the popup's two buttons only.
        host.Press(Key.Tab);
        // Three Tabs from Ok give Cancel, Ok, Cancel. An odd count is needed to end on the other
        // button; an even one would end on Ok, as if Tab had done nothing.
        host.Press(Key.Tab);
        host.Press(Key.Tab);
        Assert.Same(menu.Cancel, Focused(host));

        // Escape presses Cancel through the popup layer's BackButton, and its listener hides the
        // popup.
        host.Press(Key.Escape);
        Assert.False(menu.Popup.ActiveSelf);
        Assert.Same(menu.Settings, Focused(host));
    }

    [Fact]
    public void APopupOpenedByAClickGivesTheFocusBackToTheClickedButton()
    {
        using var host = new HeadlessHost();
        var menu = new Menu(host);
        menu.Quit.OnClick.AddListener(() => menu.Popup.SetActive(true));
        // The focus was on Play before this click. Coming back to Quit afterwards shows that the
        // click itself moved the focus before the popup took it.
        host.Click(menu.Quit);
        Assert.Same(menu.Ok, Focused(host));

        host.Click(menu.Cancel);
        Assert.Same(menu.Quit, Focused(host));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APanelThatReplacesTheMenuGivesTheFocusBackWhenTheMenuReturns(bool byClick)
    {
        // The press hides the menu's own layer first, then shows the panel; its back does the reverse.
        using var host = new HeadlessHost();
        var menu = new Menu(host);
        var clicks = new List<string>();
        SceneObject page = null!;
        host.Engine.Build(() =>
        {
            // The page has its own canvas, outside Menu.Panel, so hiding the panel does not hide
            // it too.
            page = UiKit.Canvas(host.Engine, "Page").SceneObject;
            var back = UiKit.Button(page, "Back", 0f, 0f, 200f, 60f, clicks);
            // No DefaultButton is set; the test needs only BackButton, which Escape presses to run
            // the listener below.
            page.AddComponent(new UiLayer { BackButton = back });
            back.OnClick.AddListener(() =>
            {
                page.SetActive(false);
                menu.Panel.SetActive(true);
            });
            page.SetActive(false);
        });
        menu.Quit.OnClick.AddListener(() =>
        {
            // For a moment no layer is shown, so the way back to Quit has to survive that gap. A
            // panel hidden and shown outside a press starts from its default button instead, as
            // the first test checks.
            menu.Panel.SetActive(false);
            page.SetActive(true);
        });

        if (byClick)
        {
            host.Click(menu.Quit);
        }
        else
        {
            // Two Tabs go from Play through Settings to Quit, so both branches press the same
            // button and must end alike.
            host.Press(Key.Tab);
            host.Press(Key.Tab);
            host.Press(Key.Enter);
        }

        Assert.True(page.ActiveSelf);
        host.Press(Key.Escape);
        Assert.True(menu.Panel.ActiveSelf);
        Assert.Same(menu.Quit, Focused(host));
    }

    [Fact]
    public void WhenTheFocusedControlHidesTheNearestControlOfTheSameLayerTakesTheFocus()
    {
        using var host = new HeadlessHost();
        var menu = new Menu(host);
        host.Press(Key.Tab);
        Assert.Same(menu.Settings, Focused(host));

        // From Settings' place (500,430): Play (600,230) is nearer than Quit (800,430).
        menu.Settings.SceneObject.SetActive(false);
        // The new focus is read after a step has run. By distance Play is about 224 away and Quit
        // 300.
        host.Step();
        Assert.Same(menu.Play, Focused(host));
        Assert.False(menu.Settings.IsFocused);

        // Turning a control off counts like hiding it. Settings is hidden and Play is now off, so
        // Quit is the only button left.
        menu.Play.Interactable = false;
        host.Step();
        Assert.Same(menu.Quit, Focused(host));
    }

    [Fact]
    public void AHiddenMainButtonHandsTheFocusToTheControlStandingNearestItsPlace()
    {
        using var host = new HeadlessHost();
        var menu = new Menu(host);
        menu.Panel.SetActive(false);
        // Play is hidden while its panel is hidden too, so the layer comes up with its default
        // button already missing. It must then choose on being shown, since no step runs before
        // the check; a hidden button still supplies the place to measure from.
        menu.Play.SceneObject.SetActive(false);
        menu.Panel.SetActive(true);

        // Settings (500,430) is nearer Play's place (600,230) than Quit (800,430).
        Assert.Same(menu.Settings, Focused(host));
    }

    [Fact]
    public void DisabledButtonsAreSkipped()
    {
        using var host = new HeadlessHost();
        var menu = new Menu(host);
        // Settings would be next after Play in reading order, so landing on Quit shows that it was
        // passed over.
        menu.Settings.Interactable = false;

        host.Press(Key.Tab);
        Assert.Same(menu.Quit, Focused(host));
    }

    [Fact]
    public void OverALayerThatTakesNoFocusTheKeysAreLeftToTheGame()
    {
        using var host = new HeadlessHost();
        var menu = new Menu(host);
        // Set after the menu was shown with Play focused, so this must also drop a focus already
        // held. Enter then has no control to press and Clicks stays empty.
        menu.Layer.TakesFocus = false;

        host.Press(Key.Tab);
        host.Press(Key.Enter);
        Assert.Null(Focused(host));
        Assert.False(menu.Play.IsFocused);
        Assert.Empty(menu.Clicks);
    }

    [Fact]
    public void ATextFieldIsReachedWithTabAndEnterEndsItsEditWithoutPressingAnything()
    {
        using var host = new HeadlessHost();
        var menu = new Menu(host);
        var edits = new List<string>();
        InputField field = null!;
        host.Engine.Build(() =>
        {
            // At y 520 the field lies below both button rows, which makes it last in reading
            // order: the third Tab from Play.
            var box = UiKit.Box(menu.Panel, "Name", 400f, 520f, 500f, 60f);
            field = box.AddComponent<InputField>();
            field.OnEndEdit.AddListener(edits.Add);
        });

        host.Press(Key.Tab);
        host.Press(Key.Tab);
        host.Press(Key.Tab);
        Assert.Same(field, Focused(host));
        // A field has two states: the ring follows navigation focus, while IsFocused means its
        // text is being edited. Reaching it by Tab starts both; Enter ends only the edit, which is
        // why Focused still returns the field below.
        Assert.True(field.HasFocusRing);
        Assert.True(field.IsFocused);

        // No step runs between the typing and Enter, so the characters must be applied before the
        // key ends the edit, or the listener would not get the whole "Bo".
        host.Engine.Input.Type('B');
        host.Engine.Input.Type('o');
        host.Press(Key.Enter);
        Assert.Equal(["Bo"], edits);
        Assert.False(field.IsFocused);
        Assert.Same(field, Focused(host));
        Assert.Empty(menu.Clicks);

        // Enter again edits again; Tab leaves the field for the next control.
        host.Press(Key.Enter);
        Assert.True(field.IsFocused);
        // The field is last in reading order, so Tab ends the edit and wraps to Play.
        host.Press(Key.Tab);
        Assert.False(field.IsFocused);
        Assert.Same(menu.Play, Focused(host));
    }

    [Fact]
    public void EscInATextFieldOnlyEndsTheEdit()
    {
        using var host = new HeadlessHost();
        var menu = new Menu(host);
        InputField field = null!;
        // Added while the popup is still hidden, so the layer is shown with the field already in
        // place.
        host.Engine.Build(() => field = UiKit.Box(menu.Popup, "Field", 400f, 200f, 300f, 60f).AddComponent<InputField>());
        menu.Popup.SetActive(true);
        host.Click(field);
        Assert.True(field.IsFocused);

        host.Press(Key.Escape);
        Assert.False(field.IsFocused);
        Assert.True(menu.Popup.ActiveSelf);

        // With no edit left to end, this second Escape reaches the layer and presses Cancel, which
        // closes the popup.
        host.Press(Key.Escape);
        Assert.False(menu.Popup.ActiveSelf);
    }

    [Fact]
    public void FocusingAControlInAScrollViewBringsItIntoView()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        ScrollView view = null!;
        var buttons = new List<Button>();
        host.Engine.Build(() =>
        {
            var canvas = UiKit.Canvas(host.Engine).SceneObject;
            var panel = UiKit.Box(canvas, "Panel", 0f, 0f, 1280f, 720f);
            panel.AddComponent<UiLayer>();
            var viewObject = UiKit.Box(panel, "View", 100f, 100f, 600f, 200f);
            view = viewObject.AddComponent<ScrollView>();
            // The content is 2000 wide in a 600 wide view, so it can scroll by 1400. Item 9 covers
            // 1800 to 1980 of it, far outside the view until scrolled.
            var content = UiKit.Box(viewObject, "Content", 0f, 0f, 2000f, 200f);
            view.Content = content;
            for (var i = 0; i < 10; i++)
            {
                buttons.Add(UiKit.Button(content, "Item " + i, i * 200f, 0f, 180f, 200f, clicks));
            }
        });

        // Nine moves take the focus from item 0 to item 9. Items beyond the view's edge must stay
        // reachable, or the focus would stop at the last visible one.
        for (var i = 0; i < 9; i++)
        {
            host.Press(Key.Right);
        }

        var shown = host.Engine.Ui.ScreenRectOf(view.SceneObject);
        var last = host.Engine.Ui.ScreenRectOf(buttons[9].SceneObject);
        Assert.Same(buttons[9], Focused(host));
        // The small tolerance absorbs float rounding in the scrolled position.
        Assert.True(last.X >= shown.X - 0.01f && last.Right <= shown.Right + 0.01f, $"item 9 at {last.X}..{last.Right}, view {shown.X}..{shown.Right}");

        // Tab wraps from the last item to the first, so the view has to scroll all the way back to
        // position 0.
        host.Press(Key.Tab);
        var first = host.Engine.Ui.ScreenRectOf(buttons[0].SceneObject);
        Assert.Same(buttons[0], Focused(host));
        Assert.Equal(shown.X, first.X, 2);
        Assert.Equal(0f, view.NormalizedPosition, 3);
    }

    /// <summary>
    /// Wheel up and wheel right both move the view forward, and wheel down moves it back; direction
    /// is the expected sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1)]
    [InlineData(1f, 0f, 1)]
    [InlineData(0f, -1f, -1)]
    public void TheWheelScrollsTheViewUnderThePointer(float x, float y, int direction)
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        ScrollView view = null!;
        host.Engine.Build(() =>
        {
            var canvas = UiKit.Canvas(host.Engine).SceneObject;
            var viewObject = UiKit.Box(canvas, "View", 100f, 100f, 600f, 200f);
            view = viewObject.AddComponent<ScrollView>();
            var content = UiKit.Box(viewObject, "Content", 0f, 0f, 1400f, 200f);
            view.Content = content;
            UiKit.Button(content, "Item", 0f, 0f, 1400f, 200f, clicks);
        });
        // The middle leaves room both ways, so no case is cut short at an end of the range.
        view.NormalizedPosition = 0.5f;

        host.Engine.Input.PointerMove(new Vector2(300f, 200f));
        host.Engine.Input.Scroll(new Vector2(x, y));
        host.Step();
        // Content 1400 less view 600 leaves 800 to scroll, and NormalizedPosition is a fraction of
        // that range; dividing ScrollStep by 800 turns one wheel notch into that fraction.
        Assert.Equal(0.5f + (direction * UiSystem.ScrollStep / 800f), view.NormalizedPosition, 4);

        // Away from the view the wheel moves nothing.
        host.Engine.Input.PointerMove(new Vector2(1000f, 600f));
        host.Engine.Input.Scroll(new Vector2(x, y));
        host.Step();
        Assert.Equal(0.5f + (direction * UiSystem.ScrollStep / 800f), view.NormalizedPosition, 4);
        Assert.Empty(clicks);
    }
}
