using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.UI;

namespace Gravesteel.Engine.Tests.UI;

public sealed class FocusNavigationTests
{
    private sealed class Menu
    {
        public Menu(HeadlessHost host)
        {
            // Built as one batch, as scene code is: the scope sees its default button on first show.
            host.Engine.Build(() => Build(host));
        }

        private void Build(HeadlessHost host)
        {
            var canvas = UiKit.Canvas(host.Engine).SceneObject;
            Panel = UiKit.Box(canvas, "Menu", 0f, 0f, 1280f, 720f);
            Scope = Panel.AddComponent<UiLayer>();

            // Two rows: Play on top, Settings and Quit below it, left to right.
            Quit = UiKit.Button(Panel, "Quit", 700f, 400f, 200f, 60f, Clicks);
            Play = UiKit.Button(Panel, "Play", 500f, 200f, 200f, 60f, Clicks);
            Settings = UiKit.Button(Panel, "Settings", 400f, 400f, 200f, 60f, Clicks);
            Scope.DefaultButton = Play;

            Popup = UiKit.Box(Panel, "Popup", 300f, 100f, 600f, 400f);
            Popup.AddComponent<UiLayer>();
            Ok = UiKit.Button(Popup, "Ok", 500f, 300f, 200f, 60f, Clicks);
            Popup.SetActive(false);
        }

        public List<string> Clicks { get; } = [];

        public Gravesteel.Engine.Objects.SceneObject Panel { get; private set; } = null!;

        public UiLayer Scope { get; private set; } = null!;

        public Button Play { get; private set; } = null!;

        public Button Settings { get; private set; } = null!;

        public Button Quit { get; private set; } = null!;

        public Gravesteel.Engine.Objects.SceneObject Popup { get; private set; } = null!;

        public Button Ok { get; private set; } = null!;
    }

    [Fact]
    public void TheMainButtonHasTheFocusOnFirstShowAndEnterPressesIt()
    {
        using var host = new HeadlessHost();
        var menu = new Menu(host);

        Assert.Same(menu.Play, host.Engine.Ui.Navigation.FocusedButton);
        Assert.True(menu.Play.IsFocused);
        host.Press(Key.Enter);
        Assert.Equal(["Play"], menu.Clicks);
    }

    [Theory]
    [InlineData(Key.Tab, new[] { "Settings", "Quit", "Play" })]
    [InlineData(Key.Down, new[] { "Settings", "Quit", "Play" })]
    [InlineData(Key.Up, new[] { "Quit", "Settings", "Play" })]
    public void KeysWalkTheButtonsInReadingOrderAndWrapAround(Key key, string[] expected)
    {
        using var host = new HeadlessHost();
        var menu = new Menu(host);
        var seen = new List<string>();
        foreach (var _ in expected)
        {
            host.Press(key);
            seen.Add(host.Engine.Ui.Navigation.FocusedButton!.SceneObject.Name);
        }

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void TheGamepadWalksPressesAndBacksOutAsEscape()
    {
        using var host = new HeadlessHost();
        var menu = new Menu(host);
        var buttons = new bool[Enum.GetValues<GamepadButton>().Length];

        void Tap(GamepadButton button)
        {
            buttons[(int)button] = true;
            host.Engine.Input.SetGamepad(true, default, buttons);
            host.Step();
            buttons[(int)button] = false;
            host.Engine.Input.SetGamepad(true, default, buttons);
        }

        Tap(GamepadButton.DPadDown);
        Assert.Same(menu.Settings, host.Engine.Ui.Navigation.FocusedButton);
        Tap(GamepadButton.South);
        Assert.Equal(["Settings"], menu.Clicks);

        buttons[(int)GamepadButton.East] = true;
        host.Engine.Input.SetGamepad(true, default, buttons);
        host.Step();
        Assert.True(host.Engine.Input.WasPressed(Key.Escape));
    }

    [Fact]
    public void APopupTakesTheKeysAndGivesThemBackWhenItCloses()
    {
        using var host = new HeadlessHost();
        var menu = new Menu(host);
        host.Press(Key.Down);
        Assert.Same(menu.Settings, host.Engine.Ui.Navigation.FocusedButton);

        menu.Popup.SetActive(true);
        host.Press(Key.Tab);
        Assert.Same(menu.Ok, host.Engine.Ui.Navigation.FocusedButton);
        host.Press(Key.Tab);
        Assert.Same(menu.Ok, host.Engine.Ui.Navigation.FocusedButton);

        menu.Popup.SetActive(false);
        Assert.Same(menu.Settings, host.Engine.Ui.Navigation.FocusedButton);
    }

    [Fact]
    public void OutsideAnyScopeTheKeysAreLeftToTheGame()
    {
        using var host = new HeadlessHost();
        var menu = new Menu(host);
        menu.Panel.SetActive(false);

        host.Press(Key.Enter);
        Assert.Null(host.Engine.Ui.Navigation.FocusedButton);
        Assert.Empty(menu.Clicks);
    }

    [Fact]
    public void DisabledButtonsAreSkipped()
    {
        using var host = new HeadlessHost();
        var menu = new Menu(host);
        menu.Settings.Interactable = false;

        host.Press(Key.Tab);
        Assert.Same(menu.Quit, host.Engine.Ui.Navigation.FocusedButton);
    }
}
