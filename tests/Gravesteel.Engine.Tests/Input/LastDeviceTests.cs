/*
 * Checks which device the engine's input notes as last used, and that a capture takes the next key
 * or pad press away from the interface. The sequence test turns each step into key, pointer or
 * wheel calls or a change to local pad state, sends that pad state, runs one frame, and reads the
 * noted device after the last step. The two capture tests lay out a panel with buttons that add
 * their names to a list, so a press that leaks past the capture shows up as a click. Input is
 * queued before the frame that should act on it.
 */
using System.Numerics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Tests.UI;
using Gravesteel.Engine.UI;

namespace Gravesteel.Engine.Tests.Input;

public sealed class LastDeviceTests
{
    /// <summary>
    /// Pad arrays are indexed by the enum value cast to int, so this length is enough as long as
    /// the values run from 0 without gaps.
    /// </summary>
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    /// <summary>One step a player takes, queued by the host before a frame.</summary>
    public enum Step
    {
        KeyDown,
        KeyUp,
        PadButton,
        PadReleased,
        StickFirm,
        StickNoise,
        StickDrift,
        StickCentre,
        PointerDown,
        PointerUp,
        PointerMove,
        Wheel,
    }

    /// <summary>
    /// Each row holds the steps in order and the device expected after the last one. The empty row
    /// runs no frame in the loop, so it pins the starting value, Keyboard.
    /// </summary>
    public static TheoryData<Step[], InputDevice> Sequences => new()
    {
        { [], InputDevice.Keyboard },
        { [Step.PadButton], InputDevice.Gamepad },
        { [Step.StickFirm], InputDevice.Gamepad },
        { [Step.PointerDown], InputDevice.Pointer },
        { [Step.PointerDown, Step.KeyDown], InputDevice.Keyboard },
        { [Step.PadButton, Step.PointerDown], InputDevice.Pointer },

        // Moving the mouse, turning the wheel or letting go changes nothing.
        { [Step.PadButton, Step.PointerMove], InputDevice.Gamepad },
        { [Step.PadButton, Step.Wheel], InputDevice.Gamepad },
        { [Step.PointerDown, Step.PointerUp], InputDevice.Pointer },
        { [Step.PadButton, Step.KeyUp], InputDevice.Gamepad },

        // A held key or button is not pressed again every frame.
        { [Step.KeyDown, Step.PadButton, Step.KeyDown], InputDevice.Gamepad },
        { [Step.PadButton, Step.PointerDown, Step.PadButton], InputDevice.Pointer },
        { [Step.PadButton, Step.PadReleased, Step.PointerDown, Step.PadButton], InputDevice.Gamepad },

        // Small stick noise and a stick drifting under the firm push never count.
        { [Step.StickNoise], InputDevice.Keyboard },
        { [Step.StickDrift], InputDevice.Keyboard },
        { [Step.PointerDown, Step.StickNoise, Step.StickDrift, Step.StickNoise], InputDevice.Pointer },

        // A push counts once: held there, or eased back only to drift, it does not take over again.
        { [Step.StickFirm, Step.KeyDown, Step.StickFirm], InputDevice.Keyboard },
        { [Step.StickFirm, Step.KeyDown, Step.StickDrift, Step.StickFirm], InputDevice.Keyboard },
        { [Step.StickFirm, Step.KeyDown, Step.StickCentre, Step.StickFirm], InputDevice.Gamepad },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_device_last_pressed_with_is_the_one_noted(Step[] steps, InputDevice expected)
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        // Buttons and stick live outside the loop and keep their values between steps, as on a
        // real pad. In PadButton, PointerDown, PadButton the button is therefore down throughout,
        // and the third step is no new press.
        var buttons = new bool[ButtonCount];
        var stick = Vector2.Zero;
        foreach (var step in steps)
        {
            switch (step)
            {
                case Step.KeyDown:
                    input.KeyDown(Key.J);
                    break;
                case Step.KeyUp:
                    input.KeyUp(Key.J);
                    break;
                case Step.PadButton:
                    buttons[(int)GamepadButton.South] = true;
                    break;
                case Step.PadReleased:
                    buttons[(int)GamepadButton.South] = false;
                    break;
                case Step.StickFirm:
                    // The length is about 0.64 although each axis is only 0.45, which keeps the
                    // diagonal push clear of the 0.42 drift.
                    stick = new Vector2(0.45f, 0.45f);
                    break;
                case Step.StickNoise:
                    stick = new Vector2(0.08f, -0.05f);
                    break;
                case Step.StickDrift:
                    // At 0.42 this neither counts as a push nor ends one: going from firm to drift
                    // and back to firm is still the same push.
                    stick = new Vector2(0f, 0.42f);
                    break;
                case Step.StickCentre:
                    // Small enough to end a push, so the next firm stick counts as a new one.
                    stick = new Vector2(0.1f, 0f);
                    break;
                case Step.PointerDown:
                    input.PointerDown(new Vector2(300f, 300f));
                    break;
                case Step.PointerUp:
                    input.PointerUp(new Vector2(300f, 300f));
                    break;
                case Step.PointerMove:
                    input.PointerMove(new Vector2(500f, 200f));
                    break;
                case Step.Wheel:
                    input.Scroll(new Vector2(0f, 1f));
                    break;
            }

            // The pad is reported on each step, even a key or pointer one, so a held button or
            // stick competes with the newer press in the same frame. It must come before the frame
            // that reads it.
            input.SetGamepad(true, stick, buttons);
            host.Step();
        }

        Assert.Equal(expected, input.LastDevice);
    }

    [Fact]
    public void A_captured_key_is_pressed_for_nobody_so_enter_and_escape_neither_press_nor_close()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UiKit.Canvas(host.Engine).SceneObject;
        var panel = UiKit.Box(canvas, "Panel", 0f, 0f, 1280f, 720f);
        var layer = panel.AddComponent<UiLayer>();
        var main = UiKit.Button(panel, "Main", 100f, 100f, 200f, 60f, clicks);
        var back = UiKit.Button(panel, "Back", 100f, 300f, 200f, 60f, clicks);
        layer.DefaultButton = main;
        layer.BackButton = back;
        host.Step();
        var input = host.Engine.Input;

        // Escape would press the back button and Enter the default one, so with both set a leak of
        // either key would add a name to the list.
        input.CaptureNextPress();
        host.Press(Key.Escape);
        Assert.False(input.Capturing);
        Assert.Equal(Key.Escape, input.CapturedKey);

        input.CaptureNextPress();
        // Starting a new capture clears the previous result; otherwise Escape would still be
        // reported here.
        Assert.Equal(Key.None, input.CapturedKey);
        host.Press(Key.Enter);
        Assert.Equal(Key.Enter, input.CapturedKey);
        Assert.Empty(clicks);
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);

        // Only the one press is taken: the next Enter presses the focused button again.
        host.Press(Key.Enter);
        // Exactly one entry also shows that the captured Escape and Enter were not held back and
        // delivered later.
        Assert.Equal(["Main"], clicks);
    }

    [Fact]
    public void A_captured_pad_button_is_pressed_for_nobody_and_a_cancelled_capture_takes_nothing()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UiKit.Canvas(host.Engine).SceneObject;
        var panel = UiKit.Box(canvas, "Panel", 0f, 0f, 1280f, 720f);
        var layer = panel.AddComponent<UiLayer>();
        layer.BackButton = UiKit.Button(panel, "Back", 100f, 300f, 200f, 60f, clicks);
        host.Step();
        var input = host.Engine.Input;
        var buttons = new bool[ButtonCount];

        input.CaptureNextPress();
        buttons[(int)GamepadButton.East] = true;
        input.SetGamepad(true, Vector2.Zero, buttons);
        host.Step();
        Assert.Equal(GamepadButton.East, input.CapturedButton);
        // Capturing hides the press but not the state: the button reads as held in the very frame
        // in which its press is withheld.
        Assert.False(input.WasPressed(GamepadButton.East));
        Assert.True(input.IsHeld(GamepadButton.East));
        Assert.Empty(clicks);
        // Noting the device is separate from delivering the press, so a captured button still
        // moves it from Keyboard to Gamepad.
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);

        // The release gets a frame of its own, so the second capture starts with no button down.
        buttons[(int)GamepadButton.East] = false;
        input.SetGamepad(true, Vector2.Zero, buttons);
        host.Step();
        input.CaptureNextPress();
        input.CancelCapture();
        host.Press(Key.Escape);
        Assert.Equal(Key.None, input.CapturedKey);
        // After the cancel, Escape takes its normal way to the back button. The single entry also
        // shows that East never reached it.
        Assert.Equal(["Back"], clicks);
    }
}
