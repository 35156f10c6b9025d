using System.Numerics;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Objects;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Platform;

/// <summary>
/// The player's one input: movement, sprint, and this frame's attack, dodge and pause, from the keyboard (WASD or
/// arrows move, either Shift sprints, J or Space attacks, K or Left Ctrl dodges, Escape pauses), the gamepad (left
/// stick moves, right shoulder sprints, South attacks, East dodges, Start pauses) and the on-screen joystick (moves;
/// it has no sprint).
/// <para>
/// Control schemes. With <see cref="autoSwitchControls"/> on, the input follows the scheme last used: a key of the
/// keyboard, a gamepad button or its stick pushed past <see cref="StickThreshold"/>, or a drag begun on the
/// on-screen joystick (whatever pointer drives it); movement and sprint come from that scheme alone. Off, every
/// scheme is read at once: the strongest movement wins and any sprint counts. Attack, dodge and pause presses come
/// from every device either way.
/// </para>
/// <para>
/// Every device obeys the UI's layer stack: movement, sprint, attack, dodge and pause drive the fighter only while
/// the gameplay panel's layer owns this frame's input (nothing covers the HUD: no hint, pause, result panel, notice
/// or advertisement). Presses then reach the handlers of the on-screen buttons, so pause keeps the pause button's
/// refusal rules. While the pause panel owns the input, the gamepad's Start continues, as its own button does (Esc
/// there is the panel's back control, handled by the UI). Keys are ignored while a text field has the keyboard, and
/// in the frame it lets go.
/// </para>
/// </summary>
public sealed class PlayerInput : Script
{
    /// <summary>How far the gamepad stick must be pushed to count as using the gamepad.</summary>
    public const float StickThreshold = 0.2f;

    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();

    public bool autoSwitchControls = true;
    public OnScreenJoystick? joystick;
    public PlayerActionButtons? actionButtons;
    public UIManager? uiManager;
    public PausePanel? pausePanel;

    private long refreshedFrame = -1;
    private bool stickWasActive;
    private bool focusLastFrame;
    private bool warnedNoButtons;

    /// <summary>Movement this frame: x right, y forward, length at most 1.</summary>
    public Vector2 Move { get; private set; }

    public bool SprintHeld { get; private set; }

    public bool AttackPressed { get; private set; }

    public bool DodgePressed { get; private set; }

    public bool PausePressed { get; private set; }

    /// <summary>The scheme last used; with automatic switching on, the only one movement is read from.</summary>
    public ControlScheme Scheme { get; private set; } = ControlScheme.KeyboardMouse;

    /// <summary>Stops the input from switching control schemes by itself.</summary>
    public void DisableAutoSwitchControls() => autoSwitchControls = false;

    /// <summary>Reads every device once per frame and hands the presses on; readers call it, so script order does not matter.</summary>
    public void Refresh()
    {
        var frame = Time.FrameCount;
        if (frame == refreshedFrame)
        {
            return;
        }

        refreshedFrame = frame;
        Clear();
        if (!Enabled || !IsShown)
        {
            return;
        }

        var ui = uiManager.IsAlive() ? uiManager : UIManager.Instance;
        var layers = Engine.Ui.Layers;
        if (ui is null || ui.gameplayPanel is null || layers.OwnsInput(ui.gameplayPanel))
        {
            Read();
            Route(ui);
        }
        else if (Engine.Input.WasPressed(GamepadButton.Start) && PausePanelOf(ui) is { } pause && layers.OwnsInput(pause.SceneObject))
        {
            pause.OnContinueButtonPressed();
        }
        else
        {
            // Covered: nothing drives the fighter; a stick held through the cover does not count as new use after it.
            stickWasActive = Engine.Input.GamepadStick.Length() > StickThreshold;
            focusLastFrame = Engine.Ui.FocusedField is not null;
        }
    }

    protected override void OnFirstFrame()
    {
        // The HUD is built in the same scene as the player, so a missing reference can be found once here.
        joystick ??= Engine.FindComponent<OnScreenJoystick>();
        actionButtons ??= Engine.FindComponent<PlayerActionButtons>();
    }

    protected override void OnFrame() => Refresh();

    protected override void OnHidden() => Clear();

    private void Clear()
    {
        Move = Vector2.Zero;
        SprintHeld = false;
        AttackPressed = false;
        DodgePressed = false;
        PausePressed = false;
    }

    private void Read()
    {
        var input = Engine.Input;
        var focused = Engine.Ui.FocusedField is not null;
        var keysLive = !focused && !focusLastFrame;
        focusLastFrame = focused;

        // Keyboard.
        var keyMove = Vector2.Zero;
        var keySprint = false;
        var keyUsed = false;
        if (keysLive)
        {
            var right = input.IsHeld(Key.D) || input.IsHeld(Key.Right);
            var left = input.IsHeld(Key.A) || input.IsHeld(Key.Left);
            var up = input.IsHeld(Key.W) || input.IsHeld(Key.Up);
            var down = input.IsHeld(Key.S) || input.IsHeld(Key.Down);
            keyMove = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
            if (keyMove.LengthSquared() > 1f)
            {
                keyMove = Vector2.Normalize(keyMove);
            }

            keySprint = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
            AttackPressed = input.WasPressed(Key.J) || input.WasPressed(Key.Space);
            DodgePressed = input.WasPressed(Key.K) || input.WasPressed(Key.LeftControl);
            PausePressed = input.WasPressed(Key.Escape);
            keyUsed = AttackPressed || DodgePressed || PausePressed
                || input.WasPressed(Key.W) || input.WasPressed(Key.A) || input.WasPressed(Key.S) || input.WasPressed(Key.D)
                || input.WasPressed(Key.Up) || input.WasPressed(Key.Down) || input.WasPressed(Key.Left) || input.WasPressed(Key.Right)
                || input.WasPressed(Key.LeftShift) || input.WasPressed(Key.RightShift);
        }

        // Gamepad.
        var padMove = input.GamepadStick;
        if (padMove.LengthSquared() > 1f)
        {
            padMove = Vector2.Normalize(padMove);
        }

        var padSprint = input.IsHeld(GamepadButton.RightShoulder);
        AttackPressed |= input.WasPressed(GamepadButton.South);
        DodgePressed |= input.WasPressed(GamepadButton.East);
        PausePressed |= input.WasPressed(GamepadButton.Start);
        var stickActive = padMove.Length() > StickThreshold;
        var padUsed = stickActive && !stickWasActive;
        stickWasActive = stickActive;
        for (var i = 0; i < AllButtons.Length && !padUsed; i++)
        {
            padUsed = input.WasPressed(AllButtons[i]);
        }

        // On-screen joystick.
        var touchMove = Vector2.Zero;
        var touchUsed = false;
        if (joystick.IsAlive())
        {
            joystick.Refresh();
            touchMove = joystick.Value;
            touchUsed = joystick.StartedThisFrame;
        }

        if (keyUsed)
        {
            Scheme = ControlScheme.KeyboardMouse;
        }

        if (padUsed)
        {
            Scheme = ControlScheme.Gamepad;
        }

        if (touchUsed)
        {
            Scheme = ControlScheme.Touch;
        }

        if (autoSwitchControls)
        {
            (Move, SprintHeld) = Scheme switch
            {
                ControlScheme.Gamepad => (padMove, padSprint),
                ControlScheme.Touch => (touchMove, false),
                _ => (keyMove, keySprint),
            };
            return;
        }

        var strongest = keyMove;
        if (padMove.LengthSquared() > strongest.LengthSquared())
        {
            strongest = padMove;
        }

        if (touchMove.LengthSquared() > strongest.LengthSquared())
        {
            strongest = touchMove;
        }

        Move = strongest;
        SprintHeld = keySprint || padSprint;
    }

    private PausePanel? PausePanelOf(UIManager ui) =>
        pausePanel.IsAlive() ? pausePanel : ui.pausePanel?.GetComponent<PausePanel>();

    private void Route(UIManager? ui)
    {
        if (AttackPressed || DodgePressed)
        {
            if (actionButtons.IsAlive())
            {
                if (AttackPressed)
                {
                    actionButtons.OnAttackButtonPressed();
                }

                if (DodgePressed)
                {
                    actionButtons.OnDodgeButtonPressed();
                }
            }
            else if (!warnedNoButtons)
            {
                warnedNoButtons = true;
                Log.Warning("PlayerInput has no action buttons; attack and dodge presses do nothing.");
            }
        }

        if (PausePressed && ui is not null)
        {
            ui.OnPauseButtonPressed();
        }
    }
}
