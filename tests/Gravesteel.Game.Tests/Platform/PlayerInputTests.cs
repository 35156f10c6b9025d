/*
 * Checks how PlayerInput turns keyboard, touch stick and gamepad state into one movement, a sprint
 * flag and a current scheme, and how its action keys reach the fight and the pause panel. The
 * movement tests build a bare player with a joystick through InputWithJoystick. The action tests
 * build a small fight scene through FightHost, which hands its parts back in a Fight record. Held
 * keys, pointer moves and pad states only count once a frame has run, so tests set them, step the
 * host and then assert.
 */
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Platform.Controls;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Tests.Platform;

public sealed class PlayerInputTests
{
    /// <summary>
    /// Inside the rig's joystick zone (x 0..500, y 320..720), so a pointer pressed here lands on
    /// the stick. Drags below are given as offsets from this point.
    /// </summary>
    private static readonly Vector2 StickStart = new(300f, 500f);

    [Fact]
    public void With_automatic_switching_the_input_follows_the_scheme_last_used()
    {
        // The build action assigns this while Host loads the scene, so it is set by the time Host
        // returns; hence the null-forgiving use below.
        PlayerInput? input = null;
        using var host = PlatformRig.Host(e => input = InputWithJoystick(e));

        host.Hold(Key.W);
        host.Step();
        Assert.Equal(ControlScheme.KeyboardMouse, input!.Scheme);
        Assert.Equal(new Vector2(0f, 1f), input.Move);

        // A drag on the stick takes over, though W is still held.
        host.PointerDown(StickStart);
        // 200 pixels is more than twice the stick's radius of 90, so the value is capped at length
        // 1. The held W adds nothing, because only the current scheme is read while switching is
        // automatic.
        PlatformRig.MovePointer(host, StickStart + new Vector2(200f, 0f));
        Assert.Equal(ControlScheme.Touch, input.Scheme);
        AssertNear(new Vector2(1f, 0f), input.Move);

        // A fresh key press hands it back to the keyboard while the stick is still held.
        host.Hold(Key.A);
        host.Step();
        Assert.Equal(ControlScheme.KeyboardMouse, input.Scheme);
        // W and A are both down, so (-1, 1) is scaled to length 1, about (-0.71, 0.71).
        AssertNear(Vector2.Normalize(new Vector2(-1f, 1f)), input.Move);

        // The gamepad's stick pushed past the threshold takes over; its right shoulder sprints, Shift does not.
        host.Hold(Key.LeftShift);
        // Shift goes down in the same frame as the stick is pushed, and the gamepad must still end
        // up as the scheme.
        PlatformRig.Gamepad(host, new Vector2(0f, -0.6f));
        host.Step();
        Assert.Equal(ControlScheme.Gamepad, input.Scheme);
        AssertNear(new Vector2(0f, -0.6f), input.Move);
        Assert.False(input.SprintHeld);
        // Each call replaces the whole pad state, so the stick has to be passed again or it would
        // fall back to the centre.
        PlatformRig.Gamepad(host, new Vector2(0f, -0.6f), GamepadButton.RightShoulder);
        host.Step();
        Assert.True(input.SprintHeld);
    }

    [Fact]
    public void Without_automatic_switching_every_scheme_is_read_and_the_strongest_movement_wins()
    {
        PlayerInput? input = null;
        using var host = PlatformRig.Host(e =>
        {
            input = InputWithJoystick(e);
            // This component clears autoSwitchControls on the input it is given; the frame stepped
            // below lets it act before the flag is checked.
            e.CreateObject("Input Setup").AddComponent(new MobileDisableAutoSwitchControls { playerInput = input });
        });
        host.Step();
        Assert.False(input!.autoSwitchControls);

        // A half-pushed stick loses to a held key, and wins once the key is let go.
        host.PointerDown(StickStart);
        // 50 pixels is short of the radius of 90, so the push is partial and shorter than the
        // length 1 of a single key.
        PlatformRig.MovePointer(host, StickStart + new Vector2(50f, 0f));
        host.Hold(Key.S);
        host.Step();
        Assert.Equal(new Vector2(0f, -1f), input.Move);
        host.Release(Key.S);
        host.Step();
        // Compared with the stick's own value, so the test does not depend on how a drag is
        // scaled. The next assert rules out both being zero.
        Assert.Equal(input.joystick!.Value, input.Move);
        Assert.True(input.Move.X > 0.3f);

        // The gamepad's full push beats the half-pushed stick, and Shift still sprints alongside it.
        PlatformRig.Gamepad(host, new Vector2(-1f, 0f));
        host.Hold(Key.RightShift);
        host.Step();
        Assert.Equal(new Vector2(-1f, 0f), input.Move);
        Assert.True(input.SprintHeld);
    }

    /// <summary>
    /// Two keys for each action. The test treats a name other than "attack" as the dodge, so a
    /// third action would need its own branch there.
    /// </summary>
    public static TheoryData<Key, string> ActionKeys => new()
    {
        { Key.J, "attack" },
        { Key.Space, "attack" },
        { Key.K, "dodge" },
        { Key.LeftControl, "dodge" },
    };

    [Theory]
    [MemberData(nameof(ActionKeys))]
    public void Attack_and_dodge_keys_reach_the_on_screen_buttons_handlers(Key key, string action)
    {
        using var host = FightHost(out var fight);

        host.Press(key);

        Assert.Equal(action == "attack", fight.Fighter.isAttacking);
        // Both states last well over one frame (0.7 and 0.6 seconds), so the one just started is
        // still current here.
        Assert.Equal(action == "attack" ? "Attack1" : "Roll", fight.Animation.CurrentState);
    }

    [Theory]
    [InlineData(GamepadButton.South, "Attack1")]
    [InlineData(GamepadButton.East, "Roll")]
    public void Gamepad_buttons_reach_the_same_handlers(GamepadButton button, string state)
    {
        using var host = FightHost(out var fight);

        // The stick stays centred, so the button alone causes the state change.
        PlatformRig.Gamepad(host, Vector2.Zero, button);
        host.Step();

        Assert.Equal(state, fight.Animation.CurrentState);
    }

    [Fact]
    public void Escape_pauses_from_play_and_continues_from_the_pause_panel()
    {
        using var host = FightHost(out var fight);

        host.Press(Key.Escape);
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.True(fight.Pause.ActiveSelf);
        Assert.False(fight.Gameplay.ActiveSelf);

        // Paused, the fight keys reach nothing: the buttons they stand for are hidden.
        host.Press(Key.J);
        Assert.False(fight.Fighter.isAttacking);

        // Time scale is 0 at this point, so the key must be noticed on frames in which no game
        // time passes.
        host.Press(Key.Escape);
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.False(fight.Pause.ActiveSelf);
        Assert.True(fight.Gameplay.ActiveSelf);
    }

    [Fact]
    public void Start_on_the_gamepad_pauses()
    {
        using var host = FightHost(out var fight);

        PlatformRig.Gamepad(host, Vector2.Zero, GamepadButton.Start);
        host.Step();

        Assert.True(fight.Pause.ActiveSelf);
    }

    [Fact]
    public void Keys_are_ignored_while_a_text_field_has_the_keyboard()
    {
        using var host = FightHost(out var fight);
        var field = fight.Gameplay.AddComponent<InputField>();
        host.Step();
        field.Focus();

        host.Press(Key.J);
        // W stays held to show that movement is blocked as well as the attack key.
        host.Hold(Key.W);
        host.Step();
        Assert.False(fight.Fighter.isAttacking);
        Assert.Equal(Vector2.Zero, fight.Input.Move);

        // Escape leaves the field; it does not pause in the same breath.
        host.Press(Key.Escape);
        Assert.False(field.IsFocused);
        Assert.False(fight.Pause.ActiveSelf);
        Assert.Equal(1f, host.Time.TimeScale);
    }

    [Fact]
    public void Rebound_keys_and_buttons_drive_the_fighter_and_the_old_ones_do_not()
    {
        using var host = FightHost(out var fight);
        var bindings = new ControlBindings();
        // The bindings are handed over first and changed afterwards, so this test relies on
        // PlayerInput seeing later edits to the same instance.
        fight.Input.bindings = bindings;
        // K dodges by default and J attacks. Giving K to the attack passes J to the dodge, which
        // is why pressing J below ends in "Roll".
        bindings.Bind(GameAction.Attack, Key.K);
        bindings.Bind(GameAction.MoveUp, Key.I);
        bindings.Bind(GameAction.Pause, GamepadButton.Back);

        host.Hold(Key.W);
        host.Hold(Key.I);
        host.Step();
        Assert.Equal(new Vector2(0f, 1f), fight.Input.Move);
        host.Release(Key.I);
        host.Step();
        Assert.Equal(Vector2.Zero, fight.Input.Move);
        host.Release(Key.W);

        host.Press(Key.J);
        Assert.Equal("Roll", fight.Animation.CurrentState);
        Assert.False(fight.Fighter.isAttacking);

        // The pad's start no longer pauses; its back button does.
        PlatformRig.Gamepad(host, Vector2.Zero, GamepadButton.Start);
        host.Step();
        Assert.False(fight.Pause.ActiveSelf);
        // Start was already down in the last frame and stays down, so Back is the only new press.
        PlatformRig.Gamepad(host, Vector2.Zero, GamepadButton.Start, GamepadButton.Back);
        host.Step();
        Assert.True(fight.Pause.ActiveSelf);
    }

    [Theory]
    [InlineData(GamepadButton.DPadUp, 0f, 1f)]
    [InlineData(GamepadButton.DPadLeft, -1f, 0f)]
    public void The_d_pad_moves_as_the_stick_does(GamepadButton button, float x, float y)
    {
        using var host = FightHost(out var fight);

        // The slight stick tilt of 0.1 must not leak in: the expected movement is exactly the pad
        // direction, not a sum such as (0.1, 1).
        PlatformRig.Gamepad(host, new Vector2(0.1f, 0f), button);
        host.Step();

        Assert.Equal(ControlScheme.Gamepad, fight.Input.Scheme);
        Assert.Equal(new Vector2(x, y), fight.Input.Move);
    }

    /// <summary>
    /// A player with only the input and a joystick, with no action buttons or pause panel, for
    /// tests that look at movement, sprint and scheme.
    /// </summary>
    private static PlayerInput InputWithJoystick(GameEngine engine)
    {
        var stick = PlatformRig.Joystick(engine, out _);
        var player = engine.CreateObject("Player");
        return player.AddComponent(new PlayerInput { joystick = stick });
    }

    /// <summary>
    /// A fight scene with the HUD wired up, already one frame old when it is returned. The caller
    /// owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost FightHost(out Fight fight)
    {
        // A lambda cannot capture an out parameter, so the scene's parts go through this local and
        // are copied out at the end.
        Fight? built = null;
        var host = PlatformRig.Host(e =>
        {
            e.CreateObject("Camera").AddComponent<Engine.Rendering.Camera>();
            e.CreateObject("Level").AddComponent(new Level { numberOfEnemiesInThisLevel = 3 });
            var hud = e.CreateObject("HUD");
            hud.AddComponent(new Canvas());
            // The level's two layers, as the HUD builds them: play below, the pause panel with CONTINUE as its way back.
            var gameplay = e.CreateObject("Gameplay", hud);
            gameplay.AddComponent(new UiLayer { TakesFocus = false });
            var buttons = gameplay.AddComponent<PlayerActionButtons>();
            var pause = e.CreateObject("Pause", hud);
            var pausePanel = pause.AddComponent<PausePanel>();
            var resume = e.CreateObject("Continue", pause).AddComponent<Button>();
            resume.OnClick.AddListener(pausePanel.OnContinueButtonPressed);
            // Continue is both the default and the back button of this layer, so going back from
            // the pause panel means resuming.
            pause.AddComponent(new UiLayer { DefaultButton = resume, BackButton = resume });
            // Play starts with the panel hidden; the pause tests read its active flag to tell
            // whether the game is paused.
            pause.SetActive(false);
            var ui = e.CreateObject("UI").AddComponent(new UIManager { gameplayPanel = gameplay, pausePanel = pause });

            var player = e.CreateObject("Player");
            player.Tag = "Player";
            var animation = new AnimationController();
            animation.AddState("Idle", 1f);
            // The attack and the roll play once and return to Idle, so a state name read right
            // after a press shows what that press started.
            animation.AddState("Attack1", 0.7f, loop: false, next: "Idle");
            animation.AddState("Roll", 0.6f, loop: false, next: "Idle");
            player.AddComponent(animation);
            // The input gets the same buttons and panels that the HUD uses, so keys act through
            // them and stop working when they are hidden.
            var input = player.AddComponent(new PlayerInput { actionButtons = buttons, uiManager = ui, pausePanel = pausePanel });
            player.AddComponent(new ThirdPersonController { input = input });
            // With a single name in the list, an attack can only start "Attack1". The name must
            // match a state added above.
            var fighter = player.AddComponent(new CustomCharacterController { attackAnimations = ["Attack1"] });
            built = new Fight(fighter, animation, input, gameplay, pause);
        });
        host.Step();
        fight = built!;
        return host;
    }

    /// <summary>
    /// Compares by distance, since scaled stick values and normalised diagonals rarely match to the
    /// last bit.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    private sealed record Fight(CustomCharacterController Fighter, AnimationController Animation, PlayerInput Input, SceneObject Gameplay, SceneObject Pause);
}
