using System.Numerics;

namespace Gravesteel.Engine.Input;

/// <summary>
/// What the player is pressing. The host queues events between frames; the engine applies them at the start
/// of the next frame, so "pressed this frame" means pressed since the last frame.
/// Pointer positions are in the UI's reference resolution.
/// </summary>
public sealed class InputState
{
    /// <summary>How far the stick must be pushed to count as picking up the gamepad.</summary>
    public const float StickPushThreshold = 0.5f;

    /// <summary>How far back the stick must come before another push counts: a stick resting off centre never flips the device.</summary>
    public const float StickRestThreshold = 0.25f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly Lock gate = new();
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] pressed = new bool[KeyCount];
    private readonly bool[] released = new bool[KeyCount];
    private readonly bool[] buttonsHeld = new bool[ButtonCount];
    private readonly bool[] buttonsPressed = new bool[ButtonCount];
    private readonly bool[] buttonsPrevious = new bool[ButtonCount];
    private List<InputEvent> queued = new(32);
    private List<InputEvent> applying = new(32);
    private bool stickPushed;
    private bool capturing;

    /// <summary>The left stick, x right and y up, each in -1..1.</summary>
    public Vector2 GamepadStick { get; private set; }

    public bool GamepadConnected { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>
    /// The device of the last press: a new key press, a gamepad button press or the stick pushed past
    /// <see cref="StickPushThreshold"/>, or a pointer press. Moving the mouse, releasing, and holding change nothing.
    /// </summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;

    /// <summary>True while the next key or gamepad button press is kept for <see cref="CaptureNextPress"/>.</summary>
    public bool Capturing => capturing;

    /// <summary>The key the last capture took, or <see cref="Key.None"/>.</summary>
    public Key CapturedKey { get; private set; }

    /// <summary>The gamepad button the last capture took, or null.</summary>
    public GamepadButton? CapturedButton { get; private set; }

    public bool IsHeld(Key key) => held[(int)key];

    public bool WasPressed(Key key) => pressed[(int)key];

    public bool WasReleased(Key key) => released[(int)key];

    public bool IsHeld(GamepadButton button) => buttonsHeld[(int)button];

    public bool WasPressed(GamepadButton button) => buttonsPressed[(int)button];

    // Called by the host between frames, from the main thread.
    public void PointerDown(Vector2 position) => Enqueue(new InputEvent(InputEventKind.PointerDown, position, Key.None, '\0'));

    public void PointerMove(Vector2 position) => Enqueue(new InputEvent(InputEventKind.PointerMove, position, Key.None, '\0'));

    public void PointerUp(Vector2 position) => Enqueue(new InputEvent(InputEventKind.PointerUp, position, Key.None, '\0'));

    public void KeyDown(Key key) => Enqueue(new InputEvent(InputEventKind.KeyDown, default, key, '\0'));

    public void KeyUp(Key key) => Enqueue(new InputEvent(InputEventKind.KeyUp, default, key, '\0'));

    /// <summary>Wheel notches: x right, y down (towards the player); a scroll view moves forward for positive values.</summary>
    public void Scroll(Vector2 notches) => Enqueue(new InputEvent(InputEventKind.Scroll, notches, Key.None, '\0'));

    public void Type(char character) => Enqueue(new InputEvent(InputEventKind.Text, default, Key.None, character));

    /// <summary>
    /// Keeps the next key or gamepad button press for whoever asked (a rebinding prompt): it counts as pressed for
    /// nobody, so it cannot also press a focused button, close a layer or reach a text field. Released keys and
    /// pointer input go on as usual. The press lands in <see cref="CapturedKey"/> or <see cref="CapturedButton"/>
    /// and <see cref="Capturing"/> turns false.
    /// </summary>
    public void CaptureNextPress()
    {
        capturing = true;
        CapturedKey = Key.None;
        CapturedButton = null;
    }

    /// <summary>Stops waiting for a press and forgets what the last capture took.</summary>
    public void CancelCapture()
    {
        capturing = false;
        CapturedKey = Key.None;
        CapturedButton = null;
    }

    /// <summary>The gamepad's state as polled this frame.</summary>
    public void SetGamepad(bool connected, Vector2 stick, ReadOnlySpan<bool> buttons)
    {
        GamepadConnected = connected;
        GamepadStick = connected ? Vector2.Clamp(stick, -Vector2.One, Vector2.One) : Vector2.Zero;
        for (var i = 0; i < ButtonCount; i++)
        {
            buttonsHeld[i] = connected && i < buttons.Length && buttons[i];
        }
    }

    private void Enqueue(InputEvent e)
    {
        lock (gate)
        {
            queued.Add(e);
        }
    }

    /// <summary>Applies the queued events in order and hands each to the listener (the UI).</summary>
    internal void Apply(Action<InputEvent>? listener)
    {
        Array.Clear(pressed);
        Array.Clear(released);
        for (var i = 0; i < ButtonCount; i++)
        {
            buttonsPressed[i] = buttonsHeld[i] && !buttonsPrevious[i];
            buttonsPrevious[i] = buttonsHeld[i];
            if (buttonsPressed[i])
            {
                LastDevice = InputDevice.Gamepad;
                if (capturing)
                {
                    buttonsPressed[i] = false;
                    capturing = false;
                    CapturedButton = (GamepadButton)i;
                }
            }
        }

        NoteStick();

        lock (gate)
        {
            (queued, applying) = (applying, queued);
        }

        for (var i = 0; i < applying.Count; i++)
        {
            var e = applying[i];
            switch (e.Kind)
            {
                case InputEventKind.KeyDown:
                    if (!held[(int)e.Key])
                    {
                        if (e.Key != Key.None)
                        {
                            LastDevice = InputDevice.Keyboard;
                        }

                        if (capturing && e.Key != Key.None)
                        {
                            // Held from here on, but pressed for nobody: the capture has it.
                            held[(int)e.Key] = true;
                            capturing = false;
                            CapturedKey = e.Key;
                            continue;
                        }

                        pressed[(int)e.Key] = true;
                    }

                    held[(int)e.Key] = true;
                    break;
                case InputEventKind.KeyUp:
                    if (held[(int)e.Key])
                    {
                        released[(int)e.Key] = true;
                    }

                    held[(int)e.Key] = false;
                    break;
                case InputEventKind.PointerDown:
                    PointerPosition = e.Position;
                    PointerHeld = true;
                    LastDevice = InputDevice.Pointer;
                    break;
                case InputEventKind.PointerMove:
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.PointerUp:
                    PointerPosition = e.Position;
                    PointerHeld = false;
                    break;
            }

            listener?.Invoke(e);
        }

        applying.Clear();
    }

    // A push counts once, when the stick crosses the firm threshold from near rest; noise and drift stay under it.
    private void NoteStick()
    {
        var push = GamepadStick.Length();
        if (!stickPushed && push > StickPushThreshold)
        {
            stickPushed = true;
            LastDevice = InputDevice.Gamepad;
        }
        else if (stickPushed && push < StickRestThreshold)
        {
            stickPushed = false;
        }
    }

    /// <summary>Counts a key as pressed this frame, for input that stands in for it (a gamepad's back button).</summary>
    internal void Press(Key key) => pressed[(int)key] = true;

    /// <summary>Releases everything held, for focus loss.</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            if (held[i])
            {
                KeyUp((Key)i);
            }
        }
    }
}
