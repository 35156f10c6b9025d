/*
 * Plays the first level up to its joystick hint and checks how hints and the pause panel share the
 * single time scale. One test pauses between the two hints, so that the attack hint appears while
 * the panel is open, and then closes the panel and the hint in turn. The other tries to pause
 * while the first hint is up. Both follow the top layer and the focused button as well as the time
 * scale, because these decide what the next press reaches.
 */
using Gravesteel.Engine.Input;

namespace Gravesteel.Game.Tests.Layers;

/// <summary>The first level's hints with the pause panel: whoever sets the time scale last, and what Esc may do under a hint.</summary>
public sealed class TutorialPauseTests
{
    [Theory]
    [InlineData(Device.Pointer, Key.None)]
    [InlineData(Device.Keys, Key.Escape)]
    [InlineData(Device.Keys, Key.Enter)]
    public void ContinueUnderTheAttackHintRunsPlayUntilTheHintsNextRunsItAgain(Device device, Key continueKey)
    {
        using var rig = new LayersRig().PlayLevel(0);
        LayerCases.ToJoystickHint(rig);
        var tutorial = rig.Tutorial;
        rig.Tap(tutorial.joystickImage!, "Next");
        Assert.Equal(1f, rig.Host.Time.TimeScale);

        // Paused inside the real second before the attack hint.
        if (device == Device.Pointer)
        {
            rig.Tap(rig.Gameplay, "Pause");
        }
        else
        {
            rig.Press(Key.Escape);
        }

        Assert.True(rig.PausePanel.ActiveSelf);
        Assert.Equal(0f, rig.Host.Time.TimeScale);

        // The attack hint arrives although the time scale is 0, so its one-second wait does not
        // run on scaled time. 1.1 seconds leaves a small margin past it.
        rig.Frames(1.1f);
        Assert.True(tutorial.attackImage!.ActiveSelf);
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        // The hint is active but the pause panel stays on top, so the next press must go to
        // Continue.
        Assert.Same(LayersRig.LayerOn(rig.PausePanel), rig.Layers.Top);

        if (device == Device.Pointer)
        {
            rig.Tap(rig.PausePanel, "Continue");
        }
        else
        {
            Assert.Equal("Continue", rig.Navigation.FocusedButton?.SceneObject.Name);
            rig.Press(continueKey);
        }

        Assert.False(rig.PausePanel.ActiveSelf);
        Assert.True(tutorial.attackImage.ActiveSelf);
        // Continue writes 1 even though a hint is still showing: the last writer wins, and play
        // runs under the hint until its Next is pressed.
        Assert.Equal(1f, rig.Host.Time.TimeScale);
        Assert.Same(LayersRig.LayerOn(tutorial.attackImage), rig.Layers.Top);

        if (device == Device.Pointer)
        {
            rig.Tap(tutorial.attackImage, "Next");
        }
        else
        {
            // With the panel gone the focus must have moved to the hint's own button, or Enter
            // would not reach it.
            Assert.Equal("Next", rig.Navigation.FocusedButton?.SceneObject.Name);
            rig.Press(Key.Enter);
        }

        Assert.False(tutorial.attackImage.ActiveSelf);
        Assert.False(rig.PausePanel.ActiveSelf);
        Assert.Equal(1f, rig.Host.Time.TimeScale);
        Assert.Same(LayersRig.LayerOn(rig.Gameplay), rig.Layers.Top);
    }

    [Theory]
    [InlineData(Device.Keys)]
    [InlineData(Device.Gamepad)]
    public void UnderTheFirstHintOnlyItsNextResumesPlay(Device device)
    {
        using var rig = new LayersRig().PlayLevel(0);
        LayerCases.ToJoystickHint(rig);
        var hint = rig.Tutorial.joystickImage!;

        // Esc has no back control to press here and must not pause under the hint either.
        if (device == Device.Keys)
        {
            rig.Press(Key.Escape);
        }
        else
        {
            // Escape stands for both going back and pausing, so the pad case presses two buttons,
            // and neither may open the panel.
            rig.Pad(GamepadButton.East);
            rig.Pad(GamepadButton.Start);
        }

        Assert.False(rig.PausePanel.ActiveSelf);
        Assert.True(hint.ActiveSelf);
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        Assert.Equal("Next", rig.Navigation.FocusedButton?.SceneObject.Name);

        if (device == Device.Keys)
        {
            rig.Press(Key.Enter);
        }
        else
        {
            rig.Pad(GamepadButton.South);
        }

        Assert.False(hint.ActiveSelf);
        Assert.False(rig.PausePanel.ActiveSelf);
        Assert.Equal(1f, rig.Host.Time.TimeScale);
        Assert.Same(LayersRig.LayerOn(rig.Gameplay), rig.Layers.Top);
    }
}
