/*
 * Drives the controls panel as a player would, with clicks, keys and pad buttons on a headless
 * host, and compares its captions and status line with the bindings behind it. The constructor
 * loads the main menu, builds the panel on the menu's canvas and opens it over the settings, so
 * each test starts with the panel open and idle. A click on a key or pad button starts a wait that
 * captures input; the next fitting press binds, Esc cancels, and reset or close also ends it. The
 * tests check that the capture is let go each time, since later presses would otherwise be lost.
 */
using System.Numerics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Platform.Controls;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Menu;

namespace Gravesteel.Game.Tests.Controls;

public sealed class ControlsPanelTests : IDisposable
{
    /// <summary>
    /// Size of a full pad state. PressPad uses the button's number as an index, so the enum values
    /// must run from zero without gaps.
    /// </summary>
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    private readonly HeadlessHost host;
    /// <summary>
    /// The same object goes to the game's services, so a test can change bindings behind the panel
    /// and read what the panel changed.
    /// </summary>
    private readonly ControlBindings bindings = new();
    private readonly ControlsPanel panel;

    public ControlsPanelTests()
    {
        host = new HeadlessHost(GameScenes.Create(new GameServices { Bindings = bindings, DailyRewards = DailyRewardSettings.Offline }));
        // The saved values are written before the scene loads, so that the menu finds them when it
        // starts.
        host.Store.SetInt(SaveKeys.PrivacyPolicy, 1);
        host.Store.SetInt(SaveKeys.AppOpened, 3);
        host.Store.SetString(SaveKeys.PlayerName, "Tester");
        host.LoadScene(MainMenuScene.Name);
        host.Step();
        // The instance is set by the scene, so it can be read only after the menu has been loaded.
        var menu = MainMenuManager.Instance!;
        panel = ControlsPanelBuilder.Build(host.Engine, menu.mainCanvas!);

        // Opened from the settings panel, as the player reaches it.
        menu.settingsPanel!.SetActive(true);
        host.Step();
        panel.Open();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The panel's button and caption arrays follow the numbers of GameAction, so an action's
    /// number is its row.
    /// </summary>
    private int Row(GameAction action) => (int)action;

    private string KeyCaption(GameAction action) => panel.keyCaptions[Row(action)]!.Text;

    private string PadCaption(GameAction action) => panel.padCaptions[Row(action)]!.Text;

    [Fact]
    public void It_opens_hidden_on_top_of_the_settings_with_every_binding_shown()
    {
        Assert.True(panel.IsOpen);
        Assert.Same(panel.SceneObject.GetComponent<UiLayer>(), host.Engine.Ui.Layers.Top);
        // Focus must start on the first row; the test that uses only the keyboard counts its steps
        // from there.
        Assert.Same(panel.keyButtons[0], host.Engine.Ui.Navigation.FocusedControl);
        Assert.Equal("J / Space", KeyCaption(GameAction.Attack));
        Assert.Equal("A", PadCaption(GameAction.Attack));
        // Pause has one key by default, so its caption shows no second key and no slash.
        Assert.Equal("Esc", KeyCaption(GameAction.Pause));
        Assert.Equal(ControlsPanel.IdleText, panel.Status);
    }

    [Fact]
    public void A_click_on_a_key_button_waits_for_a_key_and_binds_it()
    {
        host.Click(panel.keyButtons[Row(GameAction.Attack)]!);
        Assert.Equal(GameAction.Attack, panel.WaitingFor);
        Assert.Equal("Press a key for ATTACK — Esc cancels", panel.Status);

        host.Press(Key.L);

        Assert.Null(panel.WaitingFor);
        Assert.Equal(Key.L, bindings.KeyOf(GameAction.Attack));
        Assert.Equal("L / Space", KeyCaption(GameAction.Attack));
        Assert.Equal("Attack now uses L", panel.Status);
    }

    [Fact]
    public void A_key_another_action_has_is_swapped_and_the_line_says_so()
    {
        host.Click(panel.keyButtons[Row(GameAction.Attack)]!);
        host.Press(Key.K);

        Assert.Equal("K / Space", KeyCaption(GameAction.Attack));
        Assert.Equal("J / L-Ctrl", KeyCaption(GameAction.Dodge));
        Assert.Equal("K was Dodge's key; Dodge now uses J", panel.Status);
    }

    [Fact]
    public void Esc_cancels_the_wait_without_closing_the_panel_or_changing_a_key()
    {
        host.Click(panel.keyButtons[Row(GameAction.Dodge)]!);
        // Esc is both the cancel key and the way back. During a wait the capture must take it
        // first, or one press would cancel and close the panel together.
        host.Press(Key.Escape);

        Assert.True(panel.IsOpen);
        Assert.Null(panel.WaitingFor);
        Assert.False(host.Engine.Input.Capturing);
        Assert.Equal("K / L-Ctrl", KeyCaption(GameAction.Dodge));
        Assert.StartsWith("Cancelled", panel.Status);

        // Not waiting any more, Esc is the way back again.
        host.Press(Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.True(MainMenuManager.Instance!.settingsPanel!.ActiveSelf);
    }

    [Fact]
    public void With_the_keys_alone_enter_starts_the_wait_and_the_next_enter_is_the_key_not_a_press()
    {
        // The focus starts on the first row's key button: move down to Attack's.
        for (var i = 0; i < Row(GameAction.Attack); i++)
        {
            // One press moves the focus down one row, so the row number of Attack is also the
            // number of presses.
            host.Press(Key.Down);
        }

        Assert.Same(panel.keyButtons[Row(GameAction.Attack)], host.Engine.Ui.Navigation.FocusedControl);
        host.Press(Key.Enter);
        Assert.Equal(GameAction.Attack, panel.WaitingFor);

        // Attack's button still has the focus, so an Enter that got past the capture would press
        // it again. As the captured key it replaces J and leaves Space in the second slot.
        host.Press(Key.Enter);

        Assert.Null(panel.WaitingFor);
        Assert.Equal("Enter / Space", KeyCaption(GameAction.Attack));
        Assert.True(panel.IsOpen);
    }

    [Fact]
    public void The_pad_column_binds_a_pad_button_swapping_it_and_ignores_keys_but_esc()
    {
        host.Click(panel.padButtons[Row(GameAction.Attack)]!);
        Assert.True(panel.WaitingForPad);

        // A key other than Esc must neither end a wait for a pad button nor be bound: the panel
        // still waits, and Q belongs to no action.
        host.Press(Key.Q);
        Assert.Equal(GameAction.Attack, panel.WaitingFor);
        Assert.Null(bindings.ActionOf(Key.Q));

        // East, the pad's back button, is the binding here: it closes nothing.
        PressPad(GamepadButton.East);

        Assert.True(panel.IsOpen);
        Assert.Equal(GamepadButton.East, bindings.ButtonOf(GameAction.Attack));
        Assert.Equal(GamepadButton.South, bindings.ButtonOf(GameAction.Dodge));
        Assert.Equal("B", PadCaption(GameAction.Attack));
        Assert.Equal("A", PadCaption(GameAction.Dodge));
        Assert.Equal("B was Dodge's button; Dodge now uses A", panel.Status);
    }

    [Fact]
    public void Reset_puts_every_default_back_and_back_closes()
    {
        bindings.Bind(GameAction.Attack, Key.K);
        bindings.Bind(GameAction.Sprint, GamepadButton.LeftShoulder);
        // The panel did not make these two changes itself; after a frame its captions must show
        // them all the same.
        host.Step();
        Assert.Equal("K / Space", KeyCaption(GameAction.Attack));

        // Leaves a wait open on purpose, so that the click on Reset has to end the wait and
        // release the input as well as restore the defaults.
        host.Click(panel.keyButtons[Row(GameAction.MoveUp)]!);
        host.Click(panel.SceneObject.FindChild("Box")!.FindChild("Reset")!);

        Assert.Null(panel.WaitingFor);
        Assert.False(host.Engine.Input.Capturing);
        Assert.Equal("J / Space", KeyCaption(GameAction.Attack));
        Assert.Equal("RB", PadCaption(GameAction.Sprint));
        Assert.Equal(ControlsPanel.ResetText, panel.Status);

        host.Click(panel.SceneObject.GetComponent<UiLayer>()!.BackButton!);
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void Closing_while_waiting_lets_the_next_key_through()
    {
        host.Click(panel.keyButtons[Row(GameAction.Attack)]!);
        panel.Close();
        host.Step();

        Assert.False(host.Engine.Input.Capturing);
        // Had the closed panel kept the capture, this key would be swallowed or bound. It must
        // arrive as a plain press and leave Attack on J.
        host.Engine.Input.KeyDown(Key.L);
        host.Step();
        Assert.True(host.Engine.Input.WasPressed(Key.L));
        Assert.Equal(Key.J, bindings.KeyOf(GameAction.Attack));
    }

    /// <summary>
    /// SetGamepad takes the state of the whole pad, so a press needs two frames: one with the
    /// button down and one with all up. Without the second, the button would stay held and a later
    /// press would not be a new one.
    /// </summary>
    private void PressPad(GamepadButton button)
    {
        var buttons = new bool[ButtonCount];
        buttons[(int)button] = true;
        host.Engine.Input.SetGamepad(true, Vector2.Zero, buttons);
        host.Step();
        host.Engine.Input.SetGamepad(true, Vector2.Zero, new bool[ButtonCount]);
        host.Step();
    }
}
