/*
 * Checks that the on-screen prompts name the controls of the device the player used last. Level
 * and Menu each start a headless host in the right scene; Use and MenuUse then make a harmless
 * press on one device, and the assert helpers read the tutorial lines, button glyphs and menu
 * hints. An empty expected text means that the prompt must be hidden. Further tests cover
 * switching back and forth, a drifting stick and rebinding. The tutorial is reached through its
 * class-wide instance, so a level must be loaded before any helper touches it.
 */
using System.Numerics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Platform.Controls;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Levels;
using Gravesteel.Game.Scenes.Menu;

namespace Gravesteel.Game.Tests.Controls;

public sealed class DevicePromptTests
{
    /// <summary>
    /// Length of the arrays that stand for a whole pad; a button's enum number is its index.
    /// </summary>
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    /// <summary>
    /// The keyboard line is built from the first key of each move action, while the pad line names
    /// the stick although the D-pad buttons are bound to the same moves.
    /// </summary>
    public static TheoryData<InputDevice, string, string, string, string> LevelPrompts => new()
    {
        // device: the tutorial's two lines, then the glyphs on the attack and dodge buttons ("" hidden).
        { InputDevice.Keyboard, "W A S D to move", "J to strike", "J", "K" },
        { InputDevice.Gamepad, "Left stick to move", "A to strike", "A", "B" },
        { InputDevice.Pointer, "Drag here to move", "Tap to strike", "", "" },
    };

    [Theory]
    [MemberData(nameof(LevelPrompts))]
    public void The_tutorial_and_the_action_buttons_name_the_controls_of_the_device_in_hand(InputDevice device, string move, string strike, string attackGlyph, string dodgeGlyph)
    {
        using var host = Level(new ControlBindings());
        Use(host, device);
        // Makes sure that the press was noticed as this device, so that a wrong prompt below is
        // not mistaken for a missed press.
        Assert.Equal(device, host.Engine.Input.LastDevice);

        Assert.Equal(move, HintLine(Tutorial.joystickImage!).Text);
        Assert.Equal(strike, HintLine(Tutorial.attackImage!).Text);
        AssertGlyph(host, "Attack", attackGlyph);
        AssertGlyph(host, "Dodge", dodgeGlyph);
    }

    /// <summary>
    /// Both panels share the line except for its last word: the main menu quits where the level
    /// selection goes back.
    /// </summary>
    public static TheoryData<InputDevice, string, string> MenuPrompts => new()
    {
        { InputDevice.Keyboard, "Arrows move · Enter choose · Esc quit", "Arrows move · Enter choose · Esc back" },
        { InputDevice.Gamepad, "D-pad move · A choose · B quit", "D-pad move · A choose · B back" },
        { InputDevice.Pointer, "", "" },
    };

    [Theory]
    [MemberData(nameof(MenuPrompts))]
    public void The_menu_and_level_selection_say_how_to_get_around_with_the_device_in_hand(InputDevice device, string menuLine, string levelsLine)
    {
        using var host = Menu();
        var menu = MainMenuManager.Instance!;
        // The main panel is not closed, so both hints are on show and can be read after a single
        // press.
        menu.levelSelectionPanel!.SetActive(true);
        host.Step();
        MenuUse(host, device);

        AssertHint(menu.mainMenuPanel!, menuLine);
        AssertHint(menu.levelSelectionPanel, levelsLine);
    }

    [Fact]
    public void The_prompts_follow_each_new_device_and_the_text_is_written_only_when_it_changes()
    {
        using var host = Level(new ControlBindings());
        var line = HintLine(Tutorial.attackImage!);
        // The glyph is looked up once and kept, since the test checks the same object as it is
        // hidden for the pointer and shown again.
        var glyph = host.Find("Attack")!.FindChild(HudBuilder.GlyphName)!;
        Use(host, InputDevice.Keyboard);
        // Taken once the keyboard prompt is in place, so the count starts after the set-up.
        var rebuilt = line.RebuildCount;

        Use(host, InputDevice.Gamepad);
        Assert.Equal("A to strike", line.Text);
        Use(host, InputDevice.Pointer);
        Assert.Equal("Tap to strike", line.Text);
        Assert.False(glyph.ActiveSelf);
        Use(host, InputDevice.Keyboard);
        Assert.Equal("J to strike", line.Text);
        Assert.True(glyph.ActiveSelf);

        // Frames without a change write nothing.
        var text = line.Text;
        for (var i = 0; i < 30; i++)
        {
            host.Step();
        }

        // Same compares references, so a new string with the same letters in the label would fail
        // too.
        Assert.Same(text, line.Text);
        // The three allowed rebuilds are the switches to pad, pointer and back to keyboard; the 30
        // quiet frames may add none.
        Assert.True(line.RebuildCount <= rebuilt + 3);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.45f)]
    public void Stick_noise_or_a_drifting_stick_leaves_the_keyboard_prompts(float drift)
    {
        using var host = Level(new ControlBindings());
        Use(host, InputDevice.Keyboard);

        for (var i = 0; i < 20; i++)
        {
            // The sign flips every frame, so the stick never rests: at 0.45 it jumps by 0.9 each
            // time. With the small vertical part its length is about 0.47, and even that must not
            // count as the player taking up the pad.
            var wobble = (i % 2 == 0 ? 1f : -1f) * drift;
            host.Engine.Input.SetGamepad(true, new Vector2(wobble, drift * 0.3f), new bool[ButtonCount]);
            host.Step();
        }

        Assert.Equal(InputDevice.Keyboard, host.Engine.Input.LastDevice);
        Assert.Equal("J to strike", HintLine(Tutorial.attackImage!).Text);
        AssertGlyph(host, "Attack", "J");
    }

    [Fact]
    public void A_rebind_rewrites_the_keyboard_prompts_and_the_pad_ones()
    {
        var bindings = new ControlBindings();
        using var host = Level(bindings);
        Use(host, InputDevice.Keyboard);

        // K is Dodge's key, so the swap hands J to Dodge and both glyphs must change, though only
        // Attack was rebound.
        bindings.Bind(GameAction.Attack, Key.K);
        bindings.Bind(GameAction.MoveUp, Key.I);
        host.Step();
        Assert.Equal("K to strike", HintLine(Tutorial.attackImage!).Text);
        Assert.Equal("I A S D to move", HintLine(Tutorial.joystickImage!).Text);
        AssertGlyph(host, "Attack", "K");
        AssertGlyph(host, "Dodge", "J");

        bindings.Bind(GameAction.Attack, GamepadButton.West);
        // The keyboard was the last device until here, so the new pad button can be read only
        // after a press on the pad.
        Use(host, InputDevice.Gamepad);
        Assert.Equal("X to strike", HintLine(Tutorial.attackImage!).Text);
        AssertGlyph(host, "Attack", "X");
    }

    /// <summary>
    /// Looked up on each use, so it gives the tutorial of the level loaded last and fails with a
    /// clear message if there is none.
    /// </summary>
    private static TutorialManager Tutorial => TutorialManager.Instance ?? throw new InvalidOperationException("No tutorial.");

    /// <summary>
    /// The caller passes the bindings so that it can change them during play, and owns the returned
    /// host, which it must dispose.
    /// </summary>
    private static HeadlessHost Level(ControlBindings bindings)
    {
        var host = new HeadlessHost(GameScenes.Create(new GameServices { Bindings = bindings, DailyRewards = DailyRewardSettings.Offline }));
        host.Store.SetInt(SaveKeys.PrivacyPolicy, 1);
        host.LoadScene(LevelTable.SceneNameOf(1));
        host.Step();

        // Both hints shown at once, so each line can be read; they follow the device while they show.
        Tutorial.joystickImage!.SetActive(true);
        Tutorial.attackImage!.SetActive(true);
        // Runs a frame with both hints on show before a test reads their lines.
        host.Step();
        return host;
    }

    private static HeadlessHost Menu()
    {
        var host = new HeadlessHost(GameScenes.Create(GameServices.Headless()));
        host.Store.SetInt(SaveKeys.PrivacyPolicy, 1);
        host.Store.SetInt(SaveKeys.AppOpened, 3);
        host.Store.SetString(SaveKeys.PlayerName, "Tester");
        host.LoadScene(MainMenuScene.Name);
        host.Step();
        return host;
    }

    // Presses that change nothing in play: a spare key, a spare pad button, a tap on the stage caption.
    private static void Use(HeadlessHost host, InputDevice device)
    {
        // A device without a case presses nothing.
        switch (device)
        {
            case InputDevice.Keyboard:
                host.Press(Key.F7);
                break;
            case InputDevice.Gamepad:
                PressPad(host, GamepadButton.North);
                break;
            case InputDevice.Pointer:
                host.Click(host.Find("Stage")!);
                break;
        }

        // PressPad sets the button up but runs no frame after it, so this step takes in the
        // release; for the other devices it is one more frame for the prompts to follow.
        host.Step();
    }

    // In a menu a tap on the backdrop of the top panel presses nothing.
    private static void MenuUse(HeadlessHost host, InputDevice device)
    {
        if (device == InputDevice.Pointer)
        {
            // A fixed point is used rather than an object, because the click must land beside the
            // panel's buttons.
            host.Click(new Vector2(640f, 200f));
            host.Step();
            return;
        }

        if (device == InputDevice.Gamepad)
        {
            PressPad(host, GamepadButton.North);
        }
        else
        {
            // Any device that is neither pointer nor pad is played with the key.
            host.Press(Key.F7);
        }

        host.Step();
    }

    /// <summary>
    /// Runs one frame with the button down, then sets it up again without a frame. The caller must
    /// step once more for the release to count.
    /// </summary>
    private static void PressPad(HeadlessHost host, GamepadButton button)
    {
        var buttons = new bool[ButtonCount];
        buttons[(int)button] = true;
        host.Engine.Input.SetGamepad(true, Vector2.Zero, buttons);
        host.Step();
        host.Engine.Input.SetGamepad(true, Vector2.Zero, new bool[ButtonCount]);
    }

    /// <summary>
    /// The null-forgiving marks check nothing at run time: if a child is missing, the test ends
    /// with a null reference here.
    /// </summary>
    private static TextLabel HintLine(SceneObject hint) =>
        hint.FindChild(TutorialManager.CaptionName)!.FindChild("Text")!.GetComponent<TextLabel>()!;

    private static void AssertGlyph(HeadlessHost host, string button, string expected)
    {
        var plate = host.Find(button)!.FindChild(HudBuilder.GlyphName)!;
        // ActiveInHierarchy also takes the parents into account, so a glyph under a hidden button
        // counts as hidden. The text is read only when one is expected.
        Assert.Equal(expected.Length > 0, plate.ActiveInHierarchy);
        if (expected.Length > 0)
        {
            Assert.Equal(expected, plate.GetComponentInChildren<TextLabel>()!.Text);
        }
    }

    private static void AssertHint(SceneObject panel, string expected)
    {
        var line = panel.FindChild(ControlHints.ObjectName)!.FindChild("Text")!;
        // Here the text object itself is judged, not the hint that holds it, so the holder may
        // stay active while the line is hidden.
        Assert.Equal(expected.Length > 0, line.ActiveInHierarchy);
        if (expected.Length > 0)
        {
            Assert.Equal(expected, line.GetComponent<TextLabel>()!.Text);
        }
    }
}
