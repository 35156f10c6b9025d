/*
 * Poll reads the pointer, wheel, keys, text and gamepad in turn and passes what it finds to one
 * shared InputState. The held array, indexed like KeyMap.Keys, and pointerDown record what has
 * been reported as down, so changes can be told from steady state. ReleaseAll uses the same record
 * to send the matching releases without asking raylib.
 */
using System.Numerics;
using Gravesteel.Desktop.Ui;
using Gravesteel.Engine.Input;
using Raylib_cs;
using EngineButton = Gravesteel.Engine.Input.GamepadButton;

namespace Gravesteel.Desktop.Input;

/// <summary>
/// Reads the mouse and its wheel, touch, keyboard and gamepad from raylib once a frame and queues it into the engine's
/// input state, pointer positions in UI units. Key taps shorter than a frame are read from raylib's queue so
/// none is missed.
/// </summary>
internal sealed class DesktopInput
{
    private const int Gamepad = 0;
    private const float StickDeadZone = 0.15f;

    /// <summary>
    /// The order of these values is also the index order of the buttons array handed to SetGamepad.
    /// </summary>
    private static readonly EngineButton[] Buttons = Enum.GetValues<EngineButton>();

    private readonly InputState input;
    private readonly bool[] held = new bool[KeyMap.Keys.Length];
    private readonly bool[] buttons = new bool[Buttons.Length];
    /// <summary>
    /// NaN equals nothing, so the first poll reports a move wherever the pointer is, even at (0,
    /// 0).
    /// </summary>
    private Vector2 lastPointer = new(float.NaN);
    private bool pointerDown;

    public DesktopInput(InputState input)
    {
        this.input = input;
    }

    public void Poll(UiScaling scaling)
    {
        PollPointer(scaling);
        PollWheel();
        PollKeys();
        PollText();
        PollGamepad();
    }

    /// <summary>Lets go of everything, for when the window loses focus mid-press.</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < held.Length; i++)
        {
            if (held[i])
            {
                held[i] = false;
                input.KeyUp(KeyMap.Keys[i].Engine);
            }
        }

        if (pointerDown)
        {
            pointerDown = false;
            // No scaling is at hand here, so the release goes to the last reported position;
            // pointerDown is set only after a poll has stored one.
            input.PointerUp(lastPointer);
        }
    }

    private void PollPointer(UiScaling scaling)
    {
        var position = scaling.ToUi(Raylib.GetMousePosition());
        if (position != lastPointer)
        {
            lastPointer = position;
            input.PointerMove(position);
        }

        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // The second test catches a button that is down without a fresh press edge, as when
        // ReleaseAll cleared pointerDown while it was held.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || (down && !pointerDown))
        {
            pointerDown = true;
            input.PointerDown(position);
        }

        // Tested after the press, so a press and a release seen in one poll go out in that order.
        // A button that is simply no longer down also ends the press.
        if (pointerDown && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !down))
        {
            pointerDown = false;
            input.PointerUp(position);
        }
    }

    private void PollWheel()
    {
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var notches = MouseWheel.ToNotches(Raylib.GetMouseWheelMoveV(), shift);
        if (notches != Vector2.Zero)
        {
            input.Scroll(notches);
        }
    }

    private void PollKeys()
    {
        // Taps from raylib's queue: a key pressed and released between two frames still counts once.
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            var index = IndexOf((KeyboardKey)key);
            if (index >= 0)
            {
                // Marking the key held stops the loop below from sending a second first press. If
                // the key is already up again, that loop sees it held but not down and sends the
                // KeyUp in this same poll.
                held[index] = true;
                input.KeyDown(KeyMap.Keys[index].Engine);
            }
        }

        var keys = KeyMap.Keys;
        for (var i = 0; i < keys.Length; i++)
        {
            var down = Raylib.IsKeyDown(keys[i].Raylib);
            if (down && !held[i])
            {
                held[i] = true;
                input.KeyDown(keys[i].Engine);
            }
            else if (down && Raylib.IsKeyPressedRepeat(keys[i].Raylib))
            {
                // Held keys repeat for text editing; the engine counts only the first as a press.
                input.KeyDown(keys[i].Engine);
            }
            else if (!down && held[i])
            {
                held[i] = false;
                input.KeyUp(keys[i].Engine);
            }
        }
    }

    private void PollText()
    {
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            // Numbers beyond Unicode's range and surrogate code points are not characters on their
            // own, so they are skipped and the queue is read on.
            if (codepoint is < 0 or > 0x10FFFF || (codepoint is >= 0xD800 and <= 0xDFFF))
            {
                continue;
            }

            if (codepoint < 0x10000)
            {
                input.Type((char)codepoint);
            }
            else
            {
                // The engine takes UTF-16 units, so a larger code point goes in as a high and a
                // low surrogate, in that order. U+1F600 leaves the offset 0xF600: its top bits,
                // 0x3D, give 0xD83D and its low ten bits, 0x200, give 0xDE00.
                var offset = codepoint - 0x10000;
                input.Type((char)(0xD800 + (offset >> 10)));
                input.Type((char)(0xDC00 + (offset & 0x3FF)));
            }
        }
    }

    private void PollGamepad()
    {
        var connected = Raylib.IsGamepadAvailable(Gamepad);
        var stick = Vector2.Zero;
        if (connected)
        {
            // The stick's y points down in raylib; the engine's points up.
            stick = new Vector2(
                Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX),
                -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
            // The dead zone is a circle, not a limit per axis: (0.1, 0.1) has length 0.14 and
            // becomes zero, while (0.12, 0.12) has length 0.17 and passes unchanged.
            if (stick.Length() < StickDeadZone)
            {
                stick = Vector2.Zero;
            }

            for (var i = 0; i < Buttons.Length; i++)
            {
                buttons[i] = Raylib.IsGamepadButtonDown(Gamepad, ToRaylib(Buttons[i]));
            }
        }

        // Sent every frame, connected or not; without a gamepad the stick is zero, and buttons is
        // refilled only while one is connected.
        input.SetGamepad(connected, stick, buttons);
    }

    /// <summary>
    /// Face buttons are matched by position, not by label. An engine button with no arm of its own
    /// reads raylib's MiddleLeft.
    /// </summary>
    private static Raylib_cs.GamepadButton ToRaylib(EngineButton button) => button switch
    {
        EngineButton.South => Raylib_cs.GamepadButton.RightFaceDown,
        EngineButton.East => Raylib_cs.GamepadButton.RightFaceRight,
        EngineButton.West => Raylib_cs.GamepadButton.RightFaceLeft,
        EngineButton.North => Raylib_cs.GamepadButton.RightFaceUp,
        EngineButton.LeftShoulder => Raylib_cs.GamepadButton.LeftTrigger1,
        EngineButton.RightShoulder => Raylib_cs.GamepadButton.RightTrigger1,
        EngineButton.Start => Raylib_cs.GamepadButton.MiddleRight,
        EngineButton.DPadUp => Raylib_cs.GamepadButton.LeftFaceUp,
        EngineButton.DPadDown => Raylib_cs.GamepadButton.LeftFaceDown,
        EngineButton.DPadLeft => Raylib_cs.GamepadButton.LeftFaceLeft,
        EngineButton.DPadRight => Raylib_cs.GamepadButton.LeftFaceRight,
        _ => Raylib_cs.GamepadButton.MiddleLeft,
    };

    /// <summary>
    /// Gives the key's slot in both KeyMap.Keys and held, or -1 for a key the map lacks, which the
    /// caller ignores.
    /// </summary>
    private static int IndexOf(KeyboardKey key)
    {
        var keys = KeyMap.Keys;
        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i].Raylib == key)
            {
                return i;
            }
        }

        return -1;
    }
}
