/*
 * Checks, for each layer with each device, that input stops at the layer and that back does what
 * its table entry allows. Each test opens its own game, makes sure that the layer is on top, then
 * takes a snapshot of the world and starts a log of clicks. After one device's input it compares
 * both with what the entry allows. The snapshot has to come after opening, so that the steps that
 * brought the layer up do not count as a change.
 */
using System.Numerics;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Tests.Platform;

namespace Gravesteel.Game.Tests.Layers;

/// <summary>
/// Each kind of layer with each device: what lies under the layer never hears a press, and Esc or the gamepad's
/// back button (or a tap on the layer's back control) does exactly what the layer allows.
/// </summary>
public sealed class LayerTableTests
{
    private const int HeldFrames = 10;

    /// <summary>
    /// Space is among these, so it must not press the layer's focused control either: the click log
    /// has to be empty after them.
    /// </summary>
    private static readonly Key[] ShortcutKeys = [Key.J, Key.Space, Key.K, Key.LeftControl];

    public static TheoryData<string, Device> Rows => LayerCases.Rows;

    [Theory]
    [MemberData(nameof(Rows))]
    public void NothingUnderTheLayerReacts(string layer, Device device)
    {
        var row = LayerCases.Named(layer);
        using var rig = row.Open();
        var top = row.Layer(rig);
        Assert.Same(top, rig.Layers.Top);

        // So a bare Enter, too, can only reach the layer's own controls.
        Assert.Same(top, UiLayerStack.LayerOf(rig.Navigation.FocusedControl?.SceneObject));
        var before = WorldSnapshot.Take(rig);
        var clicks = ClickLog.Watch(rig);

        switch (device)
        {
            case Device.Pointer:
                rig.Tap(row.Below(rig));
                if (rig.Host.FindComponent<OnScreenJoystick>() is { } joystick)
                {
                    // A thumb dragged across the stick's zone under the layer.
                    var from = rig.Host.Engine.Ui.ScreenRectOf(joystick.baseImage!.SceneObject).Center;
                    // The pointer moves by (8, -4) each frame, so the tenth frame finds it at (80,
                    // -40) from the stick's centre.
                    HoldStill(rig, () =>
                    {
                        rig.Host.Engine.Input.PointerMove(from);
                        rig.Host.Engine.Input.PointerDown(from);
                    }, i => rig.Host.Engine.Input.PointerMove(from + new Vector2(8f * i, -4f * i)));
                    rig.Host.PointerUp(from);
                }

                // Time for a delayed effect to show before the second snapshot.
                rig.Host.Advance(0.25f);
                break;
            case Device.Keys:
                foreach (var key in ShortcutKeys)
                {
                    rig.Press(key);
                }

                HoldStill(rig, () =>
                {
                    rig.Host.Hold(Key.W);
                    rig.Host.Hold(Key.D);
                });
                rig.Host.Release(Key.W);
                rig.Host.Release(Key.D);
                // Tab may move the focus but must press nothing; a check below makes sure that the
                // focus stayed inside the layer.
                rig.Press(Key.Tab);
                break;
            case Device.Gamepad:
                HoldStill(rig, () => PlatformRig.Gamepad(rig.Host, new Vector2(0.9f, 0.6f)));
                PlatformRig.Gamepad(rig.Host, Vector2.Zero);
                // On the pause panel Start continues the game, which would close the layer under
                // test.
                if (!row.StartIsItsOwn)
                {
                    rig.Pad(GamepadButton.Start);
                }

                rig.Pad(GamepadButton.DPadDown);
                break;
        }

        Assert.Equal(before, WorldSnapshot.Take(rig));
        Assert.True(clicks.Clicks.Count == 0, "pressed: " + clicks.Describe());
        Assert.Same(top, rig.Layers.Top);
        if (rig.Navigation.FocusedControl is { } focused)
        {
            Assert.Same(top, UiLayerStack.LayerOf(focused.SceneObject));
        }

        if (device == Device.Pointer)
        {
            return;
        }

        // The press key reaches the layer's own focused control, and only that.
        if (device == Device.Keys)
        {
            rig.Press(Key.Enter);
        }
        else
        {
            rig.Pad(GamepadButton.South);
        }

        // The log was empty before this press, so its one entry comes from it. The world is not
        // compared again, as the pressed control may well change it.
        var press = Assert.Single(clicks.Clicks);
        Assert.Same(top, press.Layer);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void BackDoesWhatTheLayerAllows(string layer, Device device)
    {
        var row = LayerCases.Named(layer);
        using var rig = row.Open();
        var top = row.Layer(rig);
        Assert.Same(top, rig.Layers.Top);
        var before = WorldSnapshot.Take(rig);
        var clicks = ClickLog.Watch(rig);

        switch (device)
        {
            case Device.Pointer:
                // Its back control, where it has one, shown or not; otherwise a bare corner of the layer.
                if (top.BackButton is { } back)
                {
                    rig.Tap(back);
                }
                else
                {
                    rig.Tap(new Vector2(8f, 8f));
                }

                break;
            case Device.Keys:
                rig.Press(Key.Escape);
                break;
            case Device.Gamepad:
                rig.Pad(GamepadButton.East);
                break;
        }

        rig.Host.Advance(0.25f);
        var after = WorldSnapshot.Take(rig);
        // With no way back the whole snapshot must match, time scale included, and nothing may
        // have been clicked.
        if (row.Uncovers is null)
        {
            Assert.Equal(before, after);
            Assert.Same(top, rig.Layers.Top);
            Assert.True(clicks.Clicks.Count == 0, "pressed: " + clicks.Describe());
            return;
        }

        // The layer must be gone from the shown ones, not merely covered by another.
        Assert.DoesNotContain(top, rig.Layers.Shown);
        Assert.Same(row.Uncovers(rig), rig.Layers.Top);
        Assert.Equal(before.Scene, after.Scene);
        Assert.Equal(before.Store, after.Store);
        Assert.Equal(before.Fighter, after.Fighter);
        // The parts are compared one by one because the time scale may differ: after a pause it
        // must be 1, not the value read while paused.
        Assert.Equal(row.TimeScaleAfterBack ?? before.TimeScale, after.TimeScale);
        // Esc and the gamepad's button must count as a click in the layer that closed, so they too
        // leave one entry in the log.
        var press = Assert.Single(clicks.Clicks);
        Assert.Same(top, press.Layer);
        row.Restored?.Invoke(rig);
    }

    // Movement held for a while moves nothing: the fighter's input reads none in any frame, the stick never grabs.
    private static void HoldStill(LayersRig rig, Action hold, Action<int>? eachFrame = null)
    {
        hold();
        for (var i = 1; i <= HeldFrames; i++)
        {
            eachFrame?.Invoke(i);
            rig.Host.Step();
            // Without a fighter, as in the main menu, rig.Input would throw.
            if (CustomCharacterController.Instance is not null)
            {
                Assert.Equal(Vector2.Zero, rig.Input.Move);
            }

            // A scene without a joystick counts as not dragged.
            Assert.False(rig.Host.FindComponent<OnScreenJoystick>()?.IsDragging ?? false, "the stick took the drag");
        }
    }
}
