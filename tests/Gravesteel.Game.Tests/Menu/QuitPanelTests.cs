/*
 * Drives the main menu's quit question on a headless host and checks the layers, focus, log and
 * store after each press. The constructor loads the menu scene over a WatchedStore, then adds a
 * script that writes one tick per frame, so a running game can be told from a stopped one. Open
 * brings the question up by pointer, key or gamepad; a test then answers it and reads the results.
 * The level number and the analytics state are static and outlive a host, so they are reset both
 * before and after each test.
 */
using System.Numerics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Scenes;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Services;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Tests.Platform;

namespace Gravesteel.Game.Tests.MenuHub;

/// <summary>
/// Leaving the game from the main menu: QUIT on the page, or Esc there, asks "Quit Gravesteel?" with the focus on
/// QUIT; QUIT ends the run and nothing is written after; STAY, Esc or the gamepad's back button close the question.
/// </summary>
public sealed class QuitPanelTests : IDisposable
{
    private const string Ticks = "Test Ticks";

    private readonly WatchedStore store;
    private readonly HeadlessHost host;

    public QuitPanelTests()
    {
        AdditiveSceneManager.levelNumber = 0;
        AnalyticsInit.ForgetEarlierRun();
        var services = GameServices.Headless();
        var scenes = new SceneCatalogue();
        scenes.Add(1, MainMenuScene.Name, engine => MainMenuScene.Build(engine, services));
        store = new WatchedStore(new Log());
        host = new HeadlessHost(scenes, store);
        // The host needs the store when it is made, so the engine can only be handed over
        // afterwards. Until then Engine is null, and writes are counted but not listed as coming
        // after a quit.
        store.Engine = host.Engine;

        // A returning player: no profile or rate-us prompt over the page.
        store.SetInt(SaveKeys.AppOpened, 1);
        store.SetString(SaveKeys.PlayerName, "Tester");
        host.LoadScene(1);
        host.Step();
        host.Step();

        // Something of the scene that writes every frame, as a running game may: it must stop with the quit.
        host.Engine.Build(() => host.Engine.CreateObject("Ticker").AddComponent<TickWriter>());
        host.Step();
    }

    /// <summary>
    /// How a press reaches the menu. On the gamepad East both opens and closes the question, as Esc
    /// does on the keyboard, while South or Enter confirms the focused button.
    /// </summary>
    public enum Way
    {
        Pointer,
        Keys,
        Gamepad,
    }

    /// <summary>
    /// Read through the static instance at each use, so it is valid only once the menu scene has
    /// loaded.
    /// </summary>
    private MainMenuManager Menu => MainMenuManager.Instance!;

    private SceneObject Panel => Menu.quitPanel!;

    private UiLayer Layer => Panel.GetComponent<UiLayer>()!;

    /// <summary>
    /// Two buttons are named "Quit": this one on the page opens the question, the one in the
    /// panel's "Box" ends the run.
    /// </summary>
    private Button PageQuit => Menu.mainMenuPanel!.FindChild("Quit")!.GetComponent<Button>()!;

    private Button PanelButton(string name) => Panel.FindChild("Box")!.FindChild(name)!.GetComponent<Button>()!;

    public void Dispose()
    {
        host.Dispose();
        AdditiveSceneManager.levelNumber = 0;
        AnalyticsInit.ForgetEarlierRun();
    }

    [Theory]
    [InlineData(Way.Pointer)]
    [InlineData(Way.Keys)]
    [InlineData(Way.Gamepad)]
    public void TheQuestionOpensOverThePageWithTheFocusOnQuit(Way way)
    {
        Assert.Same(Menu.mainMenuPanel!.GetComponent<UiLayer>(), host.Engine.Ui.Layers.Top);

        Open(way);

        Assert.True(Panel.ActiveSelf);
        Assert.Same(Layer, host.Engine.Ui.Layers.Top);
        // QuitEndsTheRunAndNothingIsWrittenAfter relies on this focus: Enter and South confirm
        // QUIT there without moving first.
        Assert.Same(PanelButton("Quit"), host.Engine.Ui.Navigation.FocusedControl);
        Assert.False(host.Engine.QuitRequested);
        Assert.Equal("Quit Gravesteel?", Panel.FindChild("Box")!.FindChild("Title")!.GetComponent<TextLabel>()!.Text);
    }

    [Theory]
    [InlineData(Way.Pointer)]
    [InlineData(Way.Keys)]
    [InlineData(Way.Gamepad)]
    public void StayOrBackClosesTheQuestionAndTheGameGoesOn(Way way)
    {
        // Opened by key in each case, so only the way of closing varies.
        Open(Way.Keys);
        switch (way)
        {
            case Way.Pointer:
                host.Click(PanelButton("Stay"));
                break;
            case Way.Keys:
                host.Press(Key.Escape);
                break;
            case Way.Gamepad:
                Pad(GamepadButton.East);
                break;
        }

        Assert.False(Panel.ActiveSelf);
        Assert.False(host.Engine.QuitRequested);
        Assert.Same(Menu.mainMenuPanel!.GetComponent<UiLayer>(), host.Engine.Ui.Layers.Top);
        Assert.Same(PageQuit, host.Engine.Ui.Navigation.FocusedControl);

        // One frame must add exactly one tick, which shows that scripts still run after the
        // question closes.
        var ticks = store.GetInt(Ticks);
        host.Step();
        Assert.Equal(ticks + 1, store.GetInt(Ticks));
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.Message == QuitPanel.QuitLogLine);
    }

    [Theory]
    [InlineData(Way.Pointer)]
    [InlineData(Way.Keys)]
    [InlineData(Way.Gamepad)]
    public void QuitEndsTheRunAndNothingIsWrittenAfter(Way way)
    {
        Open(way);
        // Read before the answer, so the frames run by the answering press must not add a tick
        // either: the quit has to take hold before scripts get their turn.
        var ticks = store.GetInt(Ticks);
        switch (way)
        {
            case Way.Pointer:
                host.Click(PanelButton("Quit"));
                break;
            case Way.Keys:
                host.Press(Key.Enter);
                break;
            case Way.Gamepad:
                Pad(GamepadButton.South);
                break;
        }

        Assert.True(host.Engine.QuitRequested);
        // Exactly one entry: an answer handled twice would log the line twice.
        Assert.Single(host.LogCapture.Entries, e => e.Level == LogLevel.Information && e.Message == QuitPanel.QuitLogLine);

        // Frames a host might still run do nothing: no step of any script, no write, no clock.
        var writes = store.Writes;
        var frame = host.Engine.Time.FrameCount;
        host.Advance(1f);
        // This list reaches back to the quit request itself, while the write count below covers
        // only the second just advanced. A write of some other key during the answering press
        // would show only here.
        Assert.Empty(store.WrittenAfterQuit);
        Assert.Equal(writes, store.Writes);
        Assert.Equal(frame, host.Engine.Time.FrameCount);
        Assert.Equal(ticks, store.GetInt(Ticks));
    }

    [Fact]
    public void EscWithAPanelOverThePageClosesOnlyThatPanel()
    {
        host.Click(Menu.mainMenuPanel!.FindChild("Settings")!);
        Assert.True(Menu.settingsPanel!.ActiveSelf);

        host.Press(Key.Escape);

        Assert.False(Menu.settingsPanel.ActiveSelf);
        Assert.False(Panel.ActiveSelf);
        // With settings gone the page is on top again, so the same key now opens the question.
        host.Press(Key.Escape);
        Assert.True(Panel.ActiveSelf);
    }

    [Fact]
    public void TheQuestionTakesEveryPressFromThePageUnderIt()
    {
        Open(Way.Keys);

        host.Click(Menu.mainMenuPanel!.FindChild("Play")!);
        // Two Tabs have to end on QUIT again, as in a ring of QUIT and STAY: one press to STAY,
        // the next back. Focus that could leave for the page would end elsewhere.
        host.Press(Key.Tab);
        host.Press(Key.Tab);

        Assert.False(Menu.levelSelectionPanel!.ActiveSelf);
        Assert.Same(Layer, host.Engine.Ui.Layers.Top);
        Assert.Same(PanelButton("Quit"), host.Engine.Ui.Navigation.FocusedControl);
        Assert.False(host.Engine.QuitRequested);
    }

    private void Open(Way way)
    {
        switch (way)
        {
            case Way.Pointer:
                host.Click(PageQuit);
                break;
            case Way.Keys:
                host.Press(Key.Escape);
                break;
            case Way.Gamepad:
                Pad(GamepadButton.East);
                break;
        }

        // Stops the test here with the way's name, so a press that opened nothing is not mistaken
        // for a wrong answer later.
        Assert.True(Panel.ActiveSelf, $"{way} did not open the question");
    }

    /// <summary>
    /// Holds the button for one frame and lets go in the next. Without the release, a second press
    /// of East, to open and then to close, would not be a new press.
    /// </summary>
    private void Pad(GamepadButton button)
    {
        PlatformRig.Gamepad(host, Vector2.Zero, button);
        host.Step();
        PlatformRig.Gamepad(host, Vector2.Zero);
        host.Step();
    }

    private sealed class TickWriter : Script
    {
        /// <summary>
        /// Goes through WatchedStore.AddInt, which notes the key before passing it on, so a tick
        /// after the quit would land in WrittenAfterQuit.
        /// </summary>
        protected override void OnFrame() => Store.AddInt(Ticks, 1);
    }
}
