using System.Numerics;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Objects;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Platform.Controls;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Platform;

/// <summary>
/// The player's one input: movement, sprint, and this frame's attack, dodge and pause, from the keyboard and the
/// gamepad as the player has bound them (<see cref="ControlBindings"/>; by default WASD or arrows move, either Shift
/// sprints, J or Space attacks, K or Left Ctrl dodges, Escape pauses; the d-pad moves, right shoulder sprints, South
/// attacks, East dodges, Start pauses), the gamepad's left stick (always moves) and the on-screen joystick (moves;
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
/// refusal rules. While the pause panel owns the input, the gamepad's pause button (Start) continues, as its own button does (Esc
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

    /// <summary>The keys and buttons to read; unset, the game's current bindings.</summary>
    public ControlBindings? bindings;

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
        else if ((bindings ?? ControlBindings.Current).ButtonPressed(Engine.Input, GameAction.Pause) && PausePanelOf(ui) is { } pause && layers.OwnsInput(pause.SceneObject))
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

        var bound = bindings ?? ControlBindings.Current;

        // Keyboard.
        var keyMove = Vector2.Zero;
        var keySprint = false;
        var keyUsed = false;
        if (keysLive)
        {
            keyMove = Direction(
                bound.KeyHeld(input, GameAction.MoveRight),
                bound.KeyHeld(input, GameAction.MoveLeft),
                bound.KeyHeld(input, GameAction.MoveUp),
                bound.KeyHeld(input, GameAction.MoveDown));
            keySprint = bound.KeyHeld(input, GameAction.Sprint);
            AttackPressed = bound.KeyPressed(input, GameAction.Attack);
            DodgePressed = bound.KeyPressed(input, GameAction.Dodge);
            PausePressed = bound.KeyPressed(input, GameAction.Pause);
            keyUsed = AttackPressed || DodgePressed || PausePressed
                || bound.KeyPressed(input, GameAction.MoveUp) || bound.KeyPressed(input, GameAction.MoveDown)
                || bound.KeyPressed(input, GameAction.MoveLeft) || bound.KeyPressed(input, GameAction.MoveRight)
                || bound.KeyPressed(input, GameAction.Sprint);
        }

        // Gamepad: the stick always moves; the bound buttons (the d-pad by default) move as well.
        var padMove = input.GamepadStick;
        if (padMove.LengthSquared() > 1f)
        {
            padMove = Vector2.Normalize(padMove);
        }

        var stickActive = padMove.Length() > StickThreshold;
        var padButtonsMove = Direction(
            bound.ButtonHeld(input, GameAction.MoveRight),
            bound.ButtonHeld(input, GameAction.MoveLeft),
            bound.ButtonHeld(input, GameAction.MoveUp),
            bound.ButtonHeld(input, GameAction.MoveDown));
        if (padButtonsMove.LengthSquared() > padMove.LengthSquared())
        {
            padMove = padButtonsMove;
        }

        var padSprint = bound.ButtonHeld(input, GameAction.Sprint);
        AttackPressed |= bound.ButtonPressed(input, GameAction.Attack);
        DodgePressed |= bound.ButtonPressed(input, GameAction.Dodge);
        PausePressed |= bound.ButtonPressed(input, GameAction.Pause);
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

    private static Vector2 Direction(bool right, bool left, bool up, bool down)
    {
        var move = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
        return move.LengthSquared() > 1f ? Vector2.Normalize(move) : move;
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
