using Gravesteel.Engine.Input;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Platform.Controls;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Menu;

/// <summary>
/// The player's keys and pad buttons, one row per action. A binding button waits for the next key (or pad button,
/// in the pad column) and binds it; a key another action had is swapped, and the line under the rows says so. Esc
/// cancels the wait and stays in the panel: the engine keeps the waited-for press from every other reader, so it
/// neither presses a focused button nor closes the panel. RESET puts every default back; BACK closes.
/// </summary>
public sealed class ControlsPanel : Script
{
    public const string IdleText = "Choose a binding to change it.";
    public const string ResetText = "Every control is back to its default.";

    private static readonly int ActionCount = ControlBindings.Actions.Count;

    /// <summary>The bindings it changes; unset, the game's current ones.</summary>
    public ControlBindings? bindings;

    /// <summary>Captions of the keyboard and gamepad binding buttons, by action.</summary>
    public TextLabel?[] keyCaptions = new TextLabel?[ActionCount];
    public TextLabel?[] padCaptions = new TextLabel?[ActionCount];
    public Button?[] keyButtons = new Button?[ActionCount];
    public Button?[] padButtons = new Button?[ActionCount];

    /// <summary>The line under the rows: what to do, what is awaited, or what the last change did.</summary>
    public TextLabel? statusText;

    private GameAction? waitingFor;
    private bool waitingForPad;
    private ControlBindings? shownBindings;
    private int shownVersion = -1;

    public ControlBindings Bindings => bindings ?? ControlBindings.Current;

    public bool IsOpen => SceneObject.ActiveInHierarchy;

    /// <summary>The action whose binding waits for a press, or null.</summary>
    public GameAction? WaitingFor => waitingFor;

    /// <summary>True when the wait is for a gamepad button rather than a key.</summary>
    public bool WaitingForPad => waitingForPad;

    public string Status => statusText?.Text ?? string.Empty;

    public void Open() => SceneObject.SetActive(true);

    public void Close()
    {
        StopWaiting();
        SceneObject.SetActive(false);
    }

    public void OnBackButtonPressed()
    {
        SFXManager.Instance?.PlayClickSfx();
        Close();
    }

    public void OnResetButtonPressed()
    {
        SFXManager.Instance?.PlayClickSfx();
        StopWaiting();
        Bindings.ResetToDefaults();
        SetStatus(ResetText);
        ShowBindings(force: true);
    }

    public void OnKeyButtonPressed(GameAction action) => BeginWaiting(action, pad: false);

    public void OnPadButtonPressed(GameAction action) => BeginWaiting(action, pad: true);

    protected override void OnShown()
    {
        SetStatus(IdleText);
        ShowBindings(force: true);
    }

    protected override void OnHidden() => StopWaiting();

    protected override void OnFrame()
    {
        if (waitingFor is { } action && !Engine.Input.Capturing)
        {
            TakePress(action);
        }

        ShowBindings(force: false);
    }

    private void BeginWaiting(GameAction action, bool pad)
    {
        SFXManager.Instance?.PlayClickSfx();
        if (!IsKnown(action))
        {
            Log.Warning($"Controls panel: {action} is not an action; nothing to bind.");
            return;
        }

        waitingFor = action;
        waitingForPad = pad;
        Engine.Input.CaptureNextPress();
        SetStatus(pad
            ? $"Press a button for {ControlNames.Of(action).ToUpperInvariant()} — Esc cancels"
            : $"Press a key for {ControlNames.Of(action).ToUpperInvariant()} — Esc cancels");
        ShowBindings(force: true);
    }

    private void TakePress(GameAction action)
    {
        var input = Engine.Input;
        var key = input.CapturedKey;
        var button = input.CapturedButton;
        input.CancelCapture();

        if (key == Key.Escape)
        {
            waitingFor = null;
            SetStatus($"Cancelled: {ControlNames.Of(action)} keeps {Current(action)}.");
        }
        else if (waitingForPad && button is { } pressed)
        {
            waitingFor = null;
            SetStatus(Bindings.Bind(action, pressed).Describe());
        }
        else if (!waitingForPad && key != Key.None)
        {
            waitingFor = null;
            SetStatus(Bindings.Bind(action, key).Describe());
        }
        else if (waitingForPad && key != Key.None)
        {
            // A key in the pad column: still waiting for a button.
            input.CaptureNextPress();
            return;
        }
        else
        {
            // A pad button in the keyboard column, or a wait someone else ended.
            waitingFor = null;
            SetStatus($"Cancelled: {ControlNames.Of(action)} keeps {Current(action)}.");
        }

        ShowBindings(force: true);
    }

    private string Current(GameAction action) => waitingForPad ? ControlNames.Of(Bindings.ButtonOf(action)) : Bindings.KeysText(action);

    private void StopWaiting()
    {
        if (waitingFor is null)
        {
            return;
        }

        waitingFor = null;
        if (Engine.Input.Capturing)
        {
            Engine.Input.CancelCapture();
        }

        ShowBindings(force: true);
    }

    // Captions are written when the bindings change, not every frame.
    private void ShowBindings(bool force)
    {
        var current = Bindings;
        if (!force && ReferenceEquals(current, shownBindings) && current.Version == shownVersion)
        {
            return;
        }

        shownBindings = current;
        shownVersion = current.Version;
        var actions = ControlBindings.Actions;
        for (var i = 0; i < actions.Count && i < keyCaptions.Length && i < padCaptions.Length; i++)
        {
            var action = actions[i];
            var waitingHere = waitingFor == action;
            if (keyCaptions[i] is { } keys)
            {
                keys.Text = waitingHere && !waitingForPad ? "…" : current.KeysText(action);
            }

            if (padCaptions[i] is { } pad)
            {
                pad.Text = waitingHere && waitingForPad ? "…" : ControlNames.Of(current.ButtonOf(action));
            }
        }
    }

    private void SetStatus(string text)
    {
        if (statusText is not null)
        {
            statusText.Text = text;
        }
    }

    private static bool IsKnown(GameAction action) => (uint)action < (uint)ActionCount;
}
